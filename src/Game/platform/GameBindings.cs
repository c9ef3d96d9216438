using Ironshift.Engine.Input;

namespace Ironshift.Game.Platform;

/// <summary>
/// The game's desktop controls: the names game code reads (<c>Keyboard.GetAxis(GameBindings.Horizontal)</c>) and
/// the default table that binds them to keys and pad 0. The launcher hands <see cref="CreateDefault"/> to the
/// engine context; the help sheet lists the table in force. One key may serve two names only where the names
/// belong to different forms of the machine (Space jumps on foot and holds the handbrake in the vehicle), or
/// where one press means one thing in each form ("Fly" takes off, "Land" lands).
/// </summary>
public static class GameBindings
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
    public const string Profile = "Profile";
    public const string CarPick = "CarPick";
    public const string CarThrow = "CarThrow";
    public const string Brake = "Brake";

    private static KeyCode[] K(params KeyCode[] keys) => keys;
    private static GamepadButton[] P(params GamepadButton[] buttons) => buttons;

    /// <summary>A new copy of the default table (each context may change its own).</summary>
    public static InputBindings CreateDefault() => new InputBindings()
        .Add(new AxisBinding(Horizontal, K(KeyCode.A, KeyCode.LeftArrow), K(KeyCode.D, KeyCode.RightArrow), GamepadAxis.LeftX, "A / D, Left / Right", "left stick"))
        .Add(new AxisBinding(Vertical, K(KeyCode.S, KeyCode.DownArrow), K(KeyCode.W, KeyCode.UpArrow), GamepadAxis.LeftY, "W / S, Up / Down", "left stick"))
        .Add(new AxisBinding(H1, K(KeyCode.J), K(KeyCode.L), GamepadAxis.RightX, "J / L", "right stick"))
        .Add(new AxisBinding(V1, K(KeyCode.K), K(KeyCode.I), GamepadAxis.RightY, "I / K", "right stick"))
        .Add(new ButtonBinding(Jump, K(KeyCode.Space), P(GamepadButton.A), null, "Space", "A"))
        .Add(new ButtonBinding(Kick, K(KeyCode.F), P(GamepadButton.B), null, "F", "B"))
        .Add(new ButtonBinding(Crouch, K(KeyCode.C), P(GamepadButton.LeftStick), null, "C", "L3"))
        .Add(new ButtonBinding(Sprint, K(KeyCode.LeftShift), P(GamepadButton.LeftBumper), null, "Left Shift", "LB"))
        .Add(new ButtonBinding(GroundPunch, K(KeyCode.Mouse0, KeyCode.LeftControl), P(), GamepadAxis.RightTrigger, "left mouse, Left Ctrl", "RT"))
        .Add(new ButtonBinding(Transform, K(KeyCode.T), P(GamepadButton.X), null, "T", "X"))
        .Add(new ButtonBinding(Fly, K(KeyCode.G), P(GamepadButton.Y), null, "G", "Y"))
        .Add(new ButtonBinding(Land, K(KeyCode.G), P(GamepadButton.Y), null, "G", "Y"))
        .Add(new ButtonBinding(Pause, K(KeyCode.Escape), P(GamepadButton.Start), null, "Esc", "Start"))
        .Add(new ButtonBinding(Help, K(KeyCode.F1), P(GamepadButton.Back), null, "F1", "Back"))
        // Robot: pick a car up, then throw it. Vehicle: the handbrake.
        .Add(new ButtonBinding(CarPick, K(KeyCode.E), P(GamepadButton.RightBumper), null, "E", "RB"))
        .Add(new ButtonBinding(CarThrow, K(KeyCode.R), P(), GamepadAxis.LeftTrigger, "R", "LT"))
        .Add(new ButtonBinding(Brake, K(KeyCode.Space), P(GamepadButton.A), null, "Space", "A"))
        // The frame profile for developers: frame time split into logic, physics and drawing.
        .Add(new ButtonBinding(Profile, K(KeyCode.F3), P(), null, "F3", ""));
}
