/*
 * Runs the two camera rigs, SmoothFollow and FreeLookCam, against a plain target object and checks
 * where they come to rest. Each test sets the rig up, gives it a target, steps frames so that the
 * damping can work, and compares positions. Both end by disabling the rig and moving the target,
 * which must leave the camera where it was.
 */
using System.Numerics;
using Ironshift.Engine.Cameras;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;

namespace Ironshift.Engine.Tests.Cameras;

public class CameraRigTests
{
    [Fact]
    public void SmoothFollow_SettlesBehindAndAboveTheTarget_WithDamping()
    {
        using var f = new EngineFixture();
        var target = new GameObject("car");
        target.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);           // facing +X
        var cam = new GameObject("cam").AddComponent<SmoothFollow>();
        cam.Distance = 10f; cam.Height = 5f;
        cam.target = target.Transform;
        f.Step();
        var first = cam.Transform.Position;
        Assert.True(first.Y < 4f);                                            // the height is still catching up
        f.Host.RunSeconds(5f);
        var p = cam.Transform.Position;
        // The car faces +X at the origin, so 10 behind and 5 above is (-10, 5, 0), and -p is the
        // direction back to it.
        Assert.Equal(-10f, p.X, 1);
        Assert.Equal(5f, p.Y, 1);
        Assert.Equal(0f, p.Z, 1);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(-p)) > 0.999f);   // looks at the car

        cam.Enabled = false;
        target.Transform.Position = new Vector3(50f, 0f, 0f);
        f.Host.RunSeconds(1f);
        Assert.Equal(p, cam.Transform.Position);
    }

    [Fact]
    public void FreeLookCam_GlidesAfterItsTarget_TurnsWithTheRightStick_AndStopsWhenDisabled()
    {
        using var f = new EngineFixture();
        var robot = new GameObject("head");
        var rig = new GameObject("RoboCam").AddComponent<FreeLookCam>();
        // With no pivot offset and no tilt the camera sits straight behind the target, which makes
        // the first position exactly (0, 0, -5).
        rig.Distance = 5f; rig.PivotOffset = Vector3.Zero; rig.TiltAngle = 0f; rig.MoveSpeed = 4f;
        rig.SetTarget(robot.Transform);
        f.Step();
        Assert.Equal(new Vector3(0f, 0f, -5f), rig.Transform.Position);

        robot.Transform.Position = new Vector3(0f, 0f, 10f);
        f.Step();
        Assert.InRange(rig.PivotPosition.Z, 0.1f, 5f);                        // glides, does not jump
        f.Host.RunSeconds(3f);
        Assert.Equal(10f, rig.PivotPosition.Z, 1);

        f.Context.Input.SetAxis("H1", 1f);
        f.Host.RunSeconds(0.6f);
        // The angle grows at TurnSpeed degrees per second, so 0.6 s of full stick gives 0.6 times
        // that.
        Assert.Equal(rig.TurnSpeed * 0.6f, rig.LookAngle, 0);
        f.Context.Input.SetAxis("H1", 0f);
        f.Context.Input.SetAxis("V1", -1f);
        // Long enough for the tilt to run into TiltMax and stop there. Turning and tilting swing
        // the camera round the pivot, so its distance stays 5.
        f.Host.RunSeconds(2f);
        Assert.Equal(rig.TiltMax, rig.TiltAngle);
        Assert.Equal(5f, Vector3.Distance(rig.Transform.Position, rig.PivotPosition), 3);

        rig.Enabled = false;
        var held = rig.Transform.Position;
        robot.Transform.Position = new Vector3(30f, 0f, 0f);
        f.Host.RunSeconds(1f);
        Assert.Equal(held, rig.Transform.Position);
    }
}
