/*
 * Checks the on-screen controls in the running gameplay scene: which buttons show as a car comes
 * within reach, and which keys the hint line names for the machine's form. Both tests start the
 * scene through PlayerMachineSceneTests.Play, reach the machine through the MachineKeys on
 * "Transformation", change the situation, let the host run half a second and then read the UI.
 * Objects are found by name, so a name changed in the scene has to be changed here too.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.UI;
using Ironshift.Game.Dressing;
using Ironshift.Game.Platform.Traffic;
using Ironshift.Game.Tests.Vehicle;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Tests.Scenes;

/// <summary>The on-screen controls and the traffic in the running gameplay scene.</summary>
public class ControlsPanelSceneTests
{
    [Fact]
    public void The_pick_up_and_kick_buttons_show_when_a_traffic_car_stands_in_front_of_the_robot()
    {
        var (ctx, host) = PlayerMachineSceneTests.Play();
        using var _ = ctx;
        var robot = GameObject.Find("Transformation")!.GetComponent<MachineKeys>()!.Robot!;
        var buttons = robot.GetComponent<UIControlsHandler>()!;
        Assert.False(buttons.CarPickBtn!.ActiveInHierarchy);     // no car in reach
        Assert.True(buttons.MoveJoystick!.ActiveInHierarchy);
        Assert.True(buttons.Gunbtn!.ActiveInHierarchy);

        // Bring a car to a stop just ahead of the robot, across its path.
        var car = GameObject.FindGameObjectsWithTag(TrafficCar.TagName)[0].GetComponent<TrafficCar>()!;
        // Knocked before it is moved, so that it does not drive on from its new place.
        car.Knock();
        var at = robot.Transform.Position + robot.Transform.Forward * 3.5f;
        // The height is set outright instead of taken from the robot, and the quarter turn on top
        // of the robot's rotation puts the car's side towards it.
        car.Transform.SetPositionAndRotation(new Vector3(at.X, 0.05f, at.Z), robot.Transform.Rotation * Rotations.Euler(0f, 90f, 0f));
        host.RunSeconds(0.5f);
        Assert.True(buttons.CarPickBtn!.ActiveInHierarchy);
        Assert.True(buttons.KickBtn!.ActiveInHierarchy);
        Assert.Equal(MachineForm.Robot, GameObject.Find("OnScreenControls")!.GetComponent<ControlsHint>()!.Form);
    }

    [Fact]
    public void The_hint_line_names_the_keys_of_the_form_the_machine_is_in()
    {
        var (ctx, host) = PlayerMachineSceneTests.Play();
        using var _ = ctx;
        var hint = GameObject.Find("ControlsHint")!.GetComponent<Text>()!;
        host.Step();
        Assert.Contains("Walk W / S", hint.Value);
        var keys = GameObject.Find("Transformation")!.GetComponent<MachineKeys>()!;
        // Called directly, without a key press; the change of form needs the time that follows
        // before State reads Air.
        keys.FlyPressed();
        host.RunSeconds(0.5f);
        Assert.Equal(MachineState.Air, keys.State);
        Assert.Contains("Land G", hint.Value);
        Assert.True(GameObject.Find("OnScreenControls")!.Transform.Find("groundbtn")!.GameObject.ActiveInHierarchy);
    }
}
