/*
 * Checks the helicopter's flight rules from stick and key input, through the panel's command list,
 * to engine force, lift, command state and rotor speed. Panel and Rig build the two halves
 * separately, and a test joins them through heli.ControlPanel when commands have to flow during
 * engine steps. Single rules are tested by calling private methods through reflection, so exactly
 * one update runs; the behaviour over time is tested by running the engine. The expected numbers
 * follow from the engine force of 10 at rest and the lift's fade over 100 units of height.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Engine.Physics;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Tests.Vehicle;

public class FlightModelTests
{
    private static ControlPanel Panel(EngineFixture engine)
    {
        var panel = new GameObject("ControlPanel").AddComponent<ControlPanel>();
        // Called by hand so that Commands can be used at once, without an engine step to start the
        // component.
        panel.BuildKeyList();
        return panel;
    }

    /// <summary>
    /// The expected text also fixes the order of the commands: sideways, forward or back, then
    /// speed. 0.5f is exact in binary, so it sits right on the limit and gives nothing, unlike 0.6f
    /// and 0.2f.
    /// </summary>
    [Theory]
    // Sideways: the float is widened to double, so 0.6f (0.60000002) already counts; forward needs more than 0.5.
    [InlineData(0.6f, 0f, 0f, "RightPressed")]
    [InlineData(-0.6f, 0f, 0f, "LeftPressed")]
    [InlineData(0.59f, 0f, 0f, "")]
    [InlineData(0f, 0.5f, 0f, "")]
    [InlineData(0f, 0.51f, 0f, "ForwardPressed")]
    [InlineData(0f, -0.5f, 0f, "")]
    [InlineData(0f, -0.51f, 0f, "BackPressed")]
    [InlineData(0f, 0f, 0.2f, "SpeedUpPressed")]           // 0.2f widened is just above 0.2
    [InlineData(0f, 0f, -0.2f, "SpeedDownPressed")]
    [InlineData(0f, 0f, 0.19f, "")]
    [InlineData(1f, 1f, 1f, "RightPressed,ForwardPressed,SpeedUpPressed")]
    public void The_sticks_give_commands_at_their_thresholds(float h, float v, float w, string expected)
    {
        using var engine = new EngineFixture();
        var panel = Panel(engine);
        engine.Context.Input.SetAxis("Horizontal", h);
        engine.Context.Input.SetAxis("Vertical", v);
        engine.Context.Input.SetAxis("V1", w);
        Assert.Equal(expected, string.Join(",", panel.Commands()));
    }

    [Fact]
    public void Keys_come_after_the_sticks_so_the_key_wins_on_the_same_axis()
    {
        using var engine = new EngineFixture();
        var panel = Panel(engine);
        engine.Context.Input.SetAxis("Vertical", 1f);
        engine.Context.Input.SetKey(KeyCode.S, true);
        engine.Context.Input.SetKey(KeyCode.Q, true);
        Assert.Equal("ForwardPressed,BackPressed,TurnLeftPressed", string.Join(",", panel.Commands()));

        // Back wins: the command state moves towards -1 by one step's duration.
        var heli = Rig(engine, out _);
        heli.IsOnGround = false;
        var list = panel.Commands();
        // Invoked through reflection to apply the list exactly once. The name is a string, so
        // renaming OnKeyPressed breaks this at run time and not at compile time.
        typeof(HelicopterController).GetMethod("OnKeyPressed", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(heli, new object[] { list });
        // The list holds both forward and back. Had they cancelled out, the value would be 0; one
        // full step towards -1 shows that the later command decides the axis.
        Assert.Equal(-Time.FixedDeltaTime, heli.hMove.Y, 5);
    }

    /// <summary>
    /// Both rotors are supplied because setting EngineForce passes a speed on to them. ControlPanel
    /// is left unset, so a test that needs commands during engine steps has to assign it.
    /// </summary>
    private static HelicopterController Rig(EngineFixture engine, out Rigidbody body, float height = 0f)
    {
        var go = new GameObject("Helicopter");
        go.Transform.Position = new Vector3(0f, height, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 4f);
        body = go.AddComponent<Rigidbody>();
        body.Mass = 50f;
        var heli = go.AddComponent<HelicopterController>();
        heli.HelicopterModel = body;
        heli.MainRotorController = new GameObject("Main").AddComponent<HeliRotorController>();
        heli.SubRotorController = new GameObject("Tail").AddComponent<HeliRotorController>();
        return heli;
    }

    /// <summary>
    /// Lift per kilogram is 10 * (1 - height / 100): at 50 it is 5, or 250 for the rig's mass of
    /// 50. At 140 the formula alone would give -4, so the expected 0 shows that it is held at zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(50f, 5f)]
    [InlineData(100f, 0f)]
    [InlineData(140f, 0f)]
    public void The_lift_fades_with_height_and_is_gone_at_the_effective_height(float height, float perKilogram)
    {
        using var engine = new EngineFixture();
        var heli = Rig(engine, out var body, height);
        engine.Step(3);                                     // a physics step with no input: the engine force rests at 10
        Assert.Equal(10f, heli.EngineForce);
        // The steps above let the body move, so it is put back at the exact height before the lift
        // is read.
        body.Transform.Position = new Vector3(0f, height, 0f);
        Assert.Equal(perKilogram * body.Mass, heli.Lift(), 2);
    }

    [Fact]
    public void Pulling_the_climb_stick_down_replaces_the_lift_with_a_flat_push_down_whatever_the_mass()
    {
        using var engine = new EngineFixture();
        var heli = Rig(engine, out var body, 20f);
        // With the stick at rest the lift at height 20 would be 10 * 0.8 * 3000 = 24000, so a
        // result of -500 can depend on neither height nor mass.
        body.Mass = 3000f;
        engine.Context.Input.SetAxis("V1", -0.5f);
        Assert.Equal(-500f, heli.Lift());
    }

    [Fact]
    public void The_engine_force_follows_its_rules()
    {
        using var engine = new EngineFixture();
        var heli = Rig(engine, out var body);
        // Starts kinematic so that the later release on the ground can be seen as a change of this
        // flag.
        body.IsKinematic = true;
        var input = engine.Context.Input;

        // At rest: 10, set directly (the rotors keep their speed).
        heli.EngineForce = 3f;
        engine.Step(3);
        Assert.Equal(10f, heli.EngineForce);
        Assert.Equal(240f, heli.MainRotorController!.RotarSpeed);
        Assert.True(body.IsKinematic);

        // Forward with the climb stick at rest, airborne: 20. On the ground the rule does not apply and the body
        // is let go (once).
        input.SetAxis("Vertical", 1f);
        heli.IsOnGround = true;
        // A direct call runs one update with the ground flag exactly as just set, with no engine
        // step in between that could change it.
        typeof(HelicopterController).GetMethod("FixedUpdate", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(heli, null);
        Assert.Equal(10f, heli.EngineForce);
        Assert.False(body.IsKinematic);
        Assert.Equal(1, heli.count);
        heli.IsOnGround = false;
        typeof(HelicopterController).GetMethod("FixedUpdate", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(heli, null);
        Assert.Equal(20f, heli.EngineForce);

        // Speed commands go through the property: the rotors follow at 80 and 40 times; never below 0.
        var panel = Panel(engine);
        heli.ControlPanel = panel;
        input.SetAxis("Vertical", 0f);
        input.SetAxis("V1", 1f);
        var onKeys = typeof(HelicopterController).GetMethod("OnKeyPressed", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        heli.EngineForce = 20f;
        // One command adds 0.1, giving rotor speeds of 1608 and 804, both below the rotor's limit
        // of 3000. The inner array is wrapped in an object array so that reflection passes it as a
        // single argument.
        onKeys.Invoke(heli, new object[] { new[] { PressedKeyCode.SpeedUpPressed } });
        Assert.Equal(20.1f, heli.EngineForce, 4);
        Assert.Equal(20.1f * 80f, heli.MainRotorController.RotarSpeed, 2);
        Assert.Equal(20.1f * 40f, heli.SubRotorController!.RotarSpeed, 2);
        heli.EngineForce = 0.1f;
        onKeys.Invoke(heli, new object[] { new[] { PressedKeyCode.SpeedDownPressed } });
        Assert.Equal(0f, heli.EngineForce);
    }

    [Fact]
    public void Space_alone_keeps_the_hover_and_the_climb_stick_climbs_as_the_hint_says()
    {
        using var engine = new EngineFixture();
        var heli = Rig(engine, out var body, 20f);
        heli.ControlPanel = Panel(engine);
        var input = engine.Context.Input;
        engine.Step();
        input.SetKey(KeyCode.Space, true);
        engine.Step(30);
        // A single addition of 0.1 on top of the reset gives at most 10.1. If Space were to build
        // up over the 30 steps, the force would be near 13.
        Assert.InRange(heli.EngineForce, 10f, 10.15f);  // no stick held: back to the hover every step
        input.SetAxis("V1", 1f);                       // the climb stick (I on the keyboard)
        engine.Step(30);
        // Passing 12 takes a gain of more than 2, over twenty additions of 0.1, so the reset to 10
        // must be off while the stick is held.
        Assert.True(heli.EngineForce > 12f, $"engine {heli.EngineForce}");
        input.SetKey(KeyCode.Space, false);
    }

    [Fact]
    public void Hovering_with_no_input_settles_where_the_lift_meets_gravity()
    {
        using var engine = new EngineFixture();
        var heli = Rig(engine, out var body, 30f);
        // Around 1.9 the lift acts like a spring, with 0.1 less acceleration per unit of height,
        // and without drag the body would keep swinging. Drag of 0.5 shrinks the swing roughly as
        // e^(-0.25 t), so the initial 28 units are gone well within 60 seconds.
        body.Drag = 0.5f;
        engine.Host.RunSeconds(60f);
        // 10 (1 - y / 100) = 9.81 at y = 1.9; the body stands on nothing, so it floats there.
        Assert.InRange(body.Transform.Position.Y, 1.2f, 2.6f);
    }

    [Fact]
    public void A_held_direction_takes_the_command_state_to_full_in_about_a_second_and_it_drifts_back()
    {
        using var engine = new EngineFixture();
        var heli = Rig(engine, out var body, 20f);
        var panel = Panel(engine);
        heli.ControlPanel = panel;
        engine.Step();
        engine.Context.Input.SetAxis("Vertical", 1f);
        // The state grows by each step's duration, so it needs 1 second from 0 to 1; the extra 0.2
        // also shows that it stops at 1.
        engine.Host.RunSeconds(1.2f);
        Assert.Equal(1f, heli.hMove.Y, 3);
        Assert.True(heli.hTilt.Y > 0f);
        engine.Context.Input.SetAxis("Vertical", 0f);
        engine.Host.RunSeconds(1.2f);
        Assert.Equal(0f, heli.hMove.Y, 2);
    }

    /// <summary>
    /// The range is 0 to 3000. With the main rotor at 80 times the engine force, the upper limit is
    /// met at a force of 37.5.
    /// </summary>
    [Theory]
    [InlineData(5000f, 3000f)]
    [InlineData(-20f, 0f)]
    [InlineData(1200f, 1200f)]
    public void Rotor_speed_is_held_to_its_range(float written, float stored)
    {
        using var engine = new EngineFixture();
        var rotor = new GameObject("Rotor").AddComponent<HeliRotorController>();
        rotor.RotarSpeed = written;
        Assert.Equal(stored, rotor.RotarSpeed);
    }

    [Fact]
    public void A_spinning_rotor_keeps_its_angle_below_360_and_its_other_axes()
    {
        using var engine = new EngineFixture();
        var go = new GameObject("Rotor");
        go.Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        var rotor = go.AddComponent<HeliRotorController>();
        rotor.RotateAxis = HeliRotorController.Axis.Y;
        rotor.RotarSpeed = 3000f;
        for (int i = 0; i < 200; i++)
        {
            engine.Step();
            // Checked after every step, because a missed wrap might show for one step only.
            // InRange includes its bounds, so the upper one is set just under 360 to reject 360
            // itself.
            Assert.InRange(rotor.RotateDegree, 0f, 359.9999f);
        }
        Assert.Equal(10f, go.Transform.LocalEulerAngles.X, 1);
    }
}
