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
/// The desktop controls in one table. Every frame (after the devices, the input script and the interface's
/// pointer step, before behaviours) the table turns keys and pad 0 into the named axes and buttons, which
/// combine with what on-screen controls and scripts set: the larger magnitude wins for an axis, either holds a
/// button. A primary click that the interface took never fires a button bound to the mouse.
/// </summary>
public static class InputBindings
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string H1 = "H1";
    public const string V1 = "V1";
    public const string Jump = "Jump";
    public const string Kick = "kick";
    public const string Crouch = "Crouch";
    public const string Sprint = "Sprint";
    public const string GroundPunch = "GroundPunch";
    public const string Transform = "Transform";
    public const string Fly = "Fly";
    public const string Land = "Land";
    public const string Pause = "Pause";
    public const string Help = "Help";

    /// <summary>Stick travel below this reads as 0; the rest is rescaled to reach 1.</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>Trigger travel at which a trigger counts as pressed.</summary>
    public const float TriggerThreshold = 0.5f;

    private static KeyCode[] K(params KeyCode[] keys) => keys;
    private static GamepadButton[] P(params GamepadButton[] buttons) => buttons;

    public static IReadOnlyList<AxisBinding> Axes { get; } = new AxisBinding[]
    {
        new(Horizontal, K(KeyCode.A, KeyCode.LeftArrow), K(KeyCode.D, KeyCode.RightArrow), GamepadAxis.LeftX, "A / D, Left / Right", "left stick"),
        new(Vertical, K(KeyCode.S, KeyCode.DownArrow), K(KeyCode.W, KeyCode.UpArrow), GamepadAxis.LeftY, "S / W, Down / Up", "left stick"),
        new(H1, K(KeyCode.J), K(KeyCode.L), GamepadAxis.RightX, "J / L", "right stick"),
        new(V1, K(KeyCode.K), K(KeyCode.I), GamepadAxis.RightY, "K / I", "right stick"),
    };

    public static IReadOnlyList<ButtonBinding> Buttons { get; } = new ButtonBinding[]
    {
        new(Jump, K(KeyCode.Space), P(GamepadButton.A), null, "Space", "A"),
        new(Kick, K(KeyCode.F), P(GamepadButton.B), null, "F", "B"),
        new(Crouch, K(KeyCode.C), P(GamepadButton.Y), null, "C", "Y"),
        new(Sprint, K(KeyCode.LeftShift), P(GamepadButton.LeftBumper), null, "Left Shift", "left bumper"),
        new(GroundPunch, K(KeyCode.Mouse0, KeyCode.LeftControl), P(), GamepadAxis.RightTrigger, "left mouse, Left Ctrl", "right trigger"),
        new(Transform, K(KeyCode.T), P(GamepadButton.X), null, "T", "X"),
        new(Fly, K(KeyCode.G), P(GamepadButton.Y), null, "G", "Y"),
        new(Land, K(KeyCode.G), P(GamepadButton.Y), null, "G", "Y"),
        new(Pause, K(KeyCode.Escape), P(GamepadButton.Start), null, "Esc", "Start"),
        new(Help, K(KeyCode.F1), P(), null, "F1", ""),
    };

    /// <summary>Frame start: the device layer of every bound name.</summary>
    internal static void Apply(InputState input)
    {
        bool pad = input.GamepadConnected;
        var axes = (AxisBinding[])Axes;
        for (int i = 0; i < axes.Length; i++)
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
        var buttons = (ButtonBinding[])Buttons;
        for (int i = 0; i < buttons.Length; i++)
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
