using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Engine.Input;

/// <summary>Copies device state into the engine's input at the start of each frame (the window implements it).</summary>
public interface IInputSource
{
    void Poll(InputState input, ScreenState screen);
}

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

    private sealed class NamedButton
    {
        public bool Held, WasHeld, TapRelease;
    }

    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public float MouseScroll { get; set; }

    /// <summary>Set by the UI while the pointer is over an interactive widget, so game code can leave the click alone.</summary>
    public bool PointerOverUi { get; set; }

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
        foreach (var b in _buttons.Values)
        {
            b.WasHeld = b.Held;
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

    /// <summary>Sets a named axis (-1 to 1) for this and later frames until set again.</summary>
    public void SetAxis(string name, float value)
    {
        _axes[name] = Math.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f);
    }

    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    public void SetButton(string name, bool held) => Button(name).Held = held;

    /// <summary>Presses a named button for this frame only.</summary>
    public void TapButton(string name)
    {
        var b = Button(name);
        b.Held = true;
        b.TapRelease = true;
    }

    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Held;
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Held && !b.WasHeld;
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && !b.Held && b.WasHeld;

    private NamedButton Button(string name)
    {
        if (!_buttons.TryGetValue(name, out var b)) _buttons[name] = b = new NamedButton();
        return b;
    }

    /// <summary>Releases every key and named button and centres every axis (focus loss, scene change).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        foreach (var b in _buttons.Values) b.Held = false;
        foreach (var k in _axes.Keys.ToArray()) _axes[k] = 0f;
    }
}
