using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Raylib_cs;
using EPad = Ironshift.Engine.Input.GamepadButton;
using RPad = Raylib_cs.GamepadButton;
using RAxis = Raylib_cs.GamepadAxis;
using EAxis = Ironshift.Engine.Input.GamepadAxis;

namespace Ironshift.Desktop;

/// <summary>
/// Copies the window's keyboard, mouse and gamepad 0 into the engine's input at the start of each frame, and
/// the window size into the screen. Losing focus releases everything held, so no key sticks down.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    // Mouse presses raylib misses (pressed and released between two frames); null where the system shows none.
    private readonly IPressWatch? _presses = DesktopPlatform.Current.StartPressWatch();

    private const int Pad = 0;

    private static readonly (KeyCode Engine, KeyboardKey Raylib)[] Keys = BuildKeyTable();

    private static readonly (EPad Engine, RPad Raylib)[] PadButtons =
    {
        (EPad.A, RPad.RightFaceDown), (EPad.B, RPad.RightFaceRight), (EPad.X, RPad.RightFaceLeft), (EPad.Y, RPad.RightFaceUp),
        (EPad.LeftBumper, RPad.LeftTrigger1), (EPad.RightBumper, RPad.RightTrigger1),
        (EPad.Back, RPad.MiddleLeft), (EPad.Start, RPad.MiddleRight), (EPad.Guide, RPad.Middle),
        (EPad.LeftStick, RPad.LeftThumb), (EPad.RightStick, RPad.RightThumb),
        (EPad.DpadUp, RPad.LeftFaceUp), (EPad.DpadDown, RPad.LeftFaceDown), (EPad.DpadLeft, RPad.LeftFaceLeft), (EPad.DpadRight, RPad.LeftFaceRight),
    };

    private bool _hadFocus = true;
    private bool _cursorHeld;

    // raylib key number to engine key, for the queue of keys pressed this frame.
    private static readonly KeyCode[] EngineKeyOf = BuildReverseTable();

    private static KeyCode[] BuildReverseTable()
    {
        var t = new KeyCode[512];
        foreach (var (engine, raylib) in Keys) if ((uint)raylib < (uint)t.Length) t[(int)raylib] = engine;
        return t;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var t = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
        };
        for (int i = 0; i < 26; i++) t.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) t.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) t.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) t.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return t.ToArray();
    }

    /// <summary>Adds SDL-style mappings (for pads that GLFW sees but does not know). Bad text is ignored by raylib.</summary>
    public static void SetGamepadMappings(string mappings)
    {
        if (!string.IsNullOrWhiteSpace(mappings)) Raylib.SetGamepadMappings(mappings);
    }

    /// <summary>The button as raylib holds it, or a one-frame click when a press and its release both came and went
    /// since the last frame over the window (raylib then shows neither).</summary>
    private void MouseButtonState(InputState input, KeyCode key, MouseButton button, int watchButton, ScreenState screen)
    {
        bool down = Raylib.IsMouseButtonDown(button);
        var p = input.MousePosition;
        // A held pointer (mouse look) is always over the window.
        bool over = _cursorHeld || p.X >= 0 && p.Y >= 0 && p.X < screen.Width && p.Y < screen.Height;
        if (!down && !Raylib.IsMouseButtonReleased(button) && _presses != null && over &&
            _presses.Presses[watchButton] > 0 && _presses.Releases[watchButton] > 0)
            input.TapKey(key);
        else
            input.SetKey(key, down);
    }

    public void Dispose() => _presses?.Dispose();

    /// <summary>Hides and holds the pointer for mouse look, or gives it back, when the game's wish changes.</summary>
    private void HoldCursor(bool hold)
    {
        if (hold == _cursorHeld) return;
        _cursorHeld = hold;
        if (hold) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }

    public void Poll(InputState input, ScreenState screen)
    {
        screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        screen.Height = Math.Max(1, Raylib.GetScreenHeight());

        _presses?.Poll();
        bool focus = Raylib.IsWindowFocused();
        HoldCursor(focus && input.CursorLocked);
        if (!focus)
        {
            if (_hadFocus) input.ReleaseAll();
            _hadFocus = false;
            return;
        }
        _hadFocus = true;

        bool keyboardUsed = false;
        for (int i = 0; i < Keys.Length; i++)
        {
            bool down = Raylib.IsKeyDown(Keys[i].Raylib);
            input.SetKey(Keys[i].Engine, down);
            keyboardUsed |= down;
        }
        // A key pressed and released between two frames shows only in raylib's queue of presses: it still counts,
        // held for this frame and let go at the next.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            keyboardUsed = true;
            if ((uint)k < (uint)EngineKeyOf.Length && EngineKeyOf[k] != KeyCode.None && !input.GetKey(EngineKeyOf[k])) input.TapKey(EngineKeyOf[k]);
        }
        input.MousePosition = Raylib.GetMousePosition();
        MouseButtonState(input, KeyCode.Mouse0, MouseButton.Left, 1, screen);
        MouseButtonState(input, KeyCode.Mouse1, MouseButton.Right, 3, screen);
        MouseButtonState(input, KeyCode.Mouse2, MouseButton.Middle, 2, screen);
        var delta = Raylib.GetMouseDelta();
        input.MouseDelta = new System.Numerics.Vector2(delta.X, input.InvertLook ? -delta.Y : delta.Y) * input.MouseSensitivity;
        input.MouseScroll = Raylib.GetMouseWheelMove();
        if (keyboardUsed || delta != System.Numerics.Vector2.Zero || input.GetKey(KeyCode.Mouse0) || input.GetKey(KeyCode.Mouse1))
            input.LastDevice = InputDevice.KeyboardMouse;

        bool pad = Raylib.IsGamepadAvailable(Pad);
        input.GamepadConnected = pad;
        if (!pad) return;
        float look = input.InvertLook ? 1f : -1f;
        input.SetGamepadAxis(EAxis.LeftX, Raylib.GetGamepadAxisMovement(Pad, RAxis.LeftX));
        input.SetGamepadAxis(EAxis.LeftY, -Raylib.GetGamepadAxisMovement(Pad, RAxis.LeftY));   // engine sticks: +Y up
        input.SetGamepadAxis(EAxis.RightX, Raylib.GetGamepadAxisMovement(Pad, RAxis.RightX));
        input.SetGamepadAxis(EAxis.RightY, look * Raylib.GetGamepadAxisMovement(Pad, RAxis.RightY));
        // raylib triggers rest at -1; the engine's run 0..1
        input.SetGamepadAxis(EAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(Pad, RAxis.LeftTrigger) + 1f) * 0.5f);
        input.SetGamepadAxis(EAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(Pad, RAxis.RightTrigger) + 1f) * 0.5f);
        bool padUsed = false;
        for (int i = 0; i < PadButtons.Length; i++)
        {
            bool down = Raylib.IsGamepadButtonDown(Pad, PadButtons[i].Raylib);
            input.SetGamepadButton(PadButtons[i].Engine, down);
            padUsed |= down;
        }
        for (int a = 0; a < 4 && !padUsed; a++) padUsed = Math.Abs(input.GetGamepadAxis((EAxis)a)) > 0.5f;
        if (padUsed) input.LastDevice = InputDevice.Gamepad;
    }
}
