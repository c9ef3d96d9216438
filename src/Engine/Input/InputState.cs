using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Engine.Input;

/// <summary>Copies device state into the engine's input at the start of each frame (the window implements it).</summary>
public interface IInputSource
{
    void Poll(InputState input, ScreenState screen);
}

/// <summary>The kind of device the player used last, so prompts can name its keys or buttons.</summary>
public enum InputDevice { KeyboardMouse, Gamepad }

/// <summary>
/// Keys, mouse and named axes and buttons for one frame. "Down" and "up" hold for exactly the frame in which
/// the change was seen. Named values are set by the device bindings, by on-screen controls and by scripts.
/// </summary>
public sealed class InputState
{
    public const int KeySlots = 512;

    private readonly bool[] _keys = new bool[KeySlots];
    private readonly bool[] _previousKeys = new bool[KeySlots];
    private readonly bool[] _tapRelease = new bool[KeySlots];
    private readonly Dictionary<string, NamedButton> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _deviceAxes = new(StringComparer.Ordinal);
    private readonly float[] _padAxes = new float[GamepadAxisCount];
    private readonly bool[] _padButtons = new bool[GamepadButtonCount];
    private readonly bool[] _previousPadButtons = new bool[GamepadButtonCount];

    public const int GamepadAxisCount = 6;
    public const int GamepadButtonCount = 15;

    private sealed class NamedButton
    {
        public bool Held, WasHeld, TapRelease;
        public bool DeviceHeld;   // from the bindings table, recomputed each frame
        public bool Any => Held || DeviceHeld;
    }

    /// <summary>The device the player touched last (set by the input source).</summary>
    public InputDevice LastDevice { get; set; }

    /// <summary>How far the mouse turns the view (1 = as the mouse moves); applied by the input source to
    /// <see cref="MouseDelta"/>.</summary>
    public float MouseSensitivity { get; set; } = 1f;

    /// <summary>Looking up and down inverted, for the mouse and the right stick (applied by the input source).</summary>
    public bool InvertLook { get; set; }

    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public float MouseScroll { get; set; }

    /// <summary>Asked for by the game: while true the window hides the pointer and holds it, so mouse movement
    /// reaches <see cref="MouseDelta"/> without the pointer leaving the window (mouse look). The window applies a
    /// change at the start of the next frame and lets go whenever it loses focus.</summary>
    public bool CursorLocked { get; set; }

    /// <summary>Set by the UI while the pointer is over an interactive widget, so game code can leave the click alone.</summary>
    public bool PointerOverUi { get; set; }

    /// <summary>While set (a full-window overlay such as an advertisement is up), game code reading input through
    /// <see cref="Keyboard"/> sees no keys, buttons or axes; the interface still gets the pointer, so the overlay's
    /// own buttons work. Keys held meanwhile are still tracked, so lifting the block starts no false presses.</summary>
    public bool GameInputBlocked { get; set; }

    /// <summary>Set by the UI when it consumed this frame's primary click.</summary>
    public bool PrimaryClickConsumedByUi { get; set; }

