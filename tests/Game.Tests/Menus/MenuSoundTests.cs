using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.UI;
using Ironshift.Game.Runtime;

namespace Ironshift.Game.Tests.Menus;

/// <summary>The menus heard: a click outlives the scene change it starts, and the music runs on from screen to screen
/// until a mission crossfades into its own.</summary>
public class MenuSoundTests
{
    [Fact]
    public void Play_clicks_through_the_scene_change_and_one_music_voice_runs_on_from_menu_to_menu_into_the_mission_crossfade()
    {
        using var ctx = GameRuntime.Create(RunSetup.Test);
        var log = ClipLog.Install(ctx);
        ctx.Scenes.LoadNow("MainMenu");
        Ironshift.Game.Art.Sounds.WaitReady();
        var host = new HeadlessHost(ctx, 1f / 60f);
        host.Run(30);
        Assert.Single(log.Played, p => p.Clip.Name == "music");

        GameObject.Find("PlayButton")!.GetComponent<Button>()!.Click();
        int click = log.Played.FindLastIndex(p => p.Clip.Name == "click");
        Assert.True(click >= 0, "PLAY made no click");
        host.Run(3);                                                  // the showroom is up: the main menu is gone
        Assert.Equal("PlayerSelection", ctx.Scenes.ActiveScene.Name);
        var clickVoice = ClipLog.VoiceOf(log, click);
        Assert.True(log.IsPlaying(clickVoice), "the scene change cut PLAY's click");

        ctx.Scenes.LoadNow("LevelSelection_New");
        host.Run(30);
        Assert.Single(log.Played, p => p.Clip.Name == "music");      // never started again
        ctx.Scenes.LoadNow("GamePlay_New");
        host.Run(30);
        Assert.Single(log.Played, p => p.Clip.Name == "mission music");
        Assert.True(log.Faded.Contains(ClipLog.VoiceOf(log, log.Played.FindIndex(p => p.Clip.Name == "music"))), "the menus' music was cut, not faded out");
    }
}
