/*
 * Plays the ready-made animator controllers on bare objects that have only the named bones, and
 * reads back states, bone transforms and root movement. Make builds such a model; each test then
 * sets animator parameters and steps the engine fixture, since states change only as frames run.
 */
using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;
using Ironshift.Game.Art;

namespace Ironshift.Game.Tests.Art;

/// <summary>The game's ready-made controllers played on models with the robot's bones.</summary>
public class StandardControllerTests
{
    /// <summary>
    /// The bones are flat children of the root and have no meshes, which is enough for a controller
    /// that finds them by name.
    /// </summary>
    private static (Animator, GameObject) Make(AnimatorController c, params string[] bones)
    {
        var go = new GameObject("model");
        foreach (var b in bones) new GameObject(b, go.Transform);
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        return (a, go);
    }

    [Fact]
    public void Morph_PlaysTheDirectionChosenByTransform_AndStartsOverEachTimeItIsShown()
    {
        using var f = new EngineFixture();
        var (a, go) = Make(StandardControllers.Morph(1f), RobotBones.All.ToArray());
        var shell = go.Transform.Find(RobotBones.Shell)!;
        // Round 0 turns robot to vehicle and round 1 turns it back on the same object, so the
        // second round also shows that hiding and showing restarts the animation.
        for (int round = 0; round < 2; round++)
        {
            int dir = round;
            go.SetActive(true);
            a.SetInteger("transform", dir);
            f.Step();
            var info = a.GetCurrentStateInfo(0);
            Assert.True(info.IsName(dir == 0 ? "RobotToVehicle" : "VehicleToRobot"));
            // Round 0 left the animator at or past 1, so a value below 1 in round 1 proves a fresh
            // start.
            Assert.True(info.NormalizedTime < 1f);
            f.Host.RunUntil(() => a.GetCurrentStateInfo(0).NormalizedTime >= 1f, 200);
            Assert.InRange(f.Context.Time.GameTime - round * 2f, 0.9f, 2.1f);
            f.Step();
            Assert.Equal(dir == 0 ? 1f : 0.001f, shell.LocalScale.X, 3);   // vehicle part grown, or gone again
            go.SetActive(false);
            // Fills the round up to two seconds, which is what the round * 2 offset above relies
            // on. If 1.1 seconds have gone, it runs 1 - (1.1 - 1) = 0.9 more.
            f.Host.RunSeconds(1f - (f.Context.Time.GameTime - round * 2f - 1f));
        }
    }

    [Fact]
    public void RobotController_WalksAndStrafesByRootMotion()
    {
        using var f = new EngineFixture();
        var (a, go) = Make(StandardControllers.Robot(), RobotBones.All.ToArray());
        a.SetInteger("CharacterMode", 1);
        f.Host.RunSeconds(0.5f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Movement"));
        a.SetFloat("Horizontal Input", 1f);
        // Measured once Movement is already playing, so one second of full sideways input should
        // move the root by about the strafe speed, with no drift forward.
        var start = go.Transform.Position;
        f.Host.RunSeconds(1f);
        var moved = go.Transform.Position - start;
        Assert.Equal(StandardControllers.RobotStrafeSpeed, moved.X, 1);
        Assert.Equal(0f, moved.Z, 2);
        // The model has every bone in RobotBones.All, so a name listed here is one the controller
        // uses but that list lacks.
        Assert.Empty(a.MissingBones);

        a.SetTrigger("Dead");
        f.Host.RunSeconds(2f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Dead"));
    }

    [Fact]
    public void TemplateCopies_PlayOnTheirOwn()
    {
        using var f = new EngineFixture();
        var template = GameObject.CreateTemplate("enemy");
        new GameObject("arm_r", template.Transform);
        template.AddComponent<Animator>().Controller = StandardControllers.Enemy();
        var one = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var two = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Only the first copy is triggered. The second must stay in Idle with a different arm
        // rotation, which shows that the copies share neither state nor pose.
        one.GetComponent<Animator>()!.SetTrigger("Shoot");
        f.Step(10);
        Assert.True(one.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("Shoot"));
        Assert.True(two.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.NotEqual(one.Transform.Find("arm_r")!.LocalRotation, two.Transform.Find("arm_r")!.LocalRotation);
    }
}
