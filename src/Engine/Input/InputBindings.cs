namespace Ironshift.Engine.Input;

/// <summary>Axes of gamepad 0. Sticks run -1..1 with +Y up; triggers 0..1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>Buttons of gamepad 0, by their position on an Xbox-style pad.</summary>
public enum GamepadButton
{
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, Guide, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>A named axis: keys towards -1 and +1, and a pad axis.</summary>
public sealed record AxisBinding(string Name, KeyCode[] NegativeKeys, KeyCode[] PositiveKeys, GamepadAxis PadAxis, string Keyboard, string Gamepad);

/// <summary>A named button: keys (and mouse buttons), pad buttons and optionally a pad trigger.</summary>
public sealed record ButtonBinding(string Name, KeyCode[] Keys, GamepadButton[] PadButtons, GamepadAxis? PadTrigger, string Keyboard, string Gamepad);

/// <summary>
/// A controls table: named axes and buttons bound to keys, mouse buttons and pad 0. Every frame (after the
/// devices, the input script and the interface's pointer step, before behaviours) the context's table turns keys
/// and pad into the named axes and buttons, which combine with what on-screen controls and scripts set: the
/// larger magnitude wins for an axis, either holds a button. A primary click that the interface took never fires
/// a button bound to the mouse. The table belongs to one engine context; the game brings its own.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Stick travel below this reads as 0; the rest is rescaled to reach 1.</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>Trigger travel at which a trigger counts as pressed.</summary>
    public const float TriggerThreshold = 0.5f;

    public List<AxisBinding> Axes { get; } = new();
    public List<ButtonBinding> Buttons { get; } = new();

    public InputBindings Add(AxisBinding axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        Axes.Add(axis);
        return this;
    }

    public InputBindings Add(ButtonBinding button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Buttons.Add(button);
        return this;
    }

    /// <summary>Frame start: the device layer of every bound name.</summary>
    internal void Apply(InputState input)
    {
        bool pad = input.GamepadConnected;
        var axes = Axes;
        for (int i = 0; i < axes.Count; i++)
        {
            var a = axes[i];
            float v = 0f;
            if (AnyHeld(input, a.PositiveKeys, false)) v += 1f;
            if (AnyHeld(input, a.NegativeKeys, false)) v -= 1f;
            if (pad)
            {
                float stick = DeadZone(input.GetGamepadAxis(a.PadAxis));
                if (Math.Abs(stick) > Math.Abs(v)) v = stick;
            }
            input.SetDeviceAxis(a.Name, v);
        }
        var buttons = Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            bool held = AnyHeld(input, b.Keys, input.PrimaryClickConsumedByUi);
            if (pad && !held)
            {
                for (int j = 0; j < b.PadButtons.Length && !held; j++) held = input.GetGamepadButton(b.PadButtons[j]);
                if (!held && b.PadTrigger is { } trigger) held = input.GetGamepadAxis(trigger) >= TriggerThreshold;
            }
            input.SetDeviceButton(b.Name, held);
        }
    }

    private static bool AnyHeld(InputState input, KeyCode[] keys, bool primaryTakenByUi)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] == KeyCode.Mouse0 && primaryTakenByUi) continue;
            if (input.GetKey(keys[i])) return true;
        }
        return false;
    }

    public static float DeadZone(float v)
    {
        float m = Math.Abs(v);
        if (m < StickDeadZone) return 0f;
        return Math.Sign(v) * Math.Min(1f, (m - StickDeadZone) / (1f - StickDeadZone));
    }
}
