using System.Text;
using Ironshift.Engine.Input;
using Ironshift.Game.Platform;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Dressing;

/// <summary>The machine's three forms, as the prompts tell them apart.</summary>
public enum MachineForm { Robot, Vehicle, Helicopter }

/// <summary>One line of the controls sheet: what it does, the keys and mouse, the gamepad; and a short label for the
/// on-screen hint.</summary>
public readonly record struct PromptRow(string Action, string Keys, string Pad, string Hint);

/// <summary>
/// What each control does in each form, worded from the controls table in force and the helicopter panel's keys,
/// so the help sheet and the hints always name the key that is really bound. Two-way rows name the keys in the
/// order the action reads ("forward / back": the key for forward first).
/// </summary>
public static class ControlPrompts
{
    /// <summary>
    /// Indexed by the same number that Section takes, so a new or moved section has to change in
    /// both places.
    /// </summary>
    public static readonly string[] SectionTitles = { "ON FOOT", "VEHICLE", "HELICOPTER", "ANY TIME" };

    /// <summary>The rows of one section: 0 on foot, 1 vehicle, 2 helicopter, 3 any time.</summary>
    public static List<PromptRow> Section(InputBindings table, int section) => section switch
    {
        0 => Robot(table),
        1 => Vehicle(table),
        2 => Helicopter(table),
        _ => AnyTime(table),
    };

    /// <summary>
    /// The cast relies on MachineForm's order matching the cases of Section (Robot 0, Vehicle 1,
    /// Helicopter 2); reordering the enum would give a form another form's rows without any error.
    /// </summary>
    public static List<PromptRow> Rows(InputBindings table, MachineForm form) => Section(table, (int)form);

    private static List<PromptRow> Robot(InputBindings t) => new()
    {
        TwoWay(t, GameBindings.Vertical, "Walk forward / back", "Walk"),
        TwoWay(t, GameBindings.Horizontal, "Step left / right", "Strafe", negativeFirst: true),
        With(TwoWay(t, GameBindings.H1, "Look left / right", "Look", negativeFirst: true), "mouse, "),
        TwoWay(t, GameBindings.V1, "Look up / down", ""),
        Button(t, GameBindings.GroundPunch, "Fire", "Fire"),
        Button(t, GameBindings.Jump, "Jump", "Jump"),
        Button(t, GameBindings.Kick, "Kick", "Kick"),
        Button(t, GameBindings.Crouch, "Crouch (press again to stand)", ""),
        Button(t, GameBindings.Sprint, "Sprint", ""),
        Button(t, GameBindings.CarPick, "Pick up the car below", ""),
        Button(t, GameBindings.CarThrow, "Throw the car", ""),
        Button(t, GameBindings.Transform, "Transform into the vehicle", "Transform"),
        Button(t, GameBindings.Fly, "Take off", "Take off"),
        new("Free the pointer, show buttons", KeyName(PointerKeys.Default.FreeKey), "-", ""),
    };

    private static List<PromptRow> Vehicle(InputBindings t) => new()
    {
        TwoWay(t, GameBindings.Vertical, "Accelerate / brake, reverse", "Drive"),
        TwoWay(t, GameBindings.Horizontal, "Steer left / right", "Steer", negativeFirst: true),
        Button(t, GameBindings.Brake, "Handbrake", "Handbrake"),
        Button(t, GameBindings.GroundPunch, "Fire", "Fire"),
        Button(t, GameBindings.Fly, "Take off", "Take off"),
        Button(t, GameBindings.Transform, "Transform back into the robot", "Robot"),
    };

