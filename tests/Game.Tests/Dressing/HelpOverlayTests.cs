/*
 * Checks the help sheet on screen and the prompt texts that name the controls. The first two tests
 * run frames and press buttons: one taps the Help binding itself at the start of a frame, the
 * other sends keys and pad buttons through a MenuRig. The remaining tests need no running game;
 * they build rows and hints from the default bindings table and compare the text for each machine
 * form.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Input;
using Ironshift.Engine.Scenes;
using Ironshift.Engine.UI;
using Ironshift.Game.Dressing;
using Ironshift.Game.Platform;
using Ironshift.Game.Runtime;

namespace Ironshift.Game.Tests.Dressing;

public class HelpOverlayTests
{
    [Fact]
    public void F1_TogglesTheSheet_WhichListsEveryBinding_AndSurvivesSceneLoads()
    {
        var catalog = new SceneCatalog().AddNamed("A", () => new GameObject("a")).AddNamed("B", () => new GameObject("b"));
        using var ctx = GameRuntime.Create(RunSetup.Bare with { GameControls = true, Scenes = catalog });
        var host = new HeadlessHost(ctx);
        // Presses arrive at frame start, as the devices' do.
        bool press = false;
        // The flag is cleared as the tap is sent, so one request makes one press. Without that the
        // sheet would toggle again in the next frame.
        ctx.FrameStarted += c => { if (press) { c.Input.TapButton(GameBindings.Help); press = false; } };
        var overlay = HelpOverlay.Install();
        // A second Install hands back the existing overlay, so callers need not check whether one
        // is there.
        Assert.Same(overlay, HelpOverlay.Install());
        ctx.Scenes.LoadNow("A");
        host.Step();
        Assert.False(overlay.IsShown);

        press = true;
        host.Step();
        Assert.True(overlay.IsShown);
        var texts = overlay.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        foreach (var title in ControlPrompts.SectionTitles) Assert.Contains(title, texts);
        // A binding is looked up by its first key, as part of a longer text, because a row may
        // join several keys.
        foreach (var b in ctx.Bindings.Buttons) Assert.Contains(texts, t => t.Contains(ControlPrompts.KeyName(b.Keys[0])));
        Assert.Contains("Fire", texts);

        // LoadScene takes effect in the step that follows, unlike LoadNow above.
        SceneManager.LoadScene("B");
        host.Step();
        Assert.True(overlay != null);
        Assert.True(overlay.IsShown);

        press = true;
        host.Step();
        Assert.False(overlay.IsShown);
    }

    [Fact]
    public void One_Esc_puts_away_only_the_overlay_on_top()
    {
        using var rig = new Ironshift.Game.Tests.Menus.MenuRig();
        var sheet = HelpOverlay.Install();
        rig.Load(Ironshift.Game.Scenes.MenuData.MainMenuScene);
        // The quit dialog is the witness: if it turns active, an Esc meant for an overlay has
        // reached the menu as well.
        var exit = rig.Find<Ironshift.Game.Menus.MainMenu>().dialogexit!;

        // The sheet over the menu: Esc (or pad B) closes the sheet, not the menu's quit dialog too.
        rig.Tap(KeyCode.F1);
        Assert.True(sheet.IsShown);
        rig.Tap(KeyCode.Escape);
        Assert.False(sheet.IsShown);
        Assert.False(exit.ActiveSelf);
        rig.Tap(KeyCode.F1);
        // Pad B must take the same path as Esc: it closes the sheet and goes no further.
        rig.Pad(GamepadButton.B);
        Assert.False(sheet.IsShown);
        Assert.False(exit.ActiveSelf);

        // The settings screen over the sheet: each Esc closes one, top first, then the menu's own Esc.
        rig.Tap(KeyCode.F1);
        var settings = Ironshift.Game.Menus.SettingsScreen.Install();
        // Opened last, so it lies on top, and the sheet below must stay shown through the first
        // Esc.
        settings.Open();
        rig.Step();
        rig.Tap(KeyCode.Escape);
        Assert.False(Ironshift.Game.Menus.SettingsScreen.IsOpen);
        Assert.True(sheet.IsShown);
        rig.Tap(KeyCode.Escape);
        Assert.False(sheet.IsShown);
        Assert.False(exit.ActiveSelf);
        // With both overlays gone the same key does reach the menu, which shows that the earlier
        // checks on the quit dialog could have failed.
        rig.Tap(KeyCode.Escape);
        Assert.True(exit.ActiveSelf);
    }

    /// <summary>
    /// Keyed by action name; ToDictionary throws on a repeated key, so two rows with the same
    /// action in one form fail the test here.
    /// </summary>
    private static Dictionary<string, PromptRow> Form(MachineForm form) =>
        ControlPrompts.Rows(GameBindings.CreateDefault(), form).ToDictionary(r => r.Action);

    [Fact]
    public void Each_form_names_the_keys_in_the_order_its_action_reads()
    {
        var robot = Form(MachineForm.Robot);
        // A slash parts the two directions of one pair and a comma parts alternative pairs, so W
        // and Up both walk forward. The order is part of the comparison.
        Assert.Equal("W / S, Up / Down", robot["Walk forward / back"].Keys);
        Assert.Equal("A / D, Left / Right", robot["Step left / right"].Keys);
        Assert.Equal("I / K", robot["Look up / down"].Keys);
        Assert.Equal("mouse, J / L", robot["Look left / right"].Keys);
        Assert.Equal("left stick", robot["Walk forward / back"].Pad);
        Assert.Equal("left mouse, Left Ctrl", robot["Fire"].Keys);
        Assert.Equal("RT", robot["Fire"].Pad);

        var vehicle = Form(MachineForm.Vehicle);
        Assert.Equal("W / S, Up / Down", vehicle["Accelerate / brake, reverse"].Keys);
        Assert.Equal("Space", vehicle["Handbrake"].Keys);

        var heli = Form(MachineForm.Helicopter);
        // The climb stick climbs and dives; Space / C only tune the engine while a stick is held.
        Assert.Equal("I / K", heli["Climb / dive"].Keys);
        Assert.Equal("right stick", heli["Climb / dive"].Pad);
        Assert.Equal("Space / C", heli["Engine up / down (stick held)"].Keys);
        Assert.Contains("Climb I / K", ControlPrompts.Hint(GameBindings.CreateDefault(), MachineForm.Helicopter));
        Assert.DoesNotContain("Space", ControlPrompts.Hint(GameBindings.CreateDefault(), MachineForm.Helicopter));
        Assert.Equal("Q / E", heli["Turn on the spot left / right"].Keys);
        Assert.Equal("G", heli["Land"].Keys);
    }

    [Fact]
    public void No_pad_button_or_key_does_two_things_in_one_form()
    {
        var table = GameBindings.CreateDefault();
        foreach (MachineForm form in Enum.GetValues<MachineForm>())
        {
            // The rows of section 3 are joined to those of the form, so a clash between the two
            // groups counts as well as one inside the form.
            var rows = ControlPrompts.Rows(table, form).Concat(ControlPrompts.Section(table, 3)).ToList();
            // A dash marks a row without a pad control. Sticks are left out, since a stick has two
            // axes and can serve two rows.
            var pads = rows.Where(r => r.Pad != "-" && !r.Pad.Contains("stick")).SelectMany(r => r.Pad.Split(", ")).ToList();
            Assert.True(pads.Count == pads.Distinct().Count(), $"{form}: a pad button is bound twice: {string.Join(" ", pads)}");
            // Splitting at both separators turns "W / S, Up / Down" into four keys. Bare "mouse"
            // is dropped as a movement, while "left mouse" stays in as a button.
            var keys = rows.SelectMany(r => r.Keys.Split(new[] { ", ", " / " }, StringSplitOptions.None)).Where(k => k.Length > 0 && k != "mouse").ToList();
            var twice = keys.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
            Assert.True(twice.Count == 0, $"{form}: keys bound twice: {string.Join(" ", twice)}");
        }
    }

    [Fact]
    public void The_hint_of_each_form_tells_its_own_keys()
    {
        var table = GameBindings.CreateDefault();
        var robot = ControlPrompts.Hint(table, MachineForm.Robot);
        // The hints are searched for fragments, so their order and the words between them may
        // change without breaking this.
        Assert.Contains("Walk W / S", robot);
        Assert.Contains("Strafe A / D", robot);
        Assert.Contains("Transform T", robot);
        Assert.Contains("All controls F1", robot);
        Assert.Contains("Steer A / D", ControlPrompts.Hint(table, MachineForm.Vehicle));
        Assert.Contains("Land G", ControlPrompts.Hint(table, MachineForm.Helicopter));
    }
}