    /// <summary>Frame step 1: what was held becomes "previous" so that edges can be seen.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_keys, _previousKeys, KeySlots);
        for (int i = 0; i < KeySlots; i++)
        {
            if (!_tapRelease[i]) continue;
            _tapRelease[i] = false;
            _keys[i] = false;
        }
        Array.Copy(_padButtons, _previousPadButtons, GamepadButtonCount);
        foreach (var b in _buttons.Values)
        {
            b.WasHeld = b.Any;
            if (b.TapRelease) { b.TapRelease = false; b.Held = false; }
        }
        MouseDelta = Vector2.Zero;
        MouseScroll = 0f;
        PrimaryClickConsumedByUi = false;
    }

    // ---- keys ----

    public void SetKey(KeyCode key, bool held)
    {
        int i = (int)key;
        if ((uint)i < KeySlots) _keys[i] = held;
    }

    /// <summary>Presses the key for this frame and releases it at the start of the next one.</summary>
    public void TapKey(KeyCode key)
    {
        int i = (int)key;
        if ((uint)i >= KeySlots) return;
        _keys[i] = true;
        _tapRelease[i] = true;
    }

    public bool GetKey(KeyCode key) => (uint)key < KeySlots && _keys[(int)key];
    public bool GetKeyDown(KeyCode key) => (uint)key < KeySlots && _keys[(int)key] && !_previousKeys[(int)key];
    public bool GetKeyUp(KeyCode key) => (uint)key < KeySlots && !_keys[(int)key] && _previousKeys[(int)key];

    public bool AnyKey
    {
        get
        {
            foreach (var k in _keys) if (k) return true;
            return false;
        }
    }

    /// <summary>Mouse buttons 0 (primary), 1 (secondary), 2 (middle).</summary>
    public bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);
    public bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);
    public bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    // ---- named axes and buttons ----

    // ---- gamepad 0 ----

    /// <summary>True while a gamepad is connected (set by the input source).</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Sticks -1..1 with +Y up (forward); triggers 0 (released) to 1.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis < GamepadAxisCount) _padAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < GamepadAxisCount ? _padAxes[(int)axis] : 0f;

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        if ((uint)button < GamepadButtonCount) _padButtons[(int)button] = held;
    }

    public bool GetGamepadButton(GamepadButton button) => (uint)button < GamepadButtonCount && _padButtons[(int)button];
    public bool GetGamepadButtonDown(GamepadButton button) => (uint)button < GamepadButtonCount && _padButtons[(int)button] && !_previousPadButtons[(int)button];

    // ---- the bindings' device layer ----

    /// <summary>Frame start, after the devices, the script and the interface: the bindings table turns keys and
    /// pad into named values.</summary>
    internal void ApplyBindings(InputBindings table) => table.Apply(this);

    /// <summary>The device part of a named axis, recomputed every frame by the bindings.</summary>
    internal void SetDeviceAxis(string name, float value) => _deviceAxes[name] = Math.Clamp(value, -1f, 1f);

    internal void SetDeviceButton(string name, bool held) => Button(name).DeviceHeld = held;

    /// <summary>Sets a named axis (-1 to 1) for this and later frames until set again. On-screen controls and
    /// scripts set axes here; the devices' value for the same name combines with it (the larger magnitude wins).</summary>
    public void SetAxis(string name, float value)
    {
        _axes[name] = Math.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f);
    }

    public float GetAxis(string name)
    {
        float a = _axes.TryGetValue(name, out var v) ? v : 0f;
        float d = _deviceAxes.TryGetValue(name, out var w) ? w : 0f;
        return Math.Abs(d) > Math.Abs(a) ? d : a;
    }

    /// <summary>Holds or releases a named button (on-screen buttons, scripts); held if this or a bound device holds it.</summary>
    public void SetButton(string name, bool held) => Button(name).Held = held;

    /// <summary>Presses a named button for this frame only.</summary>
    public void TapButton(string name)
    {
        var b = Button(name);
        b.Held = true;
        b.TapRelease = true;
    }

    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Any;
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Any && !b.WasHeld;
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && !b.Any && b.WasHeld;

    private NamedButton Button(string name)
    {
        if (!_buttons.TryGetValue(name, out var b)) _buttons[name] = b = new NamedButton();
        return b;
    }

    /// <summary>Releases every key and named button and centres every axis (focus loss, scene change).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_padButtons);
        Array.Clear(_padAxes);
        foreach (var b in _buttons.Values) b.Held = b.DeviceHeld = false;
        foreach (var k in _axes.Keys.ToArray()) _axes[k] = 0f;
        foreach (var k in _deviceAxes.Keys.ToArray()) _deviceAxes[k] = 0f;
    }
}
