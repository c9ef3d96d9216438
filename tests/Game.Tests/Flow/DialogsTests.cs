/*
 * Plays missions through a MissionRig and checks the dialogs that end, pause or introduce them.
 * The callback given to the rig writes stored values such as level_number, onfail and selectmode
 * before the mission runs; a test then fills in the fields of rig.Dialogs, starts with Play or
 * Step, and calls the dialog methods directly. Results are read from the panels, the counter text,
 * the stored values, the log and the time scale. Fields that are read at the start have to be set
 * before the first Step or Play.
 */
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Art;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform;

namespace Ironshift.Game.Tests.Flow;

public class DialogsTests
{
    [Fact]
    public void Only_the_first_of_success_and_failure_opens_and_later_calls_only_report()
    {
        // The failure counter starts at 2, so a failure panel that opened after the win would
        // leave 3.
        using var rig = new MissionRig(c => { c.Prefs.SetInt("level_number", 3); c.Prefs.SetInt("onfail", 2); });
        var sound = ClipLog.Install(rig.Context);
        rig.Dialogs.lvlComplete = SoundRecipes.SuccessSting();
        rig.Play();
        rig.Dialogs.Dia_Success();
        Assert.True(rig.SuccessPanel.ActiveSelf);
        Assert.Contains("success", sound.Names);
        Assert.Equal(0f, rig.TimeScale);
        Assert.True(FlyingGameDialogs.isGameOver);

        rig.Dialogs.Dia_Failed();
        rig.Dialogs.Dia_Success();
        Assert.False(rig.FailedPanel.ActiveSelf);
        Assert.Equal(2, rig.Context.Prefs.GetInt("onfail"));
        // Both success calls write their log line although the panel opened once.
        Assert.Equal(2, rig.LogCount("Here is succes function"));
        var events = rig.Context.GetService<AnalyticsService>().Events.Select(e => e.Event).ToList();
        // The refused calls are reported as well, in calling order, with the stored level number
        // at the end of the name.
        Assert.Equal(new[] { "level_started_Success_Level__3", "level_started_Fail_Level__3", "level_started_Success_Level__3" }, events);
    }

    [Fact]
    public void A_failure_that_lands_during_a_pause_takes_the_pause_dialogs_place()
    {
        using var rig = new MissionRig();
        rig.Play();
        rig.Manager.OnTapPause();
        Assert.True(rig.PausedPanel.ActiveSelf);
        // The panels change places while the game stays frozen, so a failure must not let time run
        // on as leaving a pause does.
        rig.Dialogs.Dia_Failed();
        Assert.False(rig.PausedPanel.ActiveSelf);
        Assert.True(rig.FailedPanel.ActiveSelf);
        Assert.Equal(0f, rig.TimeScale);
    }

    [Fact]
    public void Time_up_shows_the_failure_panel_even_over_a_won_mission()
    {
        using var rig = new MissionRig();
        rig.Play();
        rig.Dialogs.Dia_Success();
        // Running out of time does not obey the rule that the first result wins: both panels end
        // up active.
        rig.Dialogs.Dia_TimesUp();
        Assert.True(rig.SuccessPanel.ActiveSelf);
        Assert.True(rig.FailedPanel.ActiveSelf);
        Assert.Equal(0, rig.Context.Prefs.GetInt("InventoryStoredToLoad"));
    }

    [Fact]
    public void Failure_hides_the_whole_play_interface_and_freezes()
    {
        using var rig = new MissionRig();
        var sound = ClipLog.Install(rig.Context);
        rig.Dialogs.lvlFail = SoundRecipes.FailureSting();
        rig.Play();
        // Switched on first, so that finding it off afterwards proves that the failure hid it.
        rig.MobileControls.SetActive(true);
        rig.Dialogs.Dia_Failed();
        Assert.Contains("failure", sound.Names);
        foreach (var o in new[] { rig.Obj2, rig.Flyui, rig.Flyui1, rig.PauseBtn, rig.GameControls, rig.MobileControls })
            Assert.False(o.ActiveSelf, o.Name);
        Assert.True(rig.FailedPanel.ActiveSelf);
        Assert.Equal(0f, rig.TimeScale);
    }

    /// <summary>
    /// The counter runs from 0 to 4 and then returns to 0. A stored value beyond that also goes to
    /// 0 and is not reduced by a remainder: 7 gives 0, not 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(4, 0)]
    [InlineData(7, 0)]
    public void Each_failure_dialog_advances_the_failure_counter(int before, int after)
    {
        using var rig = new MissionRig(c => c.Prefs.SetInt("onfail", before));
        rig.Play();
        rig.Dialogs.Dia_Failed();
        Assert.Equal(after, rig.Context.Prefs.GetInt("onfail"));
    }

