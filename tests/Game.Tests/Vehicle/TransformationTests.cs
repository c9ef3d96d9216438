/*
 * Checks the switch from robot to vehicle and back, with the morph animation's progress set by
 * hand. Build wires the component to plain objects, and one step lets it start up. TransformIt_C
 * then shows the morph, which the tests give 0.55 seconds to happen; At moves the morph to a
 * chosen time, and the next step lets the component notice the end and swap the objects over.
 * TransFormBack begins the return, which finishes through the same check on the morph's time.
 */
using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Cameras;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Tests.Vehicle;

/// <summary>The robot/vehicle switch on a small layout of its own: one morph model whose layer-0 time the test sets.</summary>
public class TransformationTests
{
    /// <summary>
    /// Handles to the objects Build creates, so tests can check them directly. T is the first
    /// machine's entry, and Follow is the one camera that all machines share.
    /// </summary>
    private sealed class Rig
    {
        public FlyingHelicopter_Transformation P = null!;
        public Animator Morph = null!;
        public GameObject CarCam = null!, Robocam = null!, Cammmmm = null!, Controls = null!;
        public Transformed T = null!;
        public SmoothFollow Follow = null!;
        public FreeLookCam Free = null!;
    }

    /// <summary>
    /// Lays the scene out as the robot's side: morph, vehicles, vehicle controls, car camera and
    /// Cammmmm hidden, Robocam and Controls shown. It takes at least one machine, because T reads
    /// entry 0.
    /// </summary>
    private static Rig Build(int machines = 2)
    {
        var r = new Rig();
        var go = new GameObject("Transformation");
        var p = go.AddComponent<FlyingHelicopter_Transformation>();
        var morph = new GameObject("Morph");
        r.Morph = morph.AddComponent<Animator>();
        // One state that never advances by itself (speed 0), so the test decides the normalised time.
        var c = new AnimatorController("Morph").AddInt("transform");
        c.AddLayer("Base").AddState("Play", 1f, loop: false);
        r.Morph.Controller = c;
        r.Morph.Speed = 0f;
        morph.SetActive(false);
        r.CarCam = new GameObject("carCam");
        r.Follow = r.CarCam.AddComponent<SmoothFollow>();
        r.CarCam.SetActive(false);
        var rig = new GameObject("RoboCam");
        r.Free = rig.AddComponent<FreeLookCam>();
        r.Robocam = new GameObject("Robocam", rig.Transform);
        r.Cammmmm = new GameObject("Cammmmm", rig.Transform);
        r.Cammmmm.SetActive(false);
        r.Controls = new GameObject("Controls");
        p.RoboCam = r.Free;
        p.CameraPivot = new GameObject("CameraPivot").Transform;
        p.pivotforbot = new GameObject("pivotforbot");
        // The two pivots get different offsets, so a test can tell which one CameraPivot has
        // taken.
        p.pivotforbot.Transform.LocalPosition = new Vector3(1, 2, 3);
        p.pivotforcar = new GameObject("pivotforcar");
        p.pivotforcar.Transform.LocalPosition = new Vector3(0, 5, 0);
        p.GenericObj = morph;
        p.GenericAnim = r.Morph;
        p.GenericHead = new GameObject("GenericHead", morph.Transform).Transform;
        p.GenericHead1 = new GameObject("GenericHead1", morph.Transform).Transform;
        p.RobotHead = new GameObject("RobotHead").Transform;
        p.carCam = r.CarCam;
        p.Robocam = r.Robocam;
        p.Cammmmm = r.Cammmmm;
        p.Controls = r.Controls;
        // Both arrays have one entry per machine and are filled by the same index.
        p.TransformedList = new Transformed[machines];
        p.Player_Selection = new GameObject[machines];
        for (int i = 0; i < machines; i++)
        {
            var vehicle = new GameObject("Vehicle" + i);
            vehicle.SetActive(false);
            var controls = new GameObject("VehicleControls" + i);
            controls.SetActive(false);
            p.TransformedList[i] = new Transformed { Controls = controls, Cam = r.Follow, TransformedObj = vehicle, Pivot = new GameObject("Pivot" + i, vehicle.Transform).Transform };
            p.Player_Selection[i] = new GameObject("Ground" + i);
            p.Player_Selection[i].SetActive(false);
        }
        r.P = p;
        r.T = p.TransformedList[0];
        return r;
    }

    /// <summary>
    /// Normalised time 1 is the end of the state. With the animator's speed at 0 the time stays
    /// where it is put, and the tests call this only once the morph has been shown.
    /// </summary>
    private static void At(Rig r, float normalisedTime) => r.Morph.Play("Play", 0, normalisedTime);

