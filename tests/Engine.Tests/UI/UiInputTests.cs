/*
 * Drives the interface with a simulated mouse and checks who gets a click: a button, a slider, a
 * pointer handler or the game behind them. Tests build their objects on a canvas shared through
 * the constructor, then call ClickAt or Pointer, which set the device state and step the engine so
 * that the state is acted on. Small probe behaviours (PauseMenu, Gun, Ticker, StickProbe,
 * LabelMaker) record what reached them, and the assertions read those records. Screen positions
 * count y downwards while canvas positions count it upwards, so a test that calls Pointer directly
 * gives 720 minus the canvas y.
 */
using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Engine.Scripting;
using Ironshift.Engine.UI;
using Ironshift.Engine.Tests.Input;

namespace Ironshift.Engine.Tests.UI;

/// <summary>Bound by name from buttons, as a scene does.</summary>
public class PauseMenu : Behaviour
{
    public int Paused;
    /// <summary>
    /// Starts at -1, which no binding here passes, so a call to SelectLevel can be told from no
    /// call.
    /// </summary>
    public int Level = -1;
    public List<string> Seen = new();
    public void OnTapPause() => Paused++;
    public void SelectLevel(int level) => Level = level;
    /// <summary>
    /// Keeps the values as text in order of arrival, so a test can check both the values and how
    /// many change events were raised.
    /// </summary>
    public void Volume(float v) => Seen.Add($"volume {v}");
}

/// <summary>Records what a gun would do with the mouse: fires only on clicks the interface did not take.</summary>
public class Gun : Behaviour
{
    public int Shots;
    protected internal override void Update()
    {
        // Reads the interface's flag in the same frame as the press. The interface must therefore
        // have handled the pointer before behaviours update, or a click on a button would count as
        // a shot too.
        if (Keyboard.GetMouseButtonDown(0) && !EngineContext.Require.Input.PrimaryClickConsumedByUi) Shots++;
    }
}

