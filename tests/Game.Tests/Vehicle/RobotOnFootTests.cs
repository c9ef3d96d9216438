/*
 * Drives a robot on foot through engine steps over a flat floor and checks how jump, crouch, fire
 * and movement input reach its rigidbody and animator. Each test opens an EngineFixture and hands
 * it to Robot, which builds the scene and steps it until the robot stands still. Input then goes
 * in through the fixture's context, as a one-frame tap from Press or as a held button or axis.
 * Pending input is read from the user control, and physical state from the character.
 */
using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;
using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Physics;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Art;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Tests.Vehicle;

/// <summary>The robot on foot on a flat floor: its jump rules and what it does without a main camera.</summary>
public class RobotOnFootTests
{
    private static (MyThirdPersonCharacter, MyThirdPersonUserControl) Robot(EngineFixture f, bool camera = true)
    {
        var floor = new GameObject("Floor");
        // A box one unit high centred at -0.5 has its top face at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        if (camera)
        {
            var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 4f, -8f);
        }
        var go = new GameObject("Robot") { Layer = 9 };
        go.AddComponent<Rigidbody>().Mass = 400f;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Height = 3.4f;
        capsule.Radius = 0.75f;
        // The capsule's bottom is 1.7 - 3.4 / 2 = 0, level with the object's origin, so the robot
        // starts out touching the floor.
        capsule.Center = new Vector3(0f, 1.7f, 0f);
        RobotModel.Build("Model", go.Transform, new GamePlayPalette(), 1.6f);
        go.AddComponent<Animator>().Controller = StandardControllers.Robot();
        var c = go.AddComponent<MyThirdPersonCharacter>();
        c.m_GroundCheckDistance = 0.3f;
        // Every layer except 9, the robot's own, so the ground and head checks cannot hit its own
        // capsule.
        c.GroundLayer = c.HeadLayer = ~(1 << 9);
        var u = go.AddComponent<MyThirdPersonUserControl>();
        f.Step(30);
        return (c, u);
    }

    private static void Press(EngineFixture f, string button)
    {
        void Tap(Ironshift.Engine.Core.EngineContext c) => c.Input.TapButton(button);
        // The tap is made inside the frame that Step runs, so that frame sees it. Unsubscribing
        // afterwards keeps later steps from tapping again.
        f.Context.FrameStarted += Tap;
        f.Step();
        f.Context.FrameStarted -= Tap;
    }

    [Fact]
    public void A_grounded_jump_lifts_at_jump_power_and_the_probe_stays_short_on_the_way_up()
    {
        using var f = new EngineFixture();
        var (c, _) = Robot(f);
        Assert.True(c.m_IsGrounded);
        Assert.True(c.m_Animator!.GetCurrentStateInfo(0).IsName("Movement"));
        Press(f, "Jump");
        f.Host.RunUntil(() => c.m_Rigidbody!.Velocity.Y > 1f, 10);
        float rising = c.m_Rigidbody!.Velocity.Y;
        // The speed may be read after gravity has already taken some of it, so the lower bound is
        // loose while the upper one is the jump power plus rounding.
        Assert.InRange(rising, 8f, c.m_JumpPower + 0.01f);
        Assert.False(c.m_IsGrounded);
        f.Step(3);
        Assert.True(c.m_Rigidbody.Velocity.Y > 0f);
        // Robot set this distance to 0.3; while the robot rises it is cut to 0.01, so the floor
        // just left behind does not count as ground.
        Assert.Equal(0.01f, c.m_GroundCheckDistance);
        f.Host.RunUntil(() => c.m_Rigidbody.Velocity.Y < 0f, 120);
        f.Host.Run(2);
        Assert.Equal(c.m_OrigGroundCheckDistance, c.m_GroundCheckDistance);   // falling: the full probe again
        f.Host.RunUntil(() => c.m_IsGrounded, 240);
        Assert.True(c.m_IsGrounded);
    }

    [Fact]
    public void A_jump_while_crouching_or_outside_the_locomotion_states_is_consumed_without_a_jump()
    {
        using var f = new EngineFixture();
        var (c, u) = Robot(f);
        // The crouch toggle is read on a physics step from a one-frame edge: a frame without a step misses it.
        for (int i = 0; i < 5 && !u.crouch; i++) { Press(f, "Crouch"); f.Step(); }
        f.Step(20);
        Assert.True(c.m_Crouching);
        Press(f, "Jump");
        f.Step(10);
        // A cleared flag shows the request was used up; left pending, it could still fire once the
        // robot stands up.
        Assert.False(u.m_Jump);
        Assert.True(c.m_IsGrounded);
        Assert.InRange(c.m_Rigidbody!.Velocity.Y, -0.5f, 0.5f);

        for (int i = 0; i < 5 && u.crouch; i++) { Press(f, "Crouch"); f.Step(); }   // stand up again
        f.Step(30);
        Assert.False(c.m_Crouching);
        // The robot is standing and grounded here, so the animator being outside "Movement" is
        // what stops the jump.
        c.m_Animator!.Play("KB_GroundAttack", 0);
        f.Step();
        Press(f, "Jump");
        f.Step(3);
        Assert.False(u.m_Jump);
        Assert.InRange(c.m_Rigidbody.Velocity.Y, -0.5f, 0.5f);
    }

    [Fact]
    public void Without_a_main_camera_it_warns_at_start_and_the_move_vector_never_changes()
    {
        using var f = new EngineFixture();
        var (c, u) = Robot(f, camera: false);
        Assert.Contains(f.Context.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"MainCamera\""));
        Assert.Null(u.m_Cam);
        // Both axes are held off centre, so a zero move vector cannot come from missing input.
        f.Context.Input.SetAxis("Vertical", 1f);
        f.Context.Input.SetAxis("Horizontal", -1f);
        f.Step(30);
        Assert.Equal(Vector3.Zero, u.m_Move);
        Assert.Equal(CharaterModes.Combat, c.CharacterMode);
        Assert.Equal(1, c.armed);
    }

    [Fact]
    public void Holding_fire_keeps_fire_and_ground_attack_set()
    {
        using var f = new EngineFixture();
        var (c, _) = Robot(f);
        // SetButton holds the button across all the steps, unlike a tap, and this one button
        // drives both flags.
        f.Context.Input.SetButton("GroundPunch", true);
        f.Step(20);
        Assert.True(c.fire && c.groundPunch);
        Assert.True(c.m_Animator!.GetBool("Fire"));
        Assert.True(c.m_Animator.GetBool("GroundAttack"));
        f.Context.Input.SetButton("GroundPunch", false);
        f.Step(2);
        Assert.False(c.fire || c.groundPunch);
    }
}
