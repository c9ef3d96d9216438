/*
 * Forwards static input queries to the InputState of the current engine context and keeps no state
 * of its own. Key, button and axis queries pass through one gate that yields null while game input
 * is blocked, which the null fallbacks turn into false or 0.
 */
using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Engine.Input;

/// <summary>Input of the current context, for game code.</summary>
public static class Keyboard
{
    private static InputState S => EngineContext.Require.Input;

    // While an overlay blocks game input (InputState.GameInputBlocked) every query reads as released.
    private static InputState? Open
    {
        get
        {
            // Read once, so the blocked flag and the returned state come from the same object.
            var s = S;
            return s.GameInputBlocked ? null : s;
        }
    }

    public static bool GetKey(KeyCode key) => Open?.GetKey(key) ?? false;
    public static bool GetKeyDown(KeyCode key) => Open?.GetKeyDown(key) ?? false;
    public static bool GetKeyUp(KeyCode key) => Open?.GetKeyUp(key) ?? false;
    public static bool GetMouseButton(int button) => Open?.GetMouseButton(button) ?? false;
    public static bool GetMouseButtonDown(int button) => Open?.GetMouseButtonDown(button) ?? false;
    public static bool GetMouseButtonUp(int button) => Open?.GetMouseButtonUp(button) ?? false;
    /// <summary>
    /// Goes through S rather than Open, so the position is still reported while game input is
    /// blocked.
    /// </summary>
    public static Vector2 MousePosition => S.MousePosition;
    public static float GetAxis(string name) => Open?.GetAxis(name) ?? 0f;
    public static bool GetButton(string name) => Open?.GetButton(name) ?? false;
    public static bool GetButtonDown(string name) => Open?.GetButtonDown(name) ?? false;
    public static bool GetButtonUp(string name) => Open?.GetButtonUp(name) ?? false;
}
