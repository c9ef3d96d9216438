using Ironshift.Engine.Core;
using Ironshift.Game.Dressing;

namespace Ironshift.Game.Scenes;

/// <summary>The on-screen controls of the gameplay scene, one panel per form; the machine shows the panel of its
/// form. Every stick and button answers to an input name, like the keys and pad bound to that name.</summary>
public sealed class ControlsPanel
{
    public GameObject Root = null!;

    /// <summary>On foot (the robot's control set); the robot's button panel shows and hides its parts.</summary>
    public GameObject Robot = null!;
    public GameObject MoveJoystick = null!, AimJoystick = null!, JumpBtn = null!, KickBtn = null!, sprintBtn = null!, CrouchBtn = null!,
        TransformBtn = null!, FlyBtn = null!, CarPickBtn = null!, CarThrowBtn = null!, Gunbtn = null!;

    /// <summary>The vehicle's driving panel: steering stick, handbrake, fire, take off, back to the robot.</summary>
    public GameObject DrivingCanvas = null!;

    /// <summary>The helicopter's two sticks (move; climb and descend) and fire.</summary>
    public GameObject FlyingJS = null!;

    /// <summary>The land button, shown in the air.</summary>
    public GameObject groundbtn = null!;

    public ControlsHint Hint = null!;
    /// <summary>Shows and hides the sticks and buttons as a group by the player's setting.</summary>
    public OnScreenControlsShown Shown = null!;
}
