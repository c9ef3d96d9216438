using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Game.Art;

namespace Ironshift.Game.Tests.Art;

/// <summary>
/// The ready-made poses on a rig jointed as <see cref="RobotBones"/> describes (hips one unit up, legs hanging from
/// the body, knees half way down): the feet must end where the move puts them, not in the air.
/// </summary>
public class RobotPoseTests
{
    private const float Thigh = 0.46f, Shin = 0.46f;

    private static (Animator, Transform footL, Transform footR) Rig(AnimatorController c)
    {
        var root = new GameObject("robot");
        var body = new GameObject(RobotBones.Body, root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        new GameObject(RobotBones.Head, body.Transform).Transform.LocalPosition = new Vector3(0f, 0.86f, 0f);
        Transform Leg(string leg, string shin, float x)
        {
            var hip = new GameObject(leg, body.Transform);
            hip.Transform.LocalPosition = new Vector3(x, -0.05f, 0f);
            var knee = new GameObject(shin, hip.Transform);
            knee.Transform.LocalPosition = new Vector3(0f, -Thigh, 0f);
            var ankle = new GameObject("ankle", knee.Transform);
            ankle.Transform.LocalPosition = new Vector3(0f, -Shin, 0f);
            return ankle.Transform;
        }
        var l = Leg(RobotBones.LegLeft, RobotBones.ShinLeft, -0.2f);
        var r = Leg(RobotBones.LegRight, RobotBones.ShinRight, 0.2f);
        var a = root.AddComponent<Animator>();
        a.ApplyRootMotion = false;
        a.Controller = c;
        return (a, l, r);
    }

    [Theory]
    [InlineData("robot")]
    [InlineData("enemy")]
    public void Dying_LaysTheLegsOnTheGround(string which)
    {
        using var f = new EngineFixture();
        var (a, footL, footR) = Rig(which == "robot" ? StandardControllers.Robot() : StandardControllers.Enemy());
        a.SetTrigger("Dead");
        f.Host.RunSeconds(2f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Dead"));
        // Lying on its back the hips are about 0.2 up; feet kicked into the air would be near a leg's length above that.
        Assert.InRange(footL.Position.Y, -0.1f, 0.5f);
        Assert.InRange(footR.Position.Y, -0.1f, 0.5f);
    }

    [Fact]
    public void CrouchingAndTheGrab_KeepTheFeetOnTheGround()
    {
        using var f = new EngineFixture();
        var (a, footL, footR) = Rig(StandardControllers.Robot());
        a.SetInteger("CharacterMode", 1);
        a.SetBool("Crouch", true);
        f.Host.RunSeconds(1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Crouching"));
        Assert.InRange(footL.Position.Y, -0.15f, 0.15f);
        Assert.InRange(footR.Position.Y, -0.15f, 0.15f);

        a.SetBool("Crouch", false);
        a.Play("CarPickUp", 0, 0.45f);
        f.Step();
        Assert.InRange(footL.Position.Y, -0.15f, 0.15f);
        Assert.InRange(footR.Position.Y, -0.15f, 0.15f);
    }
}