    private static List<PromptRow> Helicopter(InputBindings t)
    {
        var panel = HelicopterKeys.Default;
        var climbAxis = Axis(t, GameBindings.V1);
        var moveV = Axis(t, GameBindings.Vertical);
        var moveH = Axis(t, GameBindings.Horizontal);
        return new List<PromptRow>
        {
            // The climb stick climbs and dives; with no stick held the engine settles back to a hover every step,
            // so the panel's engine keys only tell while a stick is held (the climb stick, or back).
            new("Climb / dive", climbAxis != null ? Pair(First(climbAxis.PositiveKeys), First(climbAxis.NegativeKeys)) : "-",
                climbAxis != null ? PadAxisName(climbAxis.PadAxis) : "-", "Climb"),
            new("Engine up / down (stick held)", Pair(panel.SpeedUp, panel.SpeedDown), "-", ""),
            new("Fly forward / back", Pair(panel.Forward, panel.Back), moveV != null ? PadAxisName(moveV.PadAxis) : "-", "Fly"),
            new("Slide and turn left / right", Pair(panel.Left, panel.Right), moveH != null ? PadAxisName(moveH.PadAxis) : "-", "Slide"),
            new("Turn on the spot left / right", Pair(panel.TurnLeft, panel.TurnRight), "-", "Spin"),
            With(TwoWay(t, GameBindings.H1, "Turn left / right", "Turn", negativeFirst: true), "mouse, "),
            Button(t, GameBindings.GroundPunch, "Fire", "Fire"),
            Button(t, GameBindings.Land, "Land", "Land"),
        };
    }

    private static List<PromptRow> AnyTime(InputBindings t) => new()
    {
        Button(t, GameBindings.Pause, "Pause", ""),
        Button(t, GameBindings.Help, "Show / hide this sheet", "All controls"),
        Button(t, GameBindings.Profile, "Show / hide the frame profile", ""),
    };

    /// <summary>The one-line hint for a form: the short labels with their keys, or with the pad's buttons for a
    /// player on the gamepad.</summary>
    public static string Hint(InputBindings table, MachineForm form, bool gamepad = false)
    {
        // The form's rows come first and the any-time rows last, giving for example "Walk W / S
        // Strafe A / D" and so on.
        var sb = new StringBuilder();
        foreach (var row in Rows(table, form)) Append(sb, row, gamepad);
        foreach (var row in AnyTime(table)) Append(sb, row, gamepad);
        return sb.ToString();
    }

    /// <summary>The hint while the machine transforms: what is going on, then the keys that work at any time.</summary>
    public static string TransformingHint(InputBindings table, string what, bool gamepad = false)
    {
        var sb = new StringBuilder(what);
        foreach (var row in AnyTime(table)) Append(sb, row, gamepad);
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, PromptRow row, bool gamepad)
    {
        string keys = gamepad ? row.Pad : row.Keys;
        // A pad text of "-" means no control, so the helicopter's "Turn" row shows in the keyboard
        // hint but not in the gamepad one.
        if (row.Hint.Length == 0 || keys.Length == 0 || keys == "-") return;
        // Testing the builder instead of a row index keeps skipped rows from leaving a gap at the
        // start or a doubled one in the middle.
        if (sb.Length > 0) sb.Append("   ");
        sb.Append(row.Hint).Append(' ').Append(ShortKeys(keys));
    }

    // The hint keeps the first key of each direction: "W / S, Up / Down" reads "W / S".
    private static string ShortKeys(string keys)
    {
        int comma = keys.IndexOf(", ", StringComparison.Ordinal);
        if (keys.StartsWith("mouse, ", StringComparison.Ordinal)) return "mouse";
        // Pad texts are cut the same way: "LB, LT" becomes "LB". Without a comma IndexOf gives -1
        // and the text is kept whole.
        return comma > 0 ? keys[..comma] : keys;
    }

    /// <summary>
    /// ShortKeys looks for the exact prefix "mouse, ", so the two texts must change together.
    /// </summary>
    private static PromptRow With(PromptRow row, string prefix) => row with { Keys = prefix + row.Keys };

    /// <summary>
    /// The name must match exactly, case included; the first match wins, and null means the table
    /// has no such axis.
    /// </summary>
    private static AxisBinding? Axis(InputBindings t, string name)
    {
        foreach (var a in t.Axes) if (a.Name == name) return a;
        return null;
    }

    private static ButtonBinding? ButtonOf(InputBindings t, string name)
    {
        foreach (var b in t.Buttons) if (b.Name == name) return b;
        return null;
    }

    private static PromptRow TwoWay(InputBindings t, string name, string action, string hint, bool negativeFirst = false)
    {
        var a = Axis(t, name);
        // A missing axis still yields a row, so the number of rows in a section doesn't depend on
        // the table; HelpOverlay creates its cells once and relies on that when it refills them.
        if (a == null) return new PromptRow(action, "", "-", hint);
        // Keys in pairs, the action's first direction first: "W / S, Up / Down".
        var first = negativeFirst ? a.NegativeKeys : a.PositiveKeys;
        var second = negativeFirst ? a.PositiveKeys : a.NegativeKeys;
        var sb = new StringBuilder();
        // Runs to the longer list and fills the shorter with None, which Pair leaves out: keys W,
        // Up against S alone read "W / S, Up".
        for (int i = 0; i < Math.Max(first.Length, second.Length); i++)
        {
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(Pair(i < first.Length ? first[i] : KeyCode.None, i < second.Length ? second[i] : KeyCode.None));
        }
        return new PromptRow(action, sb.ToString(), PadAxisName(a.PadAxis), hint);
    }