    /// <summary>
    /// The statements are compared letter for letter, double spaces included, so a change of
    /// wording has to be made here too.
    /// </summary>
    [Theory]
    [InlineData(0, "Go And Kill 3 Enemies among several enemies. Yellow icon  Enemies are in air as enemy helicopters")]
    [InlineData(1, "Go And Kill 5 Enemies among several enemies with in given time. Yellow icon  Enemies are in air as enemy helicopters")]
    [InlineData(3, "Go And Kill 9 Enemies among several enemies. Yellow icon  Enemies are in air as enemy helicopters")]
    [InlineData(4, "Go And Kill 9 Enemies among several enemies. Yellow icon  Enemies are in air as enemy helicopters")]
    [InlineData(6, "Go And Kill 9 Enemies among several enemies. Yellow icon  Enemies are in air as enemy helicopters")]
    [InlineData(9, "Go And Kill 12 Enemies among several enemies. Yellow icon shows Enemies are in air as enemy helicopters")]
    public void The_level_statement_is_shown_and_its_set_piece_placed(int level, string statement)
    {
        var templates = new List<GameObject>();
        for (int i = 0; i < 10; i++) templates.Add(GameObject.CreateTemplate("Level" + i));
        using var rig = new MissionRig(c => c.Prefs.SetInt("level_number", level));
        var spawn = new GameObject("LevelSpawn");
        // Away from the origin, so a set piece left at its default place would be noticed.
        spawn.Transform.Position = new System.Numerics.Vector3(5, 0, 7);
        rig.Dialogs.Mylevel = templates;
        rig.Dialogs.spawnpointlevel = spawn.Transform;
        rig.Step();
        Assert.Equal(statement, rig.Statement.Value);
        Assert.NotNull(rig.Dialogs.OpenLevel);
        // The names differ by index, so the name of the placed object tells which template was
        // chosen.
        Assert.Equal("Level" + level, rig.Dialogs.OpenLevel!.Name);
        Assert.Equal(new System.Numerics.Vector3(5, 0, 7), rig.Dialogs.OpenLevel.Transform.Position);
    }

    [Fact]
    public void A_level_index_past_the_last_shows_no_statement_places_nothing_and_counts_kills_alone()
    {
        // With ten templates the last index is 9, so 11 has neither a statement nor a set piece,
        // and the counter shows the kills without a slash and goal.
        using var rig = new MissionRig(c => c.Prefs.SetInt("level_number", 11));
        rig.Dialogs.Mylevel = Enumerable.Range(0, 10).Select(i => GameObject.CreateTemplate("Level" + i)).ToList();
        // A marker text: finding it again after the step shows that the statement was not written
        // to, not even with an empty string.
        rig.Statement.Value = "as built";
        rig.Step();
        Assert.Equal("as built", rig.Statement.Value);
        Assert.Null(rig.Dialogs.OpenLevel);
        Assert.Equal("0", rig.Counter.Value);
        rig.Dialogs.count = 4;
        rig.Step(3);
        Assert.Equal("4", rig.Counter.Value);
    }

    [Fact]
    public void The_counter_follows_kills_and_the_level_table_and_reaches_the_goal_with_the_dialog()
    {
        using var rig = new MissionRig(c => c.Prefs.SetInt("level_number", 0));
        // One entry, so level 0 has a goal of 3 and any higher level lies outside the table.
        rig.Dialogs.totalenemy = new List<int> { 3 };
        rig.Play();
        Assert.Equal("0/3", rig.Counter.Value);
        rig.Dialogs.count = 2;
        rig.Step();
        Assert.Equal("2/3", rig.Counter.Value);
        // Read from the store every frame: the default table, level 2 of the constructor's five entries.
        rig.Context.Prefs.SetInt("level_number", 2);
        var table = rig.Dialogs.totalenemy;
        // A fresh instance is made just for the list its constructor fills; the test's own table
        // is kept to be put back below.
        rig.Dialogs.totalenemy = new FlyingGameDialogs().totalenemy;
        rig.Step();
        Assert.Equal("2/14", rig.Counter.Value);

        rig.Context.Prefs.SetInt("level_number", 0);
        rig.Dialogs.totalenemy = table;
        rig.Dialogs.count = 3;
        rig.Context.Prefs.SetInt("level_number", 1);   // the winning kill raises the level first
        // Level 1 has no entry in the table and the goal drawn last was 14, yet the counter must
        // read 3/3 at once, before any frame, and hold it through the next three.
        rig.Dialogs.Dia_Success();
        Assert.Equal("3/3", rig.Counter.Value);
        rig.Step(3);
        Assert.Equal("3/3", rig.Counter.Value);
    }

