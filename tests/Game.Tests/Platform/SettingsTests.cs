/*
 * Covers the player's settings and key bindings: how they survive a restart, how damaged values
 * are refused, what the prompts and the settings screen show, and how a mission pauses when the
 * window loses focus or the help sheet opens. Open plays the part of one start of the game on the
 * test's own folder. To test a restart, a test disposes one context and opens another on the same
 * folder, so that values pass through settings.json, which is kept apart from the progress in
 * prefs.json. Other tests stay in one context and compare the live bindings, audio and window
 * values after a change.
 */
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Input;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform;
using Ironshift.Game.Runtime;

namespace Ironshift.Game.Tests.Platform;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so no case sees the settings of
    /// another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ironshift-settings-").FullName;

    public void Dispose()
    {
        // A folder that is still in use raises an IOException; it is swallowed so that cleaning up
        // cannot fail a test that has already passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The stored bindings go into the table first, then the settings are applied. The caller owns
    /// the context and has to dispose it before opening the folder again, or the second start may
    /// not find what the first one changed.
    /// </summary>
    private EngineContext Open()
    {
        var ctx = GameRuntime.Create(RunSetup.Bare with { GameControls = true, RethrowCallbackExceptions = false, DataFolder = _dir });
        ControlsRebinding.Of(ctx).Load();
        GameSettings.Of(ctx).Apply();
        return ctx;
    }

    /// <summary>
    /// First throws when the name is missing from the table, so a lost action fails the test at
    /// once.
    /// </summary>
    private static ButtonBinding Button(EngineContext ctx, string name) => ctx.Bindings.Buttons.First(b => b.Name == name);

    [Fact]
    public void Settings_round_trip_in_their_own_file_and_a_damaged_one_falls_back_to_defaults_with_one_warning()
    {
        using (var ctx = Open())
        {
            // A progress value, stored to show that it stays out of the settings file and survives
            // the damage done to that file later.
            ctx.Prefs.SetInt("Coins", 500);
            var s = GameSettings.Of(ctx);
            s.MusicVolume = 30;
            s.Mode = WindowMode.Borderless;
            s.SetResolution(1600, 900);
            s.InvertLook = true;
            s.UiScale = 400; // clamped
            s.Quality = QualityPreset.Low;
            // The Low preset must reach the graphics values themselves: render scale 50 and two
            // point lights.
            Assert.Equal((50, 2), (GraphicsQuality.Of(ctx).RenderScalePercent, GraphicsQuality.Of(ctx).PointLights));
            ControlsRebinding.Of(ctx).Rebind(new BindingSlot(GameBindings.GroundPunch, InputDevice.KeyboardMouse, 0), BoundInput.OfKey(KeyCode.R));
            // The slider runs from 0 to 100 in the settings and from 0 to 1 here, so 30 is
            // compared as 0.3.
            Assert.Equal(Loudness.FromSlider(0.3f), AudioSystem.Of(ctx).MusicVolume, 3);
            Assert.True(ctx.Input.InvertLook);
        }
        Assert.DoesNotContain("audio.music", File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        Assert.DoesNotContain("Coins", File.ReadAllText(Path.Combine(_dir, "settings.json")));

        using (var ctx = Open())
        {
            var s = GameSettings.Of(ctx);
            // The scale comes back as 125 although 400 was set, so the clamped value is the one
            // that was kept.
            Assert.Equal((30, WindowMode.Borderless, 1600, 900, true, 125), (s.MusicVolume, s.Mode, s.Width, s.Height, s.InvertLook, s.UiScale));
            Assert.Equal([KeyCode.R], Button(ctx, GameBindings.GroundPunch).Keys);
            Assert.Equal(QualityPreset.Low, s.Quality);
            Assert.Equal((50, 2), (GraphicsQuality.Of(ctx).RenderScalePercent, GraphicsQuality.Of(ctx).PointLights));
            // Low stands for a render scale of 50; setting 75 by hand breaks the preset, so the
            // quality must now read Custom.
            s.RenderScale = 75;
            Assert.Equal(QualityPreset.Custom, s.Quality);
        }

        // The JSON stops in the middle and the backup is unreadable too, so neither copy can help
        // and the defaults have to stand.
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{\"int\": {\"audio.music\": 3");
        File.WriteAllText(Path.Combine(_dir, "settings.json.bak"), "not json either");
        using (var ctx = Open())
        {
            var s = GameSettings.Of(ctx);
            Assert.Equal((80, WindowMode.Windowed, 1280), (s.MusicVolume, s.Mode, s.Width));
            // The bindings share the damaged file, so the R set in the first session is gone and
            // Fire has both of its default keys again.
            Assert.Equal([KeyCode.Mouse0, KeyCode.LeftControl], Button(ctx, GameBindings.GroundPunch).Keys);
            // Two unreadable files and two loads, of bindings and of settings, must still add up
            // to one warning.
            var warning = Assert.Single(ctx.Log.Entries, e => e.Level == Ironshift.Engine.Diagnostics.LogLevel.Warning);
            Assert.Contains("settings file", warning.Message);
            Assert.Equal(500, ctx.Prefs.GetInt("Coins")); // progress is not touched
        }
    }

    /// <summary>Stored bindings that name no input of this game: numbers out of range, numbers in range, names of
    /// nothing. Each is refused with the warning and the action keeps its default; the readable ones still apply.</summary>
    [Theory]
    [InlineData("controls.gamepad.Horizontal", "99999")]
    [InlineData("controls.gamepad.Horizontal", "-1")]
    [InlineData("controls.gamepad.Horizontal", "0")]
    [InlineData("controls.gamepad.Horizontal", "LeftX, RightX")]
    [InlineData("controls.gamepad.Jump", "99999")]
    [InlineData("controls.gamepad.Jump", "A;77")]
    [InlineData("controls.gamepad.Jump", "Nothing")]
    [InlineData("controls.keyboard.Jump", "99999")]
    [InlineData("controls.keyboard.Horizontal", "A|12345")]
    public void A_stored_binding_out_of_range_is_refused_with_a_warning_and_the_default_stands(string key, string stored)
    {
        using (var ctx = Open())
        {
            // Written straight into the store, past the checks that Rebind makes, as a hand-edited
            // file would be.
            ctx.Settings.SetString(key, stored);
            // A valid binding beside the bad one: refusing one entry must not throw away the
            // others.
            ControlsRebinding.Of(ctx).Rebind(new BindingSlot(GameBindings.Kick, InputDevice.KeyboardMouse, 0), BoundInput.OfKey(KeyCode.K));
        }
        var defaults = GameBindings.CreateDefault();
        using var again = Open();
        // The warning has to name the refused key, and the default table made above is what the
        // reopened context is measured against.
        var warning = Assert.Single(again.Log.Entries, e => e.Level == Ironshift.Engine.Diagnostics.LogLevel.Warning);
        Assert.Contains(key, warning.Message);
        AxisBinding Horizontal(InputBindings b) => b.Axes.First(a => a.Name == GameBindings.Horizontal);
        ButtonBinding Jump(InputBindings b) => b.Buttons.First(x => x.Name == GameBindings.Jump);
        // Every part of both inputs is compared, so a half-applied value is caught as well: in
        // A;77 the first half can be read, yet the whole entry must be refused.
        Assert.Equal(Horizontal(defaults).PadAxis, Horizontal(again.Bindings).PadAxis);
        Assert.Equal(Horizontal(defaults).PositiveKeys, Horizontal(again.Bindings).PositiveKeys);
        Assert.Equal(Jump(defaults).PadButtons, Jump(again.Bindings).PadButtons);
        Assert.Equal(Jump(defaults).PadTrigger, Jump(again.Bindings).PadTrigger);
        Assert.Equal(Jump(defaults).Keys, Jump(again.Bindings).Keys);
        Assert.Equal([KeyCode.K], Button(again, GameBindings.Kick).Keys);
    }

    [Fact]
    public void Rebinding_swaps_on_a_conflict_keeps_shared_inputs_and_resets_one_device_at_a_time()
    {
        using var ctx = Open();
        var rebinding = ControlsRebinding.Of(ctx);
        // The last number of a slot picks the side: 0 is used for buttons and -1 for the negative
        // side of an axis.
        var jumpKeys = new BindingSlot(GameBindings.Jump, InputDevice.KeyboardMouse, 0);

        // F is Kick's key: Jump takes it, Kick takes Jump's Space.
        Assert.Equal([new BindingSlot(GameBindings.Kick, InputDevice.KeyboardMouse, 0)], rebinding.ConflictsOf(jumpKeys, BoundInput.OfKey(KeyCode.F)));
        // The result names the action that lost its input, which lets a caller tell the player
        // what was swapped.
        var result = rebinding.Rebind(jumpKeys, BoundInput.OfKey(KeyCode.F));
        Assert.Equal(GameBindings.Kick, result.Displaced?.Name);
        Assert.Equal([KeyCode.F], Button(ctx, GameBindings.Jump).Keys);
        Assert.Equal([KeyCode.Space], Button(ctx, GameBindings.Kick).Keys);

        // One side of an axis takes the other side's key: they swap.
        rebinding.Rebind(new BindingSlot(GameBindings.Horizontal, InputDevice.KeyboardMouse, -1), BoundInput.OfKey(KeyCode.D));
        var horizontal = ctx.Bindings.Axes.First(a => a.Name == GameBindings.Horizontal);
        Assert.Equal([KeyCode.D], horizontal.NegativeKeys);
        // Contains and not Equal, because the positive side may hold other keys next to the one it
        // received.
        Assert.Contains(KeyCode.A, horizontal.PositiveKeys);

        // Take-off and landing share their key on purpose: no conflict.
        Assert.Empty(rebinding.ConflictsOf(new BindingSlot(GameBindings.Fly, InputDevice.KeyboardMouse, 0), BoundInput.OfKey(KeyCode.G)));

        // Pad: the fire action moves to a bumper; the sprint that had it gets the trigger.
        var firePad = new BindingSlot(GameBindings.GroundPunch, InputDevice.Gamepad, 0);
        // The swap crosses kinds: Fire gives up a trigger and receives a button, so Sprint's side
        // is checked in PadTrigger and not in PadButtons.
        rebinding.Rebind(firePad, BoundInput.OfPad(GamepadButton.LeftBumper));
        Assert.Equal(GamepadAxis.RightTrigger, Button(ctx, GameBindings.Sprint).PadTrigger);
        // A gamepad slot takes no keyboard key. The refusal is an exception, so the pad binding
        // made just before must still be there afterwards.
        Assert.Throws<ArgumentException>(() => rebinding.Rebind(firePad, BoundInput.OfKey(KeyCode.Q)));

        rebinding.ResetDevice(InputDevice.KeyboardMouse);
        Assert.Equal([KeyCode.Space], Button(ctx, GameBindings.Jump).Keys);
        // LeftArrow is back as well: the swap had left D as the only negative key, and the reset
        // restores the whole default list.
        Assert.Equal([KeyCode.A, KeyCode.LeftArrow], ctx.Bindings.Axes.First(a => a.Name == GameBindings.Horizontal).NegativeKeys);
        Assert.Equal([GamepadButton.LeftBumper], Button(ctx, GameBindings.GroundPunch).PadButtons); // the pad kept its own

        // What survives a restart is what the table says now.
        ctx.Dispose();
        // The first context is disposed by hand so its bindings are stored before this start reads
        // them. Its using declaration disposes it again when the method ends, so a second Dispose
        // has to be harmless.
        using var again = Open();
        Assert.Equal([KeyCode.Space], Button(again, GameBindings.Jump).Keys);
        Assert.Equal([GamepadButton.LeftBumper], Button(again, GameBindings.GroundPunch).PadButtons);
    }

    [Fact]
    public void Prompts_show_the_bound_input_of_the_device_used_last()
    {
        using var ctx = Open();
        var rebinding = ControlsRebinding.Of(ctx);
        // The two devices get different inputs, R and X, so the text of a prompt shows which
        // device it was taken from.
        rebinding.Rebind(new BindingSlot(GameBindings.GroundPunch, InputDevice.KeyboardMouse, 0), BoundInput.OfKey(KeyCode.R));
        rebinding.Rebind(new BindingSlot(GameBindings.GroundPunch, InputDevice.Gamepad, 0), BoundInput.OfPad(GamepadButton.X));

        Assert.Equal("R", rebinding.Prompt(GameBindings.GroundPunch));
        // The help sheet reads the same table.
        Assert.Contains(Ironshift.Game.Dressing.ControlPrompts.Rows(ctx.Bindings, Ironshift.Game.Dressing.MachineForm.Robot),
            r => r.Action == "Fire" && r.Keys == "R" && r.Pad.StartsWith("X"));
        // Without the gamepad argument the hint uses the keyboard's names; the next line asks for
        // the pad's.
        Assert.Contains("Fire R", Ironshift.Game.Dressing.ControlPrompts.Hint(ctx.Bindings, Ironshift.Game.Dressing.MachineForm.Robot));
        Assert.Contains("Fire X", Ironshift.Game.Dressing.ControlPrompts.Hint(ctx.Bindings, Ironshift.Game.Dressing.MachineForm.Robot, gamepad: true));

        // An on-screen button's badge names the same input, and follows the device.
        var host = new Ironshift.Engine.Hosting.HeadlessHost(ctx, 1f / 60f);
        var badge = new GameObject("FireBtn").AddComponent<Ironshift.Game.Dressing.BoundInputBadge>();
        badge.InputName = GameBindings.GroundPunch;
        badge.Label = new GameObject("FireBtnKey").AddComponent<Ironshift.Engine.UI.Text>();
        // The badge renews its label while a frame runs, whereas Prompt answers at once, so a
        // frame is run before each look at the label.
        host.Run(1);
        Assert.Equal("R", badge.Label.Value);

        // Both values are set because the last device alone is not enough: further down the pad is
        // unplugged while it is still the last one used, and the prompt must go back to R.
        ctx.Input.GamepadConnected = true;
        ctx.Input.LastDevice = InputDevice.Gamepad;
        Assert.StartsWith("X", rebinding.Prompt(GameBindings.GroundPunch));
        host.Run(1);
        Assert.Equal("X", badge.Label.Value);
        ctx.Input.GamepadConnected = false; // a pad pulled out: back to the keyboard's names
        Assert.Equal("R", rebinding.Prompt(GameBindings.GroundPunch));
    }

    [Theory]
    [InlineData("focus")]
    [InlineData("help")]
    public void Losing_focus_or_opening_the_help_sheet_pauses_the_mission_through_its_own_pause(string how)
    {
        using var rig = new MissionRig();
        // The level number shows up again in the expected log line, Pause_Level_ 4, which proves
        // that the mission's own pause ran.
        rig.Context.Prefs.SetInt(ProgressKeys.LevelNumber, 4);
        // The component is wired to the rig's button and panel by hand, since no scene does it
        // here.
        var keys = new GameObject("HudKeys").AddComponent<HudKeys>();
        keys.PauseButton = rig.PauseBtn;
        keys.PausedPanel = rig.PausedPanel;
        var help = Ironshift.Game.Dressing.HelpOverlay.Install();
        rig.Play();
        // The mission must be running at normal speed before the interruption, or a time scale of
        // 0 afterwards would prove nothing.
        rig.Step(5);
        Assert.Equal(1f, rig.TimeScale);

        if (how == "focus") rig.Context.Application.HasFocus = false;
        else help.Toggle();
        rig.Step(2);

        Assert.Equal(0f, rig.TimeScale);
        Assert.True(rig.PausedPanel.ActiveSelf);
        // Two frames have passed since the interruption, and the pause must still be reported once
        // and not once per frame.
        Assert.Equal(1, rig.LogCount("Analytics: Pause_Level_ 4"));

        // Coming back to the window does not resume by itself; the pause screen does. Putting away the sheet that
        // made the pause gives the mission back.
        rig.Context.Application.HasFocus = true;
        if (how == "help") help.Toggle();
        rig.Step(2);
        // The two cases part here: closing the help sheet resumes, so the scale is 1 and the panel
        // is hidden, while a regained focus leaves the scale at 0 and the panel up.
        Assert.Equal(how == "help" ? 1f : 0f, rig.TimeScale);
        Assert.Equal(how != "help", rig.PausedPanel.ActiveSelf);
        if (how == "help") return;
        rig.Manager.OnTapResume();
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void The_settings_screen_applies_at_once_rebinds_with_the_next_key_and_undoes_everything_it_changed()
    {
        using var ctx = Open();
        var host = new Ironshift.Engine.Hosting.HeadlessHost(ctx, 1f / 60f);
        var screen = Ironshift.Game.Menus.SettingsScreen.Install();
        host.Run(2);
        // Presses the button object directly, with no pointer or layout involved; a name that
        // cannot be found throws and fails the test.
        void Click(string name) => GameObject.Find(name)!.GetComponent<Ironshift.Engine.UI.Button>()!.Click();

        screen.Open();
        Assert.True(Ironshift.Game.Menus.SettingsScreen.IsOpen);
        // Row 1 is the music volume. Two clicks take it from the default 80 to 60, 10 at a time,
        // which the next check reads as 0.6.
        Click("Setting1Less");
        Click("Setting1Less");
        Click("Setting3More"); // window mode: windowed -> borderless
        Assert.Equal(Loudness.FromSlider(0.6f), AudioSystem.Of(ctx).MusicVolume, 3);
        Assert.Equal(WindowMode.Borderless, GameSettings.Of(ctx).Mode);
        // The row is found by its title among the first 30, so adding a setting above it does not
        // break the test; First throws if no title matches.
        int onScreen = Enumerable.Range(0, 30).First(i => GameObject.Find($"Setting{i}Title")?.GetComponent<Ironshift.Engine.UI.Text>()?.Value == "On-screen controls");
        Click($"Setting{onScreen}Less");   // Auto -> Never, round the three
        Assert.Equal(OnScreenControlsMode.Never, GameSettings.Of(ctx).OnScreenControls);
        // The setting has already changed, but the row's text follows with the next frame.
        host.Step();
        Assert.Equal("Never", GameObject.Find($"Setting{onScreen}Value")!.GetComponent<Ironshift.Engine.UI.Text>()!.Value);

        Click("ControlsTab");
        host.Run(12);
        Click("Slot_GroundPunch");
        // From here the next key belongs to the slot and not to the game, so the tap must come
        // only after capturing has begun.
        Assert.True(screen.IsCapturing);
        // The tap is set 0.05 s ahead on the clock that ignores the time scale, about three frames
        // at 1/60 s. The ten frames run below reach well past it.
        float at = ctx.Time.UnscaledTime + 0.05f;
        // The time is written with the invariant culture because a decimal comma on some systems
        // would change what the parser reads.
        new Ironshift.Engine.Scripting.InputScriptRunner(Ironshift.Engine.Scripting.InputScriptParser.Parse(
            [at.ToString(System.Globalization.CultureInfo.InvariantCulture) + " key F tap"])).Attach(ctx);
        host.Run(10);
        Assert.False(screen.IsCapturing);
        // The captured key replaces the whole list, so LeftControl is gone as well as Mouse0.
        Assert.Equal([KeyCode.F], Button(ctx, GameBindings.GroundPunch).Keys);
        // F was Kick's: Kick took Fire's old first key.
        Assert.Equal([KeyCode.Mouse0], Button(ctx, GameBindings.Kick).Keys);
        Assert.Contains("Kick", GameObject.Find("SettingsMessage")!.GetComponent<Ironshift.Engine.UI.Text>()!.Value);

        // The changes were already in force, so undoing has to bring back the values from before
        // the screen was opened: volume 80, windowed mode and the default keys of both Fire and
        // Kick.
        Click("UndoButton");
        Assert.Equal(Loudness.FromSlider(0.8f), AudioSystem.Of(ctx).MusicVolume, 3);
        Assert.Equal(WindowMode.Windowed, GameSettings.Of(ctx).Mode);
        Assert.Equal(OnScreenControlsMode.Auto, GameSettings.Of(ctx).OnScreenControls);
        Assert.Equal([KeyCode.Mouse0, KeyCode.LeftControl], Button(ctx, GameBindings.GroundPunch).Keys);
        Assert.Equal([KeyCode.F], Button(ctx, GameBindings.Kick).Keys);

        Click("SettingsBackButton");
        Assert.False(Ironshift.Game.Menus.SettingsScreen.IsOpen);
    }

    [Fact]
    public void Each_kind_of_window_change_is_told_apart_so_vsync_never_resizes_and_a_size_never_changes_the_mode()
    {
        using var ctx = Open();
        var s = GameSettings.Of(ctx);
        (int Size, int Mode, int Pacing) Versions() => (s.SizeVersion, s.ModeVersion, s.PacingVersion);
        // Later values are compared with this snapshot and not with fixed numbers, since opening
        // the context may already have raised the counters.
        var before = Versions();
        s.VSync = !s.VSync;
        s.FrameCap = 60;
        // VSync and the frame cap each add one to the pacing counter, which makes 2, and leave
        // size and mode alone.
        Assert.Equal((before.Size, before.Mode, before.Pacing + 2), Versions());
        s.SetResolution(1600, 900);
        Assert.Equal((before.Size + 1, before.Mode, before.Pacing + 2), Versions());
        // A change of mode counts only as that: the size counter stays at the one step made by
        // SetResolution.
        s.Mode = WindowMode.Fullscreen;
        Assert.Equal((before.Size + 1, before.Mode + 1, before.Pacing + 2), Versions());
    }

    /// <summary>
    /// Both sides have to be large enough. 959 by 900 is high enough but one short of the accepted
    /// 960 in width, and then width and height both fall back to 1280 by 720, not just the bad one.
    /// </summary>
    [Theory]
    [InlineData(200, 120, 1280, 720)]     // below the smallest layout: refused, the default stands
    [InlineData(959, 900, 1280, 720)]
    [InlineData(960, 540, 960, 540)]
    [InlineData(2560, 1440, 2560, 1440)]
    public void A_stored_window_below_the_smallest_layout_is_refused(int storedW, int storedH, int w, int h)
    {
        using (var ctx = Open())
        {
            // Stored under the raw keys, so the refusal has to happen when the next start reads
            // them.
            ctx.Settings.SetInt(GameSettings.WidthKey, storedW);
            ctx.Settings.SetInt(GameSettings.HeightKey, storedH);
        }
        using (var ctx = Open())
        {
            var s = GameSettings.Of(ctx);
            Assert.Equal((w, h), (s.Width, s.Height));
            // HasUsableSize speaks of the stored pair and not of the fallback: for 200 by 120 it
            // must be false although Width and Height already give a valid size.
            Assert.Equal(storedW >= GameSettings.MinWidth && storedH >= GameSettings.MinHeight, s.HasUsableSize);
        }
    }

    [Fact]
    public void A_maximised_window_is_remembered_as_maximised_with_the_size_it_had_before()
    {
        // The numbers are the position, 40 and 60, followed by the size, 1366 by 768; all four
        // must return next to the maximised flag.
        using (var ctx = Open()) GameSettings.Of(ctx).RememberWindow(40, 60, 1366, 768, maximized: true);
        using (var ctx = Open())
        {
            var s = GameSettings.Of(ctx);
            Assert.Equal((true, 1366, 768, 40, 60), (s.Maximized, s.Width, s.Height, s.WindowX, s.WindowY));
            // Picking a size in the settings screen is picking a plain window of that size.
            s.SetResolution(1600, 900);
            // Keeping the flag would make the window open maximised and ignore the size just
            // picked.
            Assert.False(s.Maximized);
        }
    }

    [Fact]
    public void The_resolution_row_shows_the_window_as_it_is_and_steps_from_there()
    {
        using var ctx = Open();
        var host = new Ironshift.Engine.Hosting.HeadlessHost(ctx, 1f / 60f);
        var screen = Ironshift.Game.Menus.SettingsScreen.Install();
        host.Run(2);
        // The wish is stored as 2560 by 1440, while the screen values below say what the window
        // really got; the row has to show the latter.
        GameSettings.Of(ctx).SetResolution(2560, 1440);
        // The desktop had room for less: the window is what the player sees.
        ctx.Screen.Width = 1918;
        ctx.Screen.Height = 1050;
        screen.Open();
        host.Step();
        var row = GameObject.Find("Setting4Value")!.GetComponent<Ironshift.Engine.UI.Text>()!;
        Assert.Equal("1918 x 1050", row.Value);
        // The window changes while the screen is open, so the row must read the size again on each
        // frame and not only when opened.
        ctx.Screen.Width = 1500;
        ctx.Screen.Height = 800;
        host.Step();
        Assert.Equal("1500 x 800", row.Value);
        GameObject.Find("Setting4More")!.GetComponent<Ironshift.Engine.UI.Button>()!.Click();
        // The step starts from the live 1500 by 800 and goes up to 1600 by 900; started from the
        // stored 2560 by 1440 it would end elsewhere.
        Assert.Equal((1600, 900), (GameSettings.Of(ctx).Width, GameSettings.Of(ctx).Height));
    }
}
