/*
 * Runs two camera behaviours in a stepped test engine and checks where they end up. Each test
 * places a target, steps once to see that the camera glides or starts right, or runs for seconds
 * to let the damping settle, and then compares positions. Loose precision is used where damping
 * only approaches the goal, exact equality where a value is clamped or the camera is disabled.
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
        // Behind a target facing +X is -X, so the settled place is (-10, 5, 0).
        target.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);           // facing +X
        var cam = new GameObject("cam").AddComponent<SmoothFollow>();
        cam.Distance = 10f; cam.Height = 5f;
        cam.target = target.Transform;
        f.Step();
        var first = cam.Transform.Position;
        Assert.True(first.Y < 4f);                                            // the height is still catching up
        f.Host.RunSeconds(5f);
        var p = cam.Transform.Position;
        Assert.Equal(-10f, p.X, 1);
        Assert.Equal(5f, p.Y, 1);
        Assert.Equal(0f, p.Z, 1);
        // The target stands at the origin, so -p points from the camera to it.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(-p)) > 0.999f);   // looks at the car

        cam.Enabled = false;
        target.Transform.Position = new Vector3(50f, 0f, 0f);
        f.Host.RunSeconds(1f);
        Assert.Equal(p, cam.Transform.Position);
    }

    [Theory]
    [InlineData(0f)]     // it only pulls in: it ends up against the wall at its own height
    [InlineData(15f)]    // it may climb over the wall
    public void SmoothFollow_blocked_by_a_wall_pulls_in_and_rises_over_it_if_it_may_then_sinks_back_once_clear(float rise)
    {
        using var f = new EngineFixture();
        var target = new GameObject("heli");
        target.Transform.Position = new Vector3(0f, 10f, 0f);                 // facing +Z; the camera wants to be 20 m behind
        var wall = new GameObject("wall");
        // The wall reaches from height 0 to 12 and from z -7 to -9. The straight line to the
        // wanted place (0, 14, -20) crosses z -7 at height 11.4, so it is blocked.
        wall.Transform.Position = new Vector3(0f, 6f, -8f);
        wall.AddComponent<Ironshift.Engine.Physics.BoxCollider>().Size = new Vector3(40f, 12f, 2f);   // its top 2 m over the machine
        var cam = new GameObject("cam").AddComponent<SmoothFollow>();
        cam.Distance = 20f; cam.Height = 4f; cam.CollisionRadius = 0.5f; cam.RiseWhenBlocked = rise;
        cam.target = target.Transform;
        f.Host.RunSeconds(4f);
        var p = cam.Transform.Position;
        if (rise == 0f)
        {
            Assert.True(p.Z > -7f, $"the camera at {p} is not in front of the wall");
            Assert.True(p.Y < 12f, $"the camera at {p} rose");
        }
        else
        {
            // 12.5 is the wall's top plus the collision radius of 0.5.
            Assert.True(p.Y > 12.5f, $"the camera at {p} did not rise over the wall");
            Assert.True(p.Z < -9f, $"the camera at {p} stays in front of the wall instead of over it");
        }
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(target.Transform.Position - p)) > 0.99f);

        // Removed at once, so the wall is already gone in the first frame of the next run.
        EngineObject.DestroyImmediate(wall);
        f.Host.RunSeconds(4f);
        var clear = cam.Transform.Position;
        Assert.Equal(14f, clear.Y, 0);                                        // back to its own height, 20 m behind
        Assert.Equal(-20f, clear.Z, 0);
    }

    [Fact]
    public void FreeLookCam_GlidesAfterItsTarget_TurnsWithTheRightStick_AndStopsWhenDisabled()
    {
        using var f = new EngineFixture();
        var robot = new GameObject("head");
        var rig = new GameObject("RoboCam").AddComponent<FreeLookCam>();
        // With no offset the pivot heads for the target itself, and with no tilt the camera sits
        // straight behind it.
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
        Assert.Equal(rig.TurnSpeed * 0.6f, rig.LookAngle, 0);
        // The turn axis is released first, so only the tilt changes from here on.
        f.Context.Input.SetAxis("H1", 0f);
        f.Context.Input.SetAxis("V1", -1f);
        f.Host.RunSeconds(2f);
        // Two seconds of full stick reach the limit, and the tilt must stop exactly there.
        Assert.Equal(rig.TiltMax, rig.TiltAngle);
        Assert.Equal(5f, Vector3.Distance(rig.Transform.Position, rig.PivotPosition), 3);

        rig.Enabled = false;
        var held = rig.Transform.Position;
        robot.Transform.Position = new Vector3(30f, 0f, 0f);
        f.Host.RunSeconds(1f);
        Assert.Equal(held, rig.Transform.Position);
    }
}
