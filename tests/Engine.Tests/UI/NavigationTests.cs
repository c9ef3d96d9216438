/*
 * Checks how keys, a gamepad and the pointer move the UI focus between buttons, press them and
 * cancel. Each test lays out buttons on a canvas with a NavigationGroup, sets device states
 * through _devices, and steps the fixture so that the UiSystem takes them in. The results are read
 * from the focused button and its state, and from the MenuProbe, whose methods the buttons and
 * groups call by name. A step is needed after a change of layout or input before the focus is
 * read.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.Input;
using Ironshift.Engine.Tests.Input;
using Ironshift.Engine.UI;

namespace Ironshift.Engine.Tests.UI;

/// <summary>Counts the presses of each button and the cancels, by name.</summary>
public class MenuProbe : Behaviour
{
    /// <summary>
    /// Holds names in press order, so a test can tell a wrong button or a double press from the
    /// right one.
    /// </summary>
    public List<string> Pressed = new();
    public int Cancels;
    public void Press(string name) => Pressed.Add(name);
    public void Cancel() => Cancels++;
}

/// <summary>
/// xUnit makes a new instance for each test, so no focus, device state or probe count carries over
/// from one to the next.
/// </summary>
public class NavigationTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly TestDevices _devices;
    private readonly Canvas _canvas;
    private readonly MenuProbe _probe;

    public NavigationTests()
    {
        // The fixture is built by its field initialiser, which runs before this body, so the
        // devices and objects below have a context to belong to.
        _devices = TestDevices.On(_f.Context);
        _canvas = new GameObject("Canvas").AddComponent<Canvas>();
        _probe = new GameObject("Probe").AddComponent<MenuProbe>();
    }

    public void Dispose() => _f.Dispose();

    private UiSystem Ui => UiSystem.Of(_f.Context);

    private string? Focused => Ui.Focused?.Name;

    /// <summary>A button centred at a canvas point (y up, the 1280x720 reference) that reports its name when pressed.</summary>
    private Button Make(string name, float x, float y, Transform? parent = null, float w = 160, float h = 60)
    {
        // The position runs from the parent's lower left corner to the button's centre. TopLeft at
        // (400, 500) with the default size covers x 320 to 480 and y 470 to 530.
        var go = new GameObject(name, parent ?? _canvas.Transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y), new Vector2(0.5f, 0.5f));
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.OnClick.AddBinding(_probe, nameof(MenuProbe.Press), name);
        return b;
    }

    /// <summary>
    /// Taps a key and runs two frames: the first sees the press, with shift held if asked, and the
    /// second sees everything let go. Without the second frame, the next call with the same key
    /// might not count as a new press.
    /// </summary>
    private void Key(KeyCode key, bool shift = false)
    {
        _devices.Do(i => { i.TapKey(key); i.SetKey(KeyCode.LeftShift, shift); });
        _f.Step();
        _devices.Do(i => i.SetKey(KeyCode.LeftShift, false));
        _f.Step();
    }

    /// <summary>
    /// Holds the button for one frame and releases it in the next, so that each call is one press
    /// and never lasts long enough to repeat.
    /// </summary>
    private void Pad(GamepadButton button)
    {
        _devices.Do(i => { i.GamepadConnected = true; i.SetGamepadButton(button, true); });
        _f.Step();
        _devices.Do(i => i.SetGamepadButton(button, false));
        _f.Step();
    }

    /// <summary>A two-by-two grid and a wide button below, in a group that cancels to the probe.</summary>
    private NavigationGroup Grid(bool step = true)
    {
        // The order of creation is also the drawing order, which decides the first focus and the
        // Tab order. Pass step as false to set up more before the first focus is chosen.
        var group = _canvas.GameObject.AddComponent<NavigationGroup>();
        group.OnCancel.AddBinding(_probe, nameof(MenuProbe.Cancel));
        Make("TopLeft", 400, 500);
        Make("TopRight", 800, 500);
        Make("BottomLeft", 400, 380);
        Make("BottomRight", 800, 380);
        Make("Wide", 600, 200, w: 600);
        if (step) _f.Step();
        return group;
    }

    [Fact]
    public void Arrows_move_to_the_nearest_button_that_way_and_stop_at_the_edge()
    {
        Grid();
        Assert.Equal("TopLeft", Focused);                                   // the first drawn, when none is preferred
        Key(KeyCode.RightArrow);
        Assert.Equal("TopRight", Focused);
        Key(KeyCode.DownArrow);
        Assert.Equal("BottomRight", Focused);
        Key(KeyCode.DownArrow);
        Assert.Equal("Wide", Focused);
        Key(KeyCode.DownArrow);
        Assert.Equal("Wide", Focused);                                       // nothing further down
        // Wide is centred at x 600, equally far from both bottom buttons, so up may lead to
        // either. The left key makes the end the same: it moves from BottomRight to BottomLeft, or
        // finds nothing further left.
        Key(KeyCode.UpArrow);
        Key(KeyCode.LeftArrow);
        Assert.Equal("BottomLeft", Focused);
        Assert.Equal(SelectionState.Highlighted, Ui.Focused!.State);        // the focus shows
    }

    [Fact]
    public void Tab_walks_in_drawing_order_and_wraps_both_ways()
    {
        Grid();
        // The focus starts on the first button, so going back wraps to the last one, and the plain
        // Tab that follows wraps forward again.
        Key(KeyCode.Tab, shift: true);
        Assert.Equal("Wide", Focused);
        Key(KeyCode.Tab);
        Assert.Equal("TopLeft", Focused);
        Key(KeyCode.Tab);
        Assert.Equal("TopRight", Focused);
    }

    [Fact]
    public void Enter_and_pad_A_press_the_focused_button_with_a_pressed_look_and_escape_and_pad_B_cancel()
    {
        Grid();
        // Taps directly instead of using Key, because the pressed look has to be read straight
        // after the frame of the press.
        _devices.Do(i => i.TapKey(KeyCode.Return));
        _f.Step();
        Assert.Equal(new[] { "TopLeft" }, _probe.Pressed);
        Assert.Equal(SelectionState.Pressed, Ui.Focused!.State);
        // Runs just past the flash time, after which the button shows its focus again.
        _f.Host.RunSeconds(UiSystem.PressFlashSeconds + 0.05f);
        Assert.Equal(SelectionState.Highlighted, Ui.Focused!.State);
        Key(KeyCode.DownArrow);
        Pad(GamepadButton.A);
        Assert.Equal(new[] { "TopLeft", "BottomLeft" }, _probe.Pressed);
        Key(KeyCode.Escape);
        Pad(GamepadButton.B);
        // One cancel comes from Escape and one from the pad.
        Assert.Equal(2, _probe.Cancels);
    }

    [Fact]
    public void The_pad_moves_the_focus_with_the_d_pad_and_the_stick_which_repeats_while_held()
    {
        Grid();
        Pad(GamepadButton.DpadRight);
        Assert.Equal("TopRight", Focused);
        // The stick is pushed down and left there; the first move comes in the next frame, and
        // later ones depend on how long it is held.
        _devices.Do(i => { i.GamepadConnected = true; i.SetGamepadAxis(GamepadAxis.LeftY, -1f); });
        _f.Step();
        Assert.Equal("BottomRight", Focused);
        // Stops 0.05 s short of the first repeat; the 0.1 s below then crosses it, but is too
        // short for a second move.
        _f.Host.RunSeconds(UiSystem.FirstRepeat - 0.05f);
        Assert.Equal("BottomRight", Focused);                               // held, not yet repeating
        _f.Host.RunSeconds(0.1f);
        Assert.Equal("Wide", Focused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_held_arrow_key_or_d_pad_repeats_on_real_time_also_while_the_game_is_paused(bool pad)
    {
        var group = _canvas.GameObject.AddComponent<NavigationGroup>();
        // Eight rows, 80 apart, from y 680 down to 120. The run ends on Row5, so two rows are left
        // below and a repeat too many would show.
        for (int i = 0; i < 8; i++) Make("Row" + i, 640, 680 - i * 80, h: 50);
        _f.Step();
        Assert.Equal("Row0", Focused);
        _f.Context.Time.TimeScale = 0f;
        // Sets the same direction on either device, so both cases go through the same timeline.
        // The key is set as held, not tapped, since a tap is let go at the next frame.
        void Hold(bool down) => _devices.Do(i =>
        {
            if (pad) { i.GamepadConnected = true; i.SetGamepadButton(GamepadButton.DpadDown, down); }
            else i.SetKey(KeyCode.DownArrow, down);
        });
        Hold(true);
        _f.Step();
        Assert.Equal("Row1", Focused);                                      // at once on the press
        _f.Host.RunSeconds(UiSystem.FirstRepeat - 0.05f);
        Assert.Equal("Row1", Focused);                                      // held, not yet repeating
        _f.Host.RunSeconds(0.1f);
        Assert.Equal("Row2", Focused);                                      // the first repeat
        // Three repeat intervals after Row2 lead to Row5.
        _f.Host.RunSeconds(3 * UiSystem.Repeat);
        Assert.Equal("Row5", Focused);                                      // then one a tenth of a second
        Hold(false);
        // A whole second with nothing held would be enough for many repeats, so a focus that stays
        // put shows that the release ended them.
        _f.Host.RunSeconds(1f);
        Assert.Equal("Row5", Focused);
    }

    [Fact]
    public void A_dialog_drawn_over_the_screen_takes_the_focus_and_hides_the_buttons_under_it()
    {
        var screen = Grid();
        // Made after the grid as a child of the same canvas, so it is drawn on top of those
        // buttons.
        var dialog = new GameObject("Dialog", _canvas.Transform);
        dialog.AddComponent<RectTransform>().Stretch();
        dialog.AddComponent<Image>();                                          // the backdrop over everything
        var dialogGroup = dialog.AddComponent<NavigationGroup>();
        var dialogCancels = new List<int>();
        dialogGroup.OnCancel.AddListener(() => dialogCancels.Add(1));
        Make("Yes", 500, 360, dialog.Transform);
        var no = Make("No", 780, 360, dialog.Transform);
        // Differs from the first button drawn, so the focus on No can only come from this setting.
        dialogGroup.FirstSelected = no;
        _f.Step();
        Assert.Same(dialogGroup, Ui.FocusGroup);
        Assert.Equal("No", Focused);
        // TopRight and BottomRight both lie above No, so the key would find a target if the
        // screen's group were still in reach.
        Key(KeyCode.UpArrow);
        Assert.Equal("No", Focused);                                          // the screen's buttons are out of reach
        // No is the last of the dialog's two buttons, so Tab wraps inside the dialog and does not
        // go on to the grid.
        Key(KeyCode.Tab);
        Assert.Equal("Yes", Focused);
        Key(KeyCode.Escape);
        // Cancel goes to the group that has the focus; the probe bound to the screen's group must
        // hear nothing.
        Assert.Single(dialogCancels);
        Assert.Equal(0, _probe.Cancels);

        dialog.SetActive(false);
        _f.Step();
        Assert.Same(screen, Ui.FocusGroup);
        Assert.Equal("TopLeft", Focused);
    }

    [Fact]
    public void Closed_hidden_off_screen_unmarked_and_nested_buttons_take_no_focus()
    {
        // Each change below rules out one button for one reason: not interactable, inactive,
        // beyond the 1280 wide canvas, inside another button, or not navigable. What remains is
        // listed in drawing order.
        Grid();
        GameObject.Find("TopRight")!.GetComponent<Button>()!.Interactable = false;
        GameObject.Find("BottomLeft")!.SetActive(false);
        Make("Offscreen", 2000, 500);
        var outer = Make("Outer", 1100, 600, w: 200, h: 100);
        // The position is relative to Outer, so this button is centred on Outer's lower left
        // corner and is on the screen. Being nested is what keeps it out.
        Make("Inner", 0, 0, outer.Transform, w: 60, h: 30);
        GameObject.Find("Wide")!.GetComponent<Button>()!.Navigable = false;
        var loose = UiKitLess("Loose");                                          // a canvas with no group at all
        _f.Step();
        Assert.Equal(new[] { "TopLeft", "BottomRight", "Outer" }, Ui.FocusCandidates.Select(c => c.Name).ToArray());
        Assert.DoesNotContain(loose, Ui.FocusCandidates);
    }

    private Button UiKitLess(string name)
    {
        // This canvas gets no NavigationGroup. It sorts below the main one, so it covers none of
        // the grid.
        var other = new GameObject("OtherCanvas").AddComponent<Canvas>();
        other.SortOrder = -1;
        return Make(name, 100, 100, other.Transform);
    }

    [Fact]
    public void With_horizontal_keys_left_to_the_screen_only_tab_up_and_down_move()
    {
        var group = Grid();
        group.HorizontalKeys = false;
        // TopRight lies that way and would take the focus if the group still handled the
        // horizontal keys.
        Key(KeyCode.RightArrow);
        Assert.Equal("TopLeft", Focused);
        Key(KeyCode.DownArrow);
        Assert.Equal("BottomLeft", Focused);
    }

    [Fact]
    public void The_preferred_button_takes_the_focus_as_soon_as_it_can_unless_the_player_moved_it()
    {
        // Does not step yet, so the preferred button is set before the group chooses its first
        // focus.
        var group = Grid(step: false);
        var late = Make("Late", 3000, 600);                                     // still off screen, sliding in
        group.FirstSelected = late;
        _f.Step();
        Assert.Equal("TopLeft", Focused);
        late.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(1100, 600);
        _f.Step();
        Assert.Equal("Late", Focused);

        // Repeats the slide out and in, but with a key press in between. The same return to the
        // screen that took the focus above must now leave it alone.
        late.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(3000, 600);
        _f.Step();
        Key(KeyCode.RightArrow);                                                 // the player moves on
        late.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(1100, 600);
        _f.Step();
        Assert.Equal("TopRight", Focused);
    }

    [Fact]
    public void The_pointer_over_a_button_takes_the_focus_and_lights_it_up_pressing_darkens_it()
    {
        Grid();
        // canvas (800, 380) is the screen point (800, 340): y runs down on the screen
        _devices.Do(i => i.MousePosition = new Vector2(800, 340));
        _f.Step();
        var hovered = GameObject.Find("BottomRight")!.GetComponent<Button>()!;
        Assert.Same(hovered, Ui.Focused);
        Assert.Equal(SelectionState.Highlighted, hovered.State);
        // TopLeft had the focus before, so its normal look shows that the highlight moved and was
        // not merely added.
        Assert.Equal(SelectionState.Normal, GameObject.Find("TopLeft")!.GetComponent<Button>()!.State);
        _devices.Do(i => i.SetKey(KeyCode.Mouse0, true));
        _f.Step();
        Assert.Equal(SelectionState.Pressed, hovered.State);
        Assert.True(hovered.TargetGraphic!.DrawColor.R < Color.White.R);
        _devices.Do(i => i.SetKey(KeyCode.Mouse0, false));
        _f.Step();
        Assert.Equal(new[] { "BottomRight" }, _probe.Pressed);
        // The keys take over from where the pointer left the focus, while the pointer rests.
        Key(KeyCode.UpArrow);
        // The pointer still lies over BottomRight. Only a pointer that moves may take the focus,
        // or it would pull it straight back here.
        Assert.Equal("TopRight", Focused);
    }
}