    [Fact]
    public void The_counter_text_is_not_rebuilt_while_nothing_changes()
    {
        using var rig = new MissionRig(c => c.Prefs.SetInt("level_number", 1));
        rig.Play();
        rig.Dialogs.count = 5;
        rig.Step();
        var shown = rig.Counter.Value;
        rig.Step(10);
        // Same compares references: an equal string built again in any of the ten frames would
        // fail.
        Assert.Same(shown, rig.Counter.Value);
    }

    /// <summary>
    /// A grey with equal channels, so reading R alone is enough to tell which look was copied.
    /// </summary>
    private static Material Look(string name, float r) => new(name, new Color(r, r, r));

    [Theory]
    [InlineData(0, "Day Wale Environment or Skybox mai agya hay", 0.1f)]
    [InlineData(1, "Night Wale Environment or Skybox mai agya hay", 0.2f)]
    [InlineData(2, "Snow Wale Environment or Skybox mai agya hay", 0.3f)]
    public void Each_mode_sets_its_sky_and_copies_its_looks_into_the_shared_materials(int mode, string line, float shade)
    {
        using var rig = new MissionRig(c => c.Prefs.SetInt("selectmode", mode));
        var d = rig.Dialogs;
        // The shared materials start at 0.9, which no mode uses. The look lists have a fourth
        // entry with no shared partner, so copying has to stop at the shorter list.
        d.MainEnvMaterial = new() { Look("Ground", 0.9f), Look("Walls", 0.9f), Look("Roofs", 0.9f) };
        d.Day = new() { Look("d0", 0.1f), Look("d1", 0.1f), Look("d2", 0.1f), Look("d3", 0.5f) };
        d.Night = new() { Look("n0", 0.2f), Look("n1", 0.2f), Look("n2", 0.2f), Look("n3", 0.5f) };
        d.Snow = new() { Look("s0", 0.3f), Look("s1", 0.3f), Look("s2", 0.3f), Look("s3", 0.5f) };
        d.SkyDay = Look("SkyDay", 1); d.SkyNight = Look("SkyNight", 1); d.SkySnow = Look("SkySnow", 1);
        rig.Step();
        Assert.Equal(1, rig.LogCount(line));
        Assert.Same(mode switch { 0 => d.SkyDay, 1 => d.SkyNight, _ => d.SkySnow }, RenderSettings.Skybox);
        // Exact equality holds because the colour is copied, not computed.
        Assert.All(d.MainEnvMaterial, m => Assert.Equal(shade, m.Color.R));
        Assert.Equal("Walls", d.MainEnvMaterial[1].Name);   // the shared material itself, with the new look
    }

    [Fact]
    public void An_unknown_mode_leaves_the_look_as_built()
    {
        using var rig = new MissionRig(c => c.Prefs.SetInt("selectmode", 5));
        var d = rig.Dialogs;
        var before = RenderSettings.Skybox;
        d.MainEnvMaterial = new() { Look("Ground", 0.9f) };
        // The day look is supplied on purpose: falling back to it for mode 5 would turn the ground
        // from 0.9 to 0.1.
        d.Day = new() { Look("d0", 0.1f) };
        d.SkyDay = Look("SkyDay", 1);
        rig.Step();
        Assert.Equal(0.9f, d.MainEnvMaterial[0].Color.R);
        Assert.Same(before, RenderSettings.Skybox);
        Assert.DoesNotContain(rig.Context.Log.Messages, m => m.Contains("Wale Environment"));
    }

    [Fact]
    public void Resume_button_restarts_the_music_of_the_main_camera()
    {
        using var rig = new MissionRig();
        // Given the MainCamera tag and its music before play starts, so both are in place when the
        // resume button needs them.
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var music = cam.AddComponent<AudioSource>();
        music.Clip = SoundRecipes.MusicLoop();
        music.Loop = true;
        rig.Play();
        rig.Manager.OnTapPause();
        rig.Dialogs.Btn_Resume();
        // The log text is matched as it is spelled in the game.
        Assert.True(rig.Context.Log.Contains("btn_resue"));
        Assert.True(music.IsPlaying);
        Assert.Equal(1f, rig.TimeScale);
    }
}