    /// <summary>
    /// Lists every key, then on the pad side every button followed by the trigger, as in "LB, LT".
    /// An empty pad side becomes "-", while empty keys stay "" and are left for the caller to
    /// handle.
    /// </summary>
    private static PromptRow Button(InputBindings t, string name, string action, string hint)
    {
        var b = ButtonOf(t, name);
        if (b == null) return new PromptRow(action, "", "-", hint);
        var keys = new StringBuilder();
        foreach (var k in b.Keys)
        {
            if (keys.Length > 0) keys.Append(", ");
            keys.Append(KeyName(k));
        }
        var pad = new StringBuilder();
        foreach (var p in b.PadButtons)
        {
            if (pad.Length > 0) pad.Append(", ");
            pad.Append(PadButtonName(p));
        }
        if (b.PadTrigger is { } trigger)
        {
            if (pad.Length > 0) pad.Append(", ");
            pad.Append(PadAxisName(trigger));
        }
        return new PromptRow(action, keys.ToString(), pad.Length > 0 ? pad.ToString() : "-", hint);
    }

    private static KeyCode First(KeyCode[] keys) => keys.Length > 0 ? keys[0] : KeyCode.None;

    /// <summary>
    /// A None side drops out together with the slash; with both None the result is "", because
    /// KeyName words None as empty text.
    /// </summary>
    private static string Pair(KeyCode a, KeyCode b)
    {
        if (a == KeyCode.None) return KeyName(b);
        if (b == KeyCode.None) return KeyName(a);
        return KeyName(a) + " / " + KeyName(b);
    }

    /// <summary>
    /// Puts the comma in only when both parts have text, so a missing climb axis leaves just the
    /// panel's pair.
    /// </summary>
    private static string Join(string a, string b) => a.Length == 0 ? b : b.Length == 0 ? a : a + ", " + b;

    /// <summary>
    /// The range cases need letters, digits and F1 to F12 to be consecutive in KeyCode: F3 is 2
    /// past F1, so 1 + 2 gives "F3". Keys not listed show their enum name.
    /// </summary>
    public static string KeyName(KeyCode key) => key switch
    {
        >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (key - KeyCode.A))).ToString(),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        >= KeyCode.F1 and <= KeyCode.F12 => "F" + (1 + (key - KeyCode.F1)),
        KeyCode.Space => "Space",
        KeyCode.Return => "Enter",
        KeyCode.Escape => "Esc",
        KeyCode.Tab => "Tab",
        KeyCode.Backspace => "Backspace",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.Mouse0 => "left mouse",
        KeyCode.Mouse1 => "right mouse",
        KeyCode.Mouse2 => "middle mouse",
        KeyCode.None => "",
        _ => key.ToString(),
    };

    public static string PadButtonName(GamepadButton b) => b switch
    {
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        _ => b.ToString(),
    };

    /// <summary>
    /// Both axes of a stick share one name, so direction is not told. Every value not listed reads
    /// "RT", including any axis added to the enum later.
    /// </summary>
    public static string PadAxisName(GamepadAxis a) => a switch
    {
        GamepadAxis.LeftX or GamepadAxis.LeftY => "left stick",
        GamepadAxis.RightX or GamepadAxis.RightY => "right stick",
        GamepadAxis.LeftTrigger => "LT",
        _ => "RT",
    };

    /// <summary>The key that gives the captured pointer back, as the mouse look has it.</summary>
    private sealed class PointerKeys
    {
        /// <summary>
        /// One new instance, read only for its initial key; a change made to a MouseLook in a scene
        /// does not show up here.
        /// </summary>
        public static readonly MouseLook Default = new();
    }

    /// <summary>The helicopter panel's keys as a new panel has them.</summary>
    private sealed class HelicopterKeys
    {
        public static readonly ControlPanel Default = new();
    }
}