/// <summary>
/// The test framework makes a new instance for each test, so the fixture, canvas and devices are
/// not carried over from one test to the next.
/// </summary>
public class UiInputTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly Canvas _canvas;
    private readonly TestDevices _devices;

    public UiInputTests()
    {
        // The fixture comes from a field initialiser, which runs before this body, so its context
        // exists by the time the canvas and the devices are made.
        _canvas = new GameObject("Canvas").AddComponent<Canvas>();
        _devices = TestDevices.On(_f.Context);
    }

    /// <summary>
    /// Sets the pointer's position and button together and then runs one frame. The button is a
    /// held state, not an event: a press is a call with true after one with false, and a drag is a
    /// run of calls with true.
    /// </summary>
    private void Pointer(float screenX, float screenY, bool held)
    {
        _devices.Do(i => { i.MousePosition = new Vector2(screenX, screenY); i.SetKey(KeyCode.Mouse0, held); });
        _f.Step();
    }

    /// <summary>
    /// Places the button by its middle, as the pivot is (0.5, 0.5): centre (200, 200) with size
    /// (200, 100) covers x 100 to 300 and y 150 to 250. Without a parent it goes on the shared
    /// canvas, where a later button lies above an earlier one.
    /// </summary>
    private Button MakeButton(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var go = new GameObject(name, parent ?? _canvas.Transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, size, centre, new Vector2(0.5f, 0.5f));
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    /// <summary>Mouse at canvas point (y up, 1280x720 screen), pressed one frame and released the next.</summary>
    private void ClickAt(float x, float y)
    {
        // Turns canvas y into screen y, so canvas 200 becomes 520. Both calls use the same point,
        // because a release away from the button would not click it.
        Pointer(x, 720 - y, true);
        Pointer(x, 720 - y, false);
    }

    [Fact]
    public void The_topmost_button_takes_the_click_and_the_game_does_not_see_it()
    {
        var gun = new GameObject("Gun").AddComponent<Gun>();
        int lower = 0, upper = 0, other = 0;
        MakeButton("Lower", new Vector2(200, 200), new Vector2(200, 100)).OnClick.AddListener(() => lower++);
        // Covers x 150 to 350 against the lower button's 100 to 300, so x 220 is on both and x 120
        // is on the lower one alone.
        MakeButton("Upper", new Vector2(250, 200), new Vector2(200, 100)).OnClick.AddListener(() => upper++);
        var top = new GameObject("Top").AddComponent<Canvas>();
        top.SortOrder = 5;
        // Shares its centre and size with the hidden button made below, so the canvases' sort
        // orders, 5 and -1, decide which of the two is hit.
        MakeButton("OnTopCanvas", new Vector2(600, 600), new Vector2(100, 100), top.Transform).OnClick.AddListener(() => other++);
        // a lower-sorted canvas made later still lies underneath
        var under = new GameObject("Under").AddComponent<Canvas>();
        under.SortOrder = -1;
        int hidden = 0;
        MakeButton("Hidden", new Vector2(600, 600), new Vector2(100, 100), under.Transform).OnClick.AddListener(() => hidden++);

        ClickAt(220, 200);   // overlap: the later sibling is on top
        ClickAt(120, 200);   // only the lower one
        ClickAt(600, 600);   // higher sort order wins over the canvas below
        Assert.Equal((1, 1, 1, 0), (lower, upper, other, hidden));
        // The gun updated during the three clicks above, so zero shots means that the interface
        // claimed each of those presses.
        Assert.Equal(0, gun.Shots);

        ClickAt(1000, 100);  // empty space: the game gets the click
        Assert.Equal(1, gun.Shots);
        Assert.False(_f.Context.Input.PointerOverUi);
    }

    /// <summary>Counts the frames it runs.</summary>
    public class Ticker : Behaviour
    {
        public int Frames;
        protected internal override void Update() => Frames++;
    }

    [Fact]
    public void A_nested_canvas_switched_off_hides_its_group_from_the_eye_and_the_pointer_while_its_behaviours_run()
    {
        var group = new GameObject("Group", _canvas.Transform);
        var nested = group.AddComponent<Canvas>();
        int clicks = 0;
        var button = MakeButton("Grouped", new Vector2(200, 200), new Vector2(200, 100), group.Transform);
        button.OnClick.AddListener(() => clicks++);
        // Sits on the button's own object, inside the group that gets hidden, to show that hiding
        // does not stop behaviours there.
        var ticker = button.GameObject.AddComponent<Ticker>();
        var gun = new GameObject("Gun").AddComponent<Gun>();
        var ui = _f.Context.GetService<UiSystem>();

        // Disables the canvas component and leaves its object active, which is what keeps the
        // ticker running and ActiveInHierarchy true.
        nested.Enabled = false;
        _f.Step();
        Assert.DoesNotContain(ui.BuildDrawList(), e => e.Component.GameObject == button.GameObject);
        ClickAt(200, 200);
        Assert.Equal(0, clicks);
        Assert.Equal(1, gun.Shots);                  // the click went to the game, not to a hidden button
        // One plain step and the two frames of ClickAt make three updates since the canvas was
        // switched off.
        Assert.True(ticker.Frames >= 3);
        Assert.True(button.GameObject.ActiveInHierarchy);

        nested.Enabled = true;
        // The same click at the same point now reaches the button, so the earlier miss came from
        // the disabled canvas and not from the button's placing.
        ClickAt(200, 200);
        Assert.Equal(1, clicks);
        Assert.Contains(ui.BuildDrawList(), e => e.Component.GameObject == button.GameObject);
    }

    [Fact]
    public void A_press_and_release_seen_within_one_frame_still_clicks()
    {
        // The window reports a press it saw come and go between two frames (a quick touchpad tap) as a tap:
        // held for that frame, let go at the next. It clicks a button, and a key tap is a key press.
        int clicks = 0;
        MakeButton("Quick", new Vector2(200, 200), new Vector2(200, 100)).OnClick.AddListener(() => clicks++);
        bool spaceSeen = false;
        // Screen y 520 is canvas y 200, the middle of the button. Both taps are queued before any
        // frame runs, so the first step sees a press and the second a release.
        _devices.Do(i => { i.MousePosition = new Vector2(200, 520); i.TapKey(KeyCode.Mouse0); i.TapKey(KeyCode.Space); });
        _f.Step();
        // Has to be read between the two steps: the key counts as newly pressed in the first frame
        // and is up again after the second.
        spaceSeen = _f.Context.Input.GetKeyDown(KeyCode.Space);
        _f.Step();
        Assert.Equal(1, clicks);
        Assert.True(spaceSeen);
        Assert.False(_f.Context.Input.GetKey(KeyCode.Space));
    }

    [Fact]
    public void Inactive_and_non_interactable_buttons_do_not_click()
    {
        int clicks = 0;
        var a = MakeButton("A", new Vector2(200, 200), new Vector2(100, 100));
        a.OnClick.AddListener(() => clicks++);
        // Switches off the button's response but leaves its object and image in place, so it still
        // stops the pointer; the inactive button below does not.
        a.Interactable = false;
        var b = MakeButton("B", new Vector2(500, 200), new Vector2(100, 100));
        b.OnClick.AddListener(() => clicks++);
        b.GameObject.SetActive(false);

        ClickAt(200, 200);
        Assert.True(_f.Context.Input.PointerOverUi); // a greyed button still covers the scene
        ClickAt(500, 200);
        Assert.False(_f.Context.Input.PointerOverUi);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, a.State);
        // The disabled state also has to reach the image, whose tint is what shows a player that
        // the button is greyed.
        Assert.Equal(ColorBlock.Default.Disabled, a.GetComponent<Image>()!.Tint);
    }

    [Fact]
    public void A_press_that_ends_off_the_button_does_not_click()
    {
        int clicks = 0;
        var button = MakeButton("A", new Vector2(200, 200), new Vector2(100, 100));
        button.OnClick.AddListener(() => clicks++);
        Pointer(200, 520, true);
        Assert.Equal(SelectionState.Pressed, button.State);
        // Still held but off the button, which covers x 150 to 250. The state drops from Pressed
        // to Highlighted, and goes back to Normal once the mouse is let go.
        Pointer(900, 520, true);
        Assert.Equal(SelectionState.Highlighted, button.State);
        Pointer(900, 520, false);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Normal, button.State);
    }

    [Fact]
    public void A_panel_over_a_button_blocks_it()
    {
        int clicks = 0;
        MakeButton("Under", new Vector2(200, 200), new Vector2(100, 100)).OnClick.AddListener(() => clicks++);
        var panel = new GameObject("Panel", _canvas.Transform);
        // Stretched over the whole canvas and made after the button, so it lies above the button
        // at the clicked point.
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Image>();
        ClickAt(200, 200);
        Assert.Equal(0, clicks);
        // With its image no longer a raycast target, the panel lets the pointer through to the
        // button, though it is still active and still on top.
        panel.GetComponent<Image>()!.RaycastTarget = false;
        ClickAt(200, 200);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Bindings_call_public_operations_by_name_and_plays_the_click_sound()
    {
        var menu = new GameObject("Menu").AddComponent<PauseMenu>();
        var button = MakeButton("Pause", new Vector2(200, 200), new Vector2(100, 100));
        // Two bindings on one event: the first calls a method without arguments, the second passes
        // 3 to one that takes an int. One click must run both.
        button.OnClick.AddBinding(menu, "OnTapPause");
        button.OnClick.AddBinding(menu, "SelectLevel", 3);
        button.ClickSound = new AudioClip("click", new float[441], ClipSynth.SampleRate);
        ClickAt(200, 200);
        Assert.Equal((1, 3), (menu.Paused, menu.Level));
        // Counts the voices playing on the silent backend; one click must start the sound once,
        // though two bindings ran.
        Assert.Equal(1, ((NullAudioBackend)AudioSystem.Of(_f.Context).Backend).ActiveVoiceCount);

        // a scripted click presses the same button
        new InputScriptRunner(InputScriptParser.Parse(new[] { "0 click Pause" })).Apply(_f.Context);
        // The scripted click runs the bindings again, so the pause count goes from 1 to 2.
        Assert.Equal(2, menu.Paused);
    }

    [Fact]
    public void A_binding_to_a_missing_operation_is_logged_and_nothing_breaks()
    {
        var menu = new GameObject("Menu").AddComponent<PauseMenu>();
        var button = MakeButton("B", new Vector2(200, 200), new Vector2(100, 100));
        button.OnClick.AddBinding(menu, "NoSuchThing");
        // Calls the button directly, without the pointer. An exception from the missing method
        // would fail the test here, before the log is read.
        button.Click();
        Assert.Contains(_f.Context.Log.Messages, m => m.Contains("NoSuchThing"));
    }

    [Fact]
    public void A_copied_template_binds_to_the_copys_own_components()
    {
        // The handler sits on the template's root and the button on a child, so copying has to
        // redirect a reference between two objects of the same hierarchy.
        var template = GameObject.CreateTemplate("Row");
        var handler = template.AddComponent<PauseMenu>();
        var child = new GameObject("Btn", template.Transform);
        var button = child.AddComponent<Button>();
        button.OnClick.AddBinding(handler, "OnTapPause");
        // Lies outside the template, so the copy has no counterpart for it and its binding must go
        // on pointing at this same object.
        var outside = new GameObject("Shared").AddComponent<PauseMenu>();
        button.OnClick.AddBinding(outside, "OnTapPause");

        var copy = EngineObject.Instantiate(template);
        var copyButton = copy.Transform.GetChild(0).GameObject.GetComponent<Button>()!;
        copyButton.Click();
        Assert.Equal(1, copy.GetComponent<PauseMenu>()!.Paused);
        // A binding left on the template's handler would have counted here instead of on the copy.
        Assert.Equal(0, handler.Paused);
        Assert.Equal(1, outside.Paused);
        // With one event object shared between the two buttons, a listener added to the copy would
        // also show up on the template.
        Assert.NotSame(button.OnClick, copyButton.OnClick);
    }

    [Fact]
    public void Slider_clamps_rounds_and_follows_a_drag()
    {
        var menu = new GameObject("Menu").AddComponent<PauseMenu>();
        var go = new GameObject("Slider", _canvas.Transform);
        // The pivot is the lower left corner here, so the slider covers x 100 to 300 and y 100 to
        // 120.
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(200, 20), new Vector2(100, 100), Vector2.Zero);
        var slider = go.AddComponent<Slider>();
        slider.MaxValue = 20;
        slider.OnValueChanged.AddBinding(menu, "Volume");
        // Above the maximum of 20, so the value becomes 20 and the change event carries 20, not
        // 25.
        slider.Value = 25;
        Assert.Equal(20, slider.Value);
        slider.Value = -3;
        Assert.Equal(0, slider.Value);
        // Clamping by comparison alone would let NaN through, as comparisons with it are false.
        // The value must stay at 0 and no event may be raised.
        slider.Value = float.NaN;
        Assert.Equal(0, slider.Value);
        slider.WholeNumbers = true;
        slider.Value = 7.6f;
        Assert.Equal(8, slider.Value);
        // Three entries for four assignments, since NaN changed nothing. The last entry is the
        // rounded 8, not the 7.6 that was assigned.
        Assert.Equal(new[] { "volume 20", "volume 0", "volume 8" }, menu.Seen);

        // press at a quarter, drag to the far right (past the end)
        Pointer(150, 610, true);
        // Screen y 610 is canvas y 110, inside the slider. x 150 is 50 of its 200 units along, a
        // quarter, and a quarter of 20 is 5.
        Assert.Equal(5, slider.Value);
        Pointer(400, 610, true);
        Assert.Equal(20, slider.Value);
        // The pointer is now 100 units past the slider's end, yet the held press still belongs to
        // the interface and is kept from the game.
        Assert.True(_f.Context.Input.PrimaryClickConsumedByUi);
    }

    [Fact]
    public void Pointer_handlers_get_down_drag_and_up()
    {
        var go = new GameObject("Stick", _canvas.Transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100), Vector2.Zero);
        go.AddComponent<Image>();
        var stick = go.AddComponent<StickProbe>();
        Pointer(150, 570, true);
        Pointer(400, 570, true); // far outside: the drag keeps going
        Pointer(400, 570, false);
        // The release comes at the point of the last drag, so it adds an "up" and no second
        // "drag".
        Assert.Equal(new[] { "down 150", "drag 400", "up 400" }, stick.Events);
    }

    /// <summary>
    /// Takes the three pointer interfaces on one component and writes x into its entries, so one
    /// list shows both the order of the events and where they happened.
    /// </summary>
    public class StickProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
    {
        public List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add($"down {e.Position.X}");
        public void OnDrag(PointerEventData e) => Events.Add($"drag {e.Position.X}");
        public void OnPointerUp(PointerEventData e) => Events.Add($"up {e.Position.X}");
    }

    [Fact]
    public void Gui_labels_are_recorded_in_the_gui_pass_and_cleared_each_frame()
    {
        var b = new GameObject("Fps").AddComponent<LabelMaker>();
        _f.Step();
        Assert.Equal(1, _f.Context.Gui.LabelCount);
        var label = _f.Context.Gui.LabelAt(0);
        Assert.Equal(("hello", 72, TextAnchor.UpperLeft), (label.Text, label.FontSize, label.Alignment));
        // The height is a whole-number division: 720 * 2 / 100 is 1440 / 100, which gives 14 and
        // not 14.4.
        Assert.Equal(new Rect(0, 0, 1280, 14), label.Area);
        // Once disabled, the behaviour records no label in the next frame, so a label that was
        // kept over from the last one would show up in the count.
        b.Enabled = false;
        _f.Step();
        Assert.Equal(0, _f.Context.Gui.LabelCount);
    }

    public class LabelMaker : Behaviour
    {
        private readonly GuiStyle _style = new() { FontSize = 72, Alignment = TextAnchor.UpperLeft };
        protected internal override void OnGUI() => Gui.Label(new Rect(0, 0, Screen.Width, Screen.Height * 2 / 100), "hello", _style);
    }

    public void Dispose() => _f.Dispose();
}