    /// <summary>
    /// The cases sit just below the end, exactly on it and well past it, so a test for equality or
    /// for strictly greater would fail.
    /// </summary>
    [Theory]
    [InlineData(0.999f, false)]
    [InlineData(1.0f, true)]
    [InlineData(1.7f, true)]
    public void The_morph_completes_from_normalised_time_one_inclusive(float time, bool done)
    {
        using var f = new EngineFixture();
        var r = Build();
        f.Step();
        r.P.StartCoroutine(nameof(FlyingHelicopter_Transformation.TransformIt_C));
        f.Host.RunSeconds(0.55f);
        // Guards the checks below: had the morph never been shown, finding it hidden would wrongly
        // pass as a completed transformation.
        Assert.True(r.P.GenericObj!.ActiveSelf);
        At(r, time);
        f.Step();
        Assert.Equal(!done, r.P.GenericObj.ActiveSelf);
        Assert.Equal(done, r.T.TransformedObj!.ActiveSelf);
        Assert.Equal(done, r.T.Controls!.ActiveSelf);
        // The free camera stays enabled while the morph plays and is switched off only on
        // completion.
        Assert.Equal(!done, r.Free.Enabled);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(12.5f, 90f)]
    [InlineData(-3f, -170f)]
    public void The_vehicle_comes_out_one_unit_above_the_morph_facing_its_way(float height, float yaw)
    {
        using var f = new EngineFixture();
        var r = Build();
        f.Step();
        r.P.GenericObj!.Transform.SetPositionAndRotation(new Vector3(4f, height, -7f), Rotations.Euler(0f, yaw, 0f));
        r.P.StartCoroutine(nameof(FlyingHelicopter_Transformation.TransformIt_C));
        f.Host.RunSeconds(0.55f);
        At(r, 1f);
        f.Step();
        var v = r.T.TransformedObj!.Transform;
        // With height 12.5 the morph stands at (4, 12.5, -7) and the vehicle must appear at (4,
        // 13.5, -7).
        Assert.Equal(new Vector3(4f, height + 1f, -7f), v.Position);
        // Rotations are compared by the angle between them, as rounding may change the
        // quaternion's components slightly.
        Assert.True(Rotations.Angle(Rotations.Euler(0f, yaw, 0f), v.Rotation) < 0.01f);
        Assert.Same(v, r.Follow.target);
        Assert.True(r.Follow.Enabled);
        // This is pivotforcar's offset, so the camera pivot has moved to the vehicle's setting.
        Assert.Equal(new Vector3(0, 5, 0), r.P.CameraPivot!.LocalPosition);
        // Each transformation completes once: the poll does nothing more until the morph is shown again.
        v.Position = Vector3.Zero;
        f.Step();
        Assert.Equal(Vector3.Zero, v.Position);
    }

    [Fact]
    public void Going_back_plays_the_morph_at_the_vehicle_and_leaves_robocam_hidden_and_cammmmm_shown()
    {
        using var f = new EngineFixture();
        var r = Build();
        f.Step();
        Assert.True(r.P.Player_Selection[0].ActiveSelf);        // the stored (missing) index shows machine 0
        // The follow camera already has the first vehicle as its target after start-up, before any
        // transformation.
        Assert.Same(r.T.TransformedObj!.Transform, r.Follow.target);
        r.P.StartCoroutine(nameof(FlyingHelicopter_Transformation.TransformIt_C));
        f.Host.RunSeconds(0.55f);
        Assert.False(r.Robocam.ActiveSelf);
        Assert.False(r.Controls.ActiveSelf);
        At(r, 1f);
        f.Step();
        // The vehicle is moved away from where it came out, so the morph can only match this pose
        // by reading it from the vehicle.
        r.T.TransformedObj.Transform.SetPositionAndRotation(new Vector3(9, 1, 9), Rotations.Euler(0, 45, 0));

        r.P.TransFormBack();
        // The checks down to the integer run without a step, so TransFormBack must do all of this
        // before it returns.
        Assert.True(r.P.IsTransformingBack);
        Assert.Equal(new Vector3(9, 1, 9), r.P.GenericObj!.Transform.Position);
        Assert.False(r.T.TransformedObj.ActiveSelf);
        Assert.False(r.Follow.Enabled);
        Assert.True(r.Cammmmm.ActiveSelf);
        Assert.Same(r.T.Pivot, r.Free.Target);
        // The integer gives the morph's direction: 1 on the way back, and 0 again after the next
        // TransformIt_C below.
        Assert.Equal(1, r.Morph.GetInteger("transform"));
        f.Step();
        At(r, 1f);
        f.Step();
        // The end of the morph now leads to the robot's side: its controls return and the free
        // camera moves from the vehicle's pivot to the robot's head.
        Assert.False(r.P.GenericObj.ActiveSelf);
        Assert.True(r.Controls.ActiveSelf);
        Assert.Same(r.P.RobotHead, r.Free.Target);
        Assert.False(r.Robocam.ActiveSelf);                      // nothing here shows it again
        Assert.True(r.Cammmmm.ActiveSelf);

        r.P.StartCoroutine(nameof(FlyingHelicopter_Transformation.TransformIt_C));
        f.Host.RunSeconds(0.55f);
        Assert.False(r.Robocam.ActiveSelf);
        Assert.True(r.Cammmmm.ActiveSelf);                       // a second transformation leaves it as it was
        Assert.Equal(0, r.Morph.GetInteger("transform"));
    }

    [Fact]
    public void Absent_controls_are_skipped_and_TransformRobot_changes_nothing()
    {
        using var f = new EngineFixture();
        var r = Build();
        // Cleared before the first step, so start-up and both directions run without it. The rig
        // keeps its own reference to the object for the last check.
        r.P.Controls = null;
        f.Step();
        r.P.TransformRobot(3);
        // The morph is still hidden after the call, so no transformation was begun by it.
        Assert.False(r.P.GenericObj!.ActiveSelf);
        r.P.StartCoroutine(nameof(FlyingHelicopter_Transformation.TransformIt_C));
        f.Host.RunSeconds(0.55f);
        At(r, 1f);
        f.Step();
        r.P.TransFormBack();
        f.Step();
        At(r, 1f);
        f.Step();
        // A hidden morph shows that the way back ran to its end even with no controls to switch.
        Assert.False(r.P.GenericObj.ActiveSelf);
        Assert.True(r.Controls.ActiveSelf);                      // untouched: it was never the component's
    }
}
