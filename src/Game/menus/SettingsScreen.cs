using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Input;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Art;
using Ironshift.Game.Platform;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Menus;

/// <summary>
/// The settings screen, over any scene (opened from the main menu and from the pause dialog): sound, window,
/// interface and mouse on the first page, the controls of keyboard and mouse or of the gamepad on the second.
/// Changes apply at once and are written at once; "undo changes" puts back what was there when the screen opened;
/// "reset to defaults" resets the first page, and each device's controls reset on their own. Mouse, keyboard
/// (arrows, Tab, Enter, Esc) and gamepad (d-pad, A, B) all work it.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public const string ObjectName = "SettingsScreen";

    private enum Row { Master, Music, Effects, Mode, Resolution, Monitor, VSync, FrameCap, Quality, RenderScale, UiScale, Sensitivity, Invert, OnScreen }
    private static readonly string[] RowTitles =
    {
        "Master volume", "Music volume", "Effects volume", "Window mode", "Resolution", "Monitor",
        "Vsync", "Frame cap", "Quality", "3D resolution", "Interface scale", "Mouse sensitivity", "Invert look",
        "On-screen controls",
    };

    public GameObject? Panel;
    public GameObject? GeneralPage;
    public GameObject? ControlsPage;
    public Text? Message;
    public Text? DeviceTitle;
    public Button? ResetDeviceButton;

    /// <summary>
    /// The value labels of the first page, indexed by Row; the entries are null until Install fills
    /// them.
    /// </summary>
    private readonly Text?[] _values = new Text?[RowTitles.Length];
    /// <summary>
    /// The position in this list is the argument each slot's button passes to StartCapture, so it
    /// has to be filled in the order the buttons are numbered.
    /// </summary>
    private readonly List<(BindingSlot Slot, Text Label, Button Button)> _slotRows = new();
    private readonly List<GameObject> _deviceRows = new();
    private NavigationGroup? _navigation;
    /// <summary>
    /// Taken by Open and dropped by Close; while it is null, UndoChanges has nothing to restore.
    /// </summary>
    private Dictionary<string, object>? _snapshot;
    /// <summary>
    /// Open leaves this alone, so the controls page comes back on the device that was shown last.
    /// </summary>
    private InputDevice _device = InputDevice.KeyboardMouse;
    /// <summary>
    /// The slot waiting for its new input, or null when none is.
    /// </summary>
    private BindingSlot? _capturing;
    /// <summary>
    /// StartCapture refuses presses for ten frames after a capture ends: one that ended on frame
    /// 500 blocks through 509, and 510 is accepted. The start value of -100 lets the first press
    /// through even on frame 0.
    /// </summary>
    private int _captureEndedFrame = -100;
    /// <summary>
    /// Pad axis readings from the moment the capture began; Update measures movement against these
    /// and not against zero.
    /// </summary>
    private float[]? _restAxes;

    /// <summary>
    /// The joystick codes are cut off because pad input is read through the gamepad calls; without
    /// the limit a pad press could be bound to a keyboard slot.
    /// </summary>
    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && k < KeyCode.JoystickButton0).ToArray();
    private static readonly GamepadButton[] AllPadButtons = Enum.GetValues<GamepadButton>();

    /// <summary>Whether the screen is up (the pause key and the help sheet leave it alone then).</summary>
    public static bool IsOpen => Instance is { } s && s.Panel != null && s.Panel.ActiveSelf;

    /// <summary>True while the screen is up and on the frame it closed: the Esc that closed it is not also a pause.</summary>
    public static bool HasEscape => Instance is { } s && (s.Panel != null && s.Panel.ActiveSelf || s._closedFrame == Time.FrameCount);

    /// <summary>
    /// Starts at a value no frame has, so HasEscape does not report a close that never happened.
    /// </summary>
    private int _closedFrame = -1;

    /// <summary>The screen of the context running on this thread, or null before it is installed.</summary>
    [LiveOrNull]
    public static SettingsScreen? Instance { get => InstanceSlot<SettingsScreen>.Value; private set => InstanceSlot<SettingsScreen>.Value = value; }

    protected override void Awake() => Instance = this;

    /// <summary>True while the screen waits for the key or button to bind.</summary>
    public bool IsCapturing => _capturing != null;

    private static EngineContext Context => EngineContext.Require;

    // ---- building ----

    /// <summary>Makes the screen for this run (once); it lives across scene loads.</summary>
    public static SettingsScreen Install()
    {
        if (Instance is { } existing) return existing;

        // Above the ad layer: nothing covers the screen's own buttons.
        var canvas = UiKit.Canvas(ObjectName, sortOrder: 1100);
        var screen = canvas.GameObject.AddComponent<SettingsScreen>();
        Instance = screen; // before its wake, which a scene build defers
        EngineObject.DontDestroyOnLoad(canvas.GameObject);

        var panel = UiKit.Dialog("SettingsPanel", canvas.Transform, new Vector2(1160, 680), "SETTINGS", UiKit.Accent, "", out var box);
        // Opaque, so the pause dialog it opens over does not show through between the rows.
        box.GetComponent<Image>()!.Color = UiKit.PanelColor with { A = 1f };
        screen.Panel = panel;
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        var click = Sounds.Click;

        var generalTab = UiKit.Button("GeneralTab", box.Transform, top, new Vector2(260, 50), new Vector2(-140, -84), "GENERAL", screen, nameof(ShowGeneral), clickSound: click, fontSize: 22);
        UiKit.Button("ControlsTab", box.Transform, top, new Vector2(260, 50), new Vector2(140, -84), "CONTROLS", screen, nameof(ShowControls), clickSound: click, fontSize: 22);

        // The first page: one row a setting, its value between a step back and a step on.
        var general = UiKit.Group("GeneralPage", box.Transform).GameObject;
        screen.GeneralPage = general;
        for (int i = 0; i < RowTitles.Length; i++)
        {
            float y = -142f - i * 30f;
            UiKit.Label($"Setting{i}Title", general.Transform, top, new Vector2(360, 36), new Vector2(-300, y), RowTitles[i], 22, TextAnchor.MiddleLeft);
            var less = UiKit.Button($"Setting{i}Less", general.Transform, top, new Vector2(56, 28), new Vector2(-40, y), "<", screen, nameof(StepSetting), clickSound: click, fontSize: 24);
            Rebind(less, screen, nameof(StepSetting), i * 2);
            screen._values[i] = UiKit.Label($"Setting{i}Value", general.Transform, top, new Vector2(260, 36), new Vector2(130, y), "", 22, TextAnchor.MiddleCenter, UiKit.Accent);
            var more = UiKit.Button($"Setting{i}More", general.Transform, top, new Vector2(56, 28), new Vector2(300, y), ">", screen, nameof(StepSetting), clickSound: click, fontSize: 24);
            Rebind(more, screen, nameof(StepSetting), i * 2 + 1);
        }
        UiKit.Button("ResetDefaultsButton", general.Transform, bottom, new Vector2(300, 56), new Vector2(-330, 60), "RESET TO DEFAULTS", screen, nameof(ResetDefaults), UiKit.DangerColor, click, 20);

        // The second page: the device's slots in two columns; a press on one waits for the new key or button.
        var controls = UiKit.Group("ControlsPage", box.Transform).GameObject;
        screen.ControlsPage = controls;
        UiKit.Button("KeyboardDeviceButton", controls.Transform, top, new Vector2(300, 40), new Vector2(-160, -136), "KEYBOARD & MOUSE", screen, nameof(ShowKeyboard), clickSound: click, fontSize: 20);
        UiKit.Button("GamepadDeviceButton", controls.Transform, top, new Vector2(300, 40), new Vector2(160, -136), "GAMEPAD", screen, nameof(ShowGamepad), clickSound: click, fontSize: 20);
        screen.DeviceTitle = UiKit.Label("DeviceTitle", controls.Transform, top, new Vector2(900, 26), new Vector2(0, -172), "", 18, TextAnchor.MiddleCenter, UiKit.Accent);
        screen.ResetDeviceButton = UiKit.Button("ResetDeviceButton", controls.Transform, bottom, new Vector2(300, 56), new Vector2(-330, 60), "RESET KEYBOARD", screen, nameof(ResetDevice), UiKit.DangerColor, click, 20);

        screen.Message = UiKit.Label("SettingsMessage", box.Transform, bottom, new Vector2(1060, 28), new Vector2(0, 112), "", 19, TextAnchor.MiddleCenter, UiKit.GoodTitle);
        UiKit.Button("UndoButton", box.Transform, bottom, new Vector2(300, 56), new Vector2(0, 60), "UNDO CHANGES", screen, nameof(UndoChanges), clickSound: click, fontSize: 20);
        var back = UiKit.Button("SettingsBackButton", box.Transform, bottom, new Vector2(300, 56), new Vector2(330, 60), "BACK", screen, nameof(Close), UiKit.GoodColor, click, 24);
        UiKit.Label("SettingsHint", box.Transform, bottom, new Vector2(1100, 22), new Vector2(0, 14), "Mouse, or arrows and Enter, or the pad's d-pad and A  \u2022  Esc / B: back", 15, TextAnchor.MiddleCenter, new Color(0.7f, 0.75f, 0.82f));

        screen._navigation = UiKit.Navigation(panel, screen, nameof(Close), generalTab);
        _ = back;
        controls.SetActive(false);
        return screen;
    }

    private static void Rebind(Button button, Component target, string operation, int argument)
    {
        // The binding made with the button has to go first, or one click would call the operation
        // twice, once without its argument.
        button.OnClick.RemoveAllBindings();
        button.OnClick.AddBinding(target, operation, argument);
    }

    // ---- opening and closing ----

    /// <summary>Opens the screen on its first page and remembers the settings to undo to.</summary>
    [FixedName]
    public void Open()
    {
        if (Panel == null) return;
        // Taken before any change can be made. Calling Open again while the screen is up replaces
        // it, and undo then reaches back only to that later moment.
        _snapshot = GameSettings.Of(Context).Snapshot();
        _capturing = null;
        Say("");
        // The page is chosen and its labels filled before the panel appears, so old values are not
        // shown.
        ShowGeneral();
        Panel.SetActive(true);
    }

    [FixedName]
    public void Close()
    {
        if (_capturing != null) { CancelCapture(); return; }
        Panel.OrNull()?.SetActive(false);
        _snapshot = null;
        _closedFrame = Time.FrameCount;
    }

    [FixedName]
    public void ShowGeneral()
    {
        GeneralPage.OrNull()?.SetActive(true);
        ControlsPage.OrNull()?.SetActive(false);
        RefreshGeneral();
    }

    [FixedName]
    public void ShowControls()
    {
        GeneralPage.OrNull()?.SetActive(false);
        ControlsPage.OrNull()?.SetActive(true);
        BuildSlots();
    }

    [FixedName]
    public void ShowKeyboard() { _device = InputDevice.KeyboardMouse; ShowControls(); }
    [FixedName]
    public void ShowGamepad() { _device = InputDevice.Gamepad; ShowControls(); }

    // ---- the first page ----

    /// <summary>A press on a row's arrows: code = row * 2, plus 1 for a step on.</summary>
    [FixedName]
    public void StepSetting(int code)
    {
        var s = GameSettings.Of(Context);
        int dir = code % 2 == 1 ? 1 : -1;
        switch ((Row)(code / 2))
        {
            case Row.Master: s.MasterVolume = Math.Clamp(s.MasterVolume + 10 * dir, 0, 100); break;
            case Row.Music: s.MusicVolume = Math.Clamp(s.MusicVolume + 10 * dir, 0, 100); break;
            case Row.Effects: s.EffectsVolume = Math.Clamp(s.EffectsVolume + 10 * dir, 0, 100); break;
            case Row.Mode: s.Mode = (WindowMode)(((int)s.Mode + dir + 3) % 3); break;
            case Row.Resolution:
            {
                // From the window as it is now (dragged, maximised or fitted to the desktop), to the next size up or down.
                var (w, h) = LiveSize;
                var list = GameSettings.Resolutions;
                int at = dir > 0 ? Array.FindIndex(list, r => r.Width * r.Height > w * h) : Array.FindLastIndex(list, r => r.Width * r.Height < w * h);
                if (at < 0) at = dir > 0 ? list.Length - 1 : 0;
                s.SetResolution(list[at].Width, list[at].Height);
                break;
            }
            case Row.Monitor: s.Monitor = Math.Clamp(s.Monitor + dir, 0, Math.Max(0, Context.Screen.MonitorCount - 1)); break;
            case Row.VSync: s.VSync = !s.VSync; break;
            case Row.FrameCap:
            {
                var caps = GameSettings.FrameCaps;
                int at = Math.Max(0, Array.IndexOf(caps, s.FrameCap));
                s.FrameCap = caps[Math.Clamp(at + dir, 0, caps.Length - 1)];
                break;
            }
            case Row.Quality: s.Quality = (QualityPreset)Math.Clamp((int)(s.Quality == QualityPreset.Custom ? QualityPreset.Balanced : s.Quality) + dir, 0, (int)QualityPreset.High); break;
            case Row.RenderScale:
            {
                var scales = GameSettings.RenderScales;
                int at = Math.Max(0, Array.IndexOf(scales, s.RenderScale));
                s.RenderScale = scales[Math.Clamp(at + dir, 0, scales.Length - 1)];
                break;
            }
            case Row.UiScale: s.UiScale = Math.Clamp(s.UiScale + 5 * dir, 75, 125); break;
            case Row.Sensitivity: s.MouseSensitivity = Math.Clamp(s.MouseSensitivity + 25 * dir, 25, 300); break;
            case Row.Invert: s.InvertLook = !s.InvertLook; break;
            case Row.OnScreen: s.OnScreenControls = (OnScreenControlsMode)(((int)s.OnScreenControls + dir + 3) % 3); break;
        }
        RefreshGeneral();
    }

    private void RefreshGeneral()
    {
        var s = GameSettings.Of(Context);
        Set(Row.Master, s.MasterVolume + "%");
        Set(Row.Music, s.MusicVolume + "%");
        Set(Row.Effects, s.EffectsVolume + "%");
        Set(Row.Mode, s.Mode switch { WindowMode.Borderless => "Borderless", WindowMode.Fullscreen => "Fullscreen", _ => "Windowed" });
        var (w, h) = LiveSize;
        _shownSize = (w, h);
        Set(Row.Resolution, $"{w} x {h}");
        Set(Row.Monitor, $"{s.Monitor + 1} of {Math.Max(1, Context.Screen.MonitorCount)}");
        Set(Row.VSync, s.VSync ? "On" : "Off");
        Set(Row.FrameCap, s.FrameCap == 0 ? "Off" : s.FrameCap + " fps");
        Set(Row.Quality, s.Quality.ToString());
        Set(Row.RenderScale, s.RenderScale == GraphicsQuality.AutoScale ? "Auto" : s.RenderScale + "%");
        Set(Row.UiScale, s.UiScale + "%");
        Set(Row.Sensitivity, s.MouseSensitivity + "%");
        Set(Row.Invert, s.InvertLook ? "On" : "Off");
        Set(Row.OnScreen, GameSettings.OnScreenControlsNames[(int)s.OnScreenControls]);
    }

    private void Set(Row row, string text)
    {
        var label = _values[(int)row];
        // Assigns only when the text differs, so rows that did not change are left untouched by a
        // refresh.
        if (label != null && label.Value != text) label.Value = text;
    }

    [FixedName]
    public void ResetDefaults()
    {
        // The snapshot is kept, so UndoChanges can still bring back the values from before the
        // reset.
        GameSettings.Of(Context).ResetToDefaults();
        RefreshGeneral();
        Say("Sound, window, interface and mouse are back to their defaults");
    }

    [FixedName]
    public void UndoChanges()
    {
        // The wait ends first, so that a later key press is not bound on top of the restored
        // settings. Its "Nothing changed" message is overwritten by the one at the end.
        if (_capturing != null) CancelCapture();
        if (_snapshot != null) GameSettings.Of(Context).Restore(_snapshot);
        RefreshGeneral();
        // An open controls page is rebuilt so that its labels follow the bindings now in force.
        if (ControlsPage != null && ControlsPage.ActiveSelf) BuildSlots();
        Say("Every change since the screen opened is undone");
    }

    // ---- the controls page ----

    private void BuildSlots()
    {
        if (ControlsPage == null) return;
        foreach (var row in _deviceRows)
        {
            row.SetActive(false); // out of sight and out of reach at once; removed at the frame's end
            Destroy(row);
        }
        _deviceRows.Clear();
        // Cleared together with the row objects, so that list positions start at 0 again and match
        // the numbers given to the new buttons.
        _slotRows.Clear();
        var rebinding = ControlsRebinding.Of(Context);
        var slots = rebinding.Slots(_device);
        // Rounds up, so an odd slot goes to the left column: 7 slots give 4 on the left and 3 on
        // the right, and slot 4 starts the right column at row 4 % 4 = 0. With no slots the loop,
        // and with it the remainder by 0, is not reached.
        int perColumn = (slots.Count + 1) / 2;
        var top = new Vector2(0.5f, 1f);
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            float x = i < perColumn ? -270f : 270f;
            float y = -204f - (i % perColumn) * 27f;
            var button = UiKit.Button($"Slot_{slot.Name}{SideName(slot)}", ControlsPage.Transform, top, new Vector2(520, 25), new Vector2(x, y), "",
                this, nameof(StartCapture), new Color(0.12f, 0.16f, 0.22f), Sounds.Click, 17);
            // The index equals the slot's place in _slotRows, because each pass of this loop adds
            // exactly one entry there.
            Rebind(button, this, nameof(StartCapture), i);
            // Fetched before the second label is added under the same button, while the button's
            // own caption is the text to be found.
            var action = button.GetComponentInChildren<Text>()!;
            action.Alignment = TextAnchor.MiddleLeft;
            action.Value = "   " + ActionName(slot);
            // The bound input in a column of its own, so the names line up.
            var bound = UiKit.Label($"Slot_{slot.Name}{SideName(slot)}Bound", button.Transform, new Vector2(0f, 0.5f), new Vector2(300, 25), new Vector2(210, 0), "", 17,
                TextAnchor.MiddleLeft);
            // Keeps the label from catching the pointer, so a click on the bound input still
            // reaches the button beneath it.
            bound.RaycastTarget = false;
            _deviceRows.Add(button.GameObject);
            _slotRows.Add((slot, bound, button));
        }
        // The bound labels were created empty; this fills them.
        RefreshSlots();
        if (DeviceTitle != null)
            DeviceTitle.Value = $"{ControlsRebinding.DeviceName(_device).ToUpperInvariant()}: choose an action, then press its new {(_device == InputDevice.Gamepad ? "button" : "key")}";
        if (ResetDeviceButton != null)
            ResetDeviceButton.GetComponentInChildren<Text>()!.Value = _device == InputDevice.Gamepad ? "RESET GAMEPAD" : "RESET KEYBOARD";
    }

    /// <summary>
    /// Tells the two directions of one axis apart in object names, since both slots carry the same
    /// Name; a slot with side 0 gets no suffix.
    /// </summary>
    private static string SideName(BindingSlot slot) => slot.Side < 0 ? "_Minus" : slot.Side > 0 ? "_Plus" : "";

    private void RefreshSlots()
    {
        var rebinding = ControlsRebinding.Of(Context);
        foreach (var (slot, label, _) in _slotRows)
        {
            // With no capture running, _capturing is null and equals no slot, so every row shows
            // its binding.
            string bound = _capturing == slot
                ? (_device == InputDevice.Gamepad ? "press a button (Esc / Back cancels)..." : "press a key (Esc cancels)...")
                : rebinding.Label(slot);
            if (label.Value != bound) label.Value = bound;
            label.Color = _capturing == slot ? UiKit.Accent : Color.White;
        }
    }

    private static string ActionName(BindingSlot slot)
    {
        // The four axis names read differently by side: negative, positive, or 0 for the whole
        // axis in one slot. A name without a case is shown as it is.
        string name = slot.Name switch
        {
            GameBindings.Horizontal => slot.Side < 0 ? "Move left" : slot.Side > 0 ? "Move right" : "Move left / right",
            GameBindings.Vertical => slot.Side < 0 ? "Move back" : slot.Side > 0 ? "Move forward" : "Move forward / back",
            GameBindings.H1 => slot.Side < 0 ? "Look left" : slot.Side > 0 ? "Look right" : "Look left / right",
            GameBindings.V1 => slot.Side < 0 ? "Look down" : slot.Side > 0 ? "Look up" : "Look up / down",
            GameBindings.GroundPunch => "Fire",
            GameBindings.Kick => "Kick",
            GameBindings.Fly => "Take off",
            GameBindings.CarPick => "Pick up a car",
            GameBindings.CarThrow => "Throw the car",
            GameBindings.Brake => "Handbrake",
            GameBindings.Help => "Controls sheet",
            _ => slot.Name,
        };
        return name;
    }

    /// <summary>A press on a slot: the next key (or pad input) becomes its binding.</summary>
    public void StartCapture(int index)
    {
        // Enter on the focused slot while it waits is the key being bound, not a new press.
        if (_capturing != null || index < 0 || index >= _slotRows.Count || Time.FrameCount - _captureEndedFrame < 10) return;
        _capturing = _slotRows[index].Slot;
        _restAxes = new float[InputState.GamepadAxisCount];
        // A stick or trigger may not rest at exactly 0. With a rest reading of 0.1, Update accepts
        // the axis only above 0.7 or below -0.5.
        for (int a = 0; a < _restAxes.Length; a++) _restAxes[a] = Context.Input.GetGamepadAxis((GamepadAxis)a);
        Say($"{ActionName(_capturing.Value)}: waiting for the new {(_device == InputDevice.Gamepad ? "button" : "key")}");
        RefreshSlots();
    }

    private void CancelCapture()
    {
        // The binding itself is not touched; only the wait ends, and the frame is noted so that
        // the same press cannot start a new one.
        _capturing = null;
        _captureEndedFrame = Time.FrameCount;
        Say("Nothing changed");
        RefreshSlots();
    }

    [FixedName]
    public void ResetDevice()
    {
        ControlsRebinding.Of(Context).ResetDevice(_device);
        // The rows stay as they are and only their labels are read again; the other device's
        // controls are not reset.
        RefreshSlots();
        Say($"The {ControlsRebinding.DeviceName(_device)} controls are back to their defaults");
    }

    /// <summary>The window's size as it is, not as it was stored.</summary>
    private static (int Width, int Height) LiveSize => (Context.Screen.Width, Context.Screen.Height);

    private (int, int) _shownSize;

    protected override void Update()
    {
        // The resolution row follows the window while the screen is up (resized by hand, fitted to the desktop).
        if (GeneralPage != null && GeneralPage.ActiveInHierarchy && LiveSize != _shownSize) RefreshGeneral();
        if (_capturing is not { } slot) return;
        var input = Context.Input;
        if (input.GetKeyDown(KeyCode.Escape) || input.GetGamepadButtonDown(GamepadButton.Back)) { CancelCapture(); return; }
        BoundInput? got = null;
        if (slot.Device == InputDevice.KeyboardMouse)
        {
            foreach (var k in AllKeys)
                if (input.GetKeyDown(k)) { got = BoundInput.OfKey(k); break; }
        }
        else
        {
            bool axisSlot = slot.Side == 0 && ControlsRebinding.Of(Context).InputsOf(slot) is { Count: > 0 } held && held[0].PadAxis is { } pa && pa <= GamepadAxis.RightY;
            if (!axisSlot)
                foreach (var b in AllPadButtons)
                    if (input.GetGamepadButtonDown(b)) { got = BoundInput.OfPad(b); break; }
            for (int a = 0; a < InputState.GamepadAxisCount && got == null; a++)
            {
                var axis = (GamepadAxis)a;
                bool trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
                if (trigger == axisSlot) continue;
                if (Math.Abs(input.GetGamepadAxis(axis) - _restAxes![a]) > 0.6f) got = BoundInput.OfPadAxis(axis);
            }
        }
        if (got is not { } chosen) return;

        var result = ControlsRebinding.Of(Context).Rebind(slot, chosen);
        _capturing = null;
        _captureEndedFrame = Time.FrameCount;
        string bound = ControlsRebinding.InputName(chosen);
        Say(result.Displaced is { } other
            ? $"{ActionName(slot)} is now on {bound}; it was {ActionName(other)}'s, which now uses {(result.DisplacedNow.IsEmpty ? "nothing" : ControlsRebinding.InputName(result.DisplacedNow))}"
            : $"{ActionName(slot)} is now on {bound}");
        RefreshSlots();
    }

    private void Say(string text)
    {
        // There is one message line: each text replaces the last, and Open clears it with an empty
        // one.
        if (Message != null) Message.Value = text;
    }
}
