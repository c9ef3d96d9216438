using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Game.Platform;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Scenes;

/// <summary>Puts the robot's button panel on each machine's robot, over the robot buttons of the controls panel.</summary>
public static class RobotButtonPanel
{
    /// <summary>Probe starts in the robot's axes: the pick-up reach ahead of its hands, the kick reach ahead of its foot.</summary>
    public static readonly Vector3 PickupOffset = new(0f, 2.6f, 3.4f), KickOffset = new(0f, 2.2f, 2.8f);

    public static void Attach(IEnumerable<GameObject> robots, ControlsPanel panel)
    {
        foreach (var robot in robots)
        {
            var h = robot.AddComponent<UIControlsHandler>();
            h.Anim = robot.GetComponent<Ironshift.Engine.Animation.Animator>();
            h.Character = robot.GetComponent<MyThirdPersonCharacter>();
            h.CharacterInput = robot.GetComponent<MyThirdPersonUserControl>();
            h.TransformBtn = panel.TransformBtn;
            h.sprintBtn = panel.sprintBtn;
            h.KickBtn = panel.KickBtn;
            h.JumpBtn = panel.JumpBtn;
            h.MoveJoystick = panel.MoveJoystick;
            h.AimJoystick = panel.AimJoystick;
            h.CarPickBtn = panel.CarPickBtn;
            h.CarThrowBtn = panel.CarThrowBtn;
            h.Gunbtn = panel.Gunbtn;
            h.EnableCarCheck = true;
            h.CarLayer = GameLayers.CarMask;
            h.offsetForPickup = PickupOffset;
            h.offsetForKick = KickOffset;
        }
    }
}
