/*
 * Runs real scenes on a headless host and checks two things: that the pointer is released while a
 * panel covers play, and how a request to close the window is answered. In a running mission the
 * first request pauses and asks, and a second one while the question is up quits. Before play,
 * after a win and in the main menu one request is enough. Tests step the host between an action
 * and the checks on panels or pointer, while QuitRequested is also read straight after a request.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.UI;
using Ironshift.Game.Flow;
using Ironshift.Game.Scenes;
using Ironshift.Game.Tests.Vehicle;

namespace Ironshift.Game.Tests.Flow;

/// <summary>What the mission does when the window around it is closed, and who holds the pointer while panels show.</summary>
public class WindowMannersTests
{
    public static TheoryData<string> PanelsOverPlay => new() { "commercial break", "pause dialog", "quit question", "interstitial" };

    [Theory]
    [MemberData(nameof(PanelsOverPlay))]
    public void The_pointer_is_free_whenever_a_panel_with_buttons_is_up_and_held_again_in_play(string panel)
    {
        var (ctx, host) = PlayerMachineSceneTests.Play();
        // A deconstructed tuple can't be declared with using, so the context gets a using variable
        // of its own to be disposed at the end.
        using var _ = ctx;
        host.Run(3);
        Assert.True(ctx.Input.CursorLocked, "the pointer is held for mouse look in play");
        // Nothing covers the window beforehand, so the cover found later comes from the panel
        // under test.
        Assert.False(UiSystem.Of(ctx).CoversWindow);

        Action putAway = Open(ctx, panel);
        host.Run(3);
        Assert.True(UiSystem.Of(ctx).CoversWindow, $"the {panel} covers the window");
        Assert.False(ctx.Input.CursorLocked, $"the pointer is still held behind the {panel}");

        putAway();
        host.Run(3);
        Assert.True(ctx.Input.CursorLocked, $"play after the {panel} holds the pointer again");
    }

    /// <summary>
    /// Brings up the named panel and returns the action that puts it away and lets play go on. The
    /// names must match those in PanelsOverPlay: an unknown one falls to the default and tests the
    /// interstitial again.
    /// </summary>
    private static Action Open(EngineContext ctx, string panel)
    {
        var manager = GameManager.instance!;
        switch (panel)
        {
            case "commercial break":
                FlyingGameDialogs.instance!.Dia_CommercialBreak();
                return () =>
                {
                    // The break's own interstitial first, as the player closes it, then the break's panel.
                    ((Ironshift.Game.Ads.House.HouseAdsService)Ironshift.Game.Ads.House.AdMediation.Current).CloseFullAd();
                    manager.closeCAdds();
                };
            case "pause dialog":
                manager.OnTapPause();
                return manager.OnTapResume;
            case "quit question":
                ctx.Application.RequestClose();
                return () =>
                {
                    // Keeping on playing only takes the question away; the mission is still paused
                    // underneath, so it has to be resumed as well.
                    EngineObject.FindObjectOfType<QuitQuestion>()!.KeepPlaying();
                    manager.OnTapResume();
                };
            default:
                var service = (Ironshift.Game.Ads.House.HouseAdsService)Ironshift.Game.Ads.House.AdMediation.Current;
                service.ShowInterstitial(Ironshift.Game.Ads.House.AdPlacements.Success);
                return service.CloseFullAd;
        }
    }

    [Fact]
    public void Closing_the_window_during_a_mission_pauses_it_and_asks_and_a_second_close_quits()
    {
        var (ctx, host) = PlayerMachineSceneTests.Play();
        using var _ = ctx;
        host.Run(3);
        var dialogs = FlyingGameDialogs.instance!;
        // The question is still hidden here, so the search has to include inactive objects. The
        // panel is kept to follow it as it shows and hides.
        var question = EngineObject.FindObjectOfType<QuitQuestion>(includeInactive: true)!.Panel!;

        ctx.Application.RequestClose();
        host.Run(2);
        Assert.False(ctx.Application.QuitRequested);
        Assert.True(question.ActiveSelf);
        Assert.True(dialogs.pausedPanel!.ActiveSelf);
        Assert.Equal(0f, ctx.Time.TimeScale);

        // Keep playing: the question goes, the mission stays paused until the player resumes it.
        Click(ctx, host, "KeepPlayingButton");
        Assert.False(question.ActiveSelf);
        Assert.True(dialogs.pausedPanel.ActiveSelf);
        Assert.Equal(0f, ctx.Time.TimeScale);

        // The next close asks again; closing once more while it asks quits.
        ctx.Application.RequestClose();
        // The step lets the question come up; only a close made while it shows counts as the
        // second one.
        host.Step();
        Assert.True(question.ActiveSelf);
        Assert.False(ctx.Application.QuitRequested);
        ctx.Application.RequestClose();
        // Read without a step in between: the second request must quit within the call.
        Assert.True(ctx.Application.QuitRequested);
        Assert.True(ctx.Log.Contains("Application quit requested"));
    }

    [Fact]
    public void Quit_in_the_question_ends_the_game_the_way_exit_does()
    {
        var (ctx, host) = PlayerMachineSceneTests.Play();
        using var _ = ctx;
        host.Run(3);
        ctx.Application.RequestClose();
        host.Run(2);
        Click(ctx, host, "QuitNowButton");
        Assert.True(ctx.Application.QuitRequested);
        Assert.True(ctx.Log.Contains("Application quit requested"));
    }

    [Theory]
    [InlineData("before play")]
    [InlineData("after the win")]
    [InlineData("main menu")]
    public void With_nothing_at_stake_a_close_quits_at_once(string when)
    {
        var ctx = Ironshift.Game.Runtime.GameRuntime.Create(Ironshift.Game.Runtime.RunSetup.Test);
        using var _ = ctx;
        var host = new HeadlessHost(ctx, 1f / 60f);
        ctx.Scenes.LoadNow(when == "main menu" ? "MainMenu" : "GamePlay_New");
        // 40 frames at 1/60 s are about 0.67 s, past the half second after which a mission freezes
        // behind its play button, so "before play" is checked in that frozen state.
        host.Run(40);
        if (when == "after the win")
        {
            // Play has to start before the win is shown, or this case would only repeat "before
            // play".
            GameManager.instance!.StartGame();
            host.Step();
            FlyingGameDialogs.instance!.Dia_Success();
            host.Step();
        }
        ctx.Application.RequestClose();
        Assert.True(ctx.Application.QuitRequested);
    }

    /// <summary>
    /// Finds the button by name and calls its Click directly, with no pointer position involved, so
    /// it doesn't show whether the button can be reached on screen. A missing button fails the test
    /// with a null reference. The step afterwards lets the click take effect before the caller
    /// checks.
    /// </summary>
    private static void Click(EngineContext ctx, HeadlessHost host, string button)
    {
        var b = GameObject.Find(button)!.GetComponent<Button>()!;
        b.Click();
        host.Step();
    }
}
