/*
 * Plays the gameplay scene without a window and checks what the player feels and reads: kicks,
 * crouch taps, a car in the hand, the hint line and the on-screen controls. Tests get a running
 * mission from PlayerMachineSceneTests.Play and the machine from FormCameraTests.Keys, then feed
 * input, step the host and read the scene's state. The context is found through static lookups as
 * well, so each test keeps it alive to its end and disposes it there. Where a car is placed by
 * hand, traffic is switched off first.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Input;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Physics;
using Ironshift.Game.Combat;
using Ironshift.Game.Platform.Traffic;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Tests.Vehicle;

/// <summary>The robot's presses and blows as a player meets them at any frame rate: every press counts once, a
/// kicked car flies a kick's distance, and a car in the hand never outlives the form that holds it.</summary>
public class MachineFeelTests
{
    /// <summary>
    /// The key is raised from FrameStarted, so the press falls inside the one frame that is
    /// stepped. The handler must come off again, or each later step would tap the key once more.
    /// </summary>
    private static void Tap(EngineContext ctx, HeadlessHost host, KeyCode key)
    {
        void Press(EngineContext c) => c.Input.TapKey(key);
        ctx.FrameStarted += Press;
        host.Step();
        ctx.FrameStarted -= Press;
    }

    /// <summary>Parks a traffic car across the robot's way, its side <paramref name="gap"/> metres ahead of the robot.</summary>
    private static GameObject ParkBefore(MachineKeys m, int index, float gap, float mass = 0f)
    {
        // With traffic left running, the car could be driven off the spot before the kick reaches
        // it.
        EngineObject.FindObjectOfType<TrafficSystem>()!.Enabled = false;
        var robot = m.Robot!;
        var car = m.Flight!.Cars[index];
        var body = car.GetComponent<Rigidbody>()!;
        // The default mass of 0 keeps the car's own mass.
        if (mass > 0f) body.Mass = mass;
        body.Velocity = Vector3.Zero;
        // The quarter turn puts the car's side to the robot, and the extra metre allows for half
        // its width: a gap of 1.2 sets its centre 2.2 m ahead.
        car.Transform.SetPositionAndRotation(robot.Transform.Position + robot.Transform.Forward * (gap + 1f),
            Rotations.Euler(0f, robot.Transform.EulerAngles.Y + 90f, 0f));
        return car;
    }

    /// <summary>
    /// All three masses must meet the same limits, so a kick whose reach depended strongly on mass
    /// would fail at one end or the other.
    /// </summary>
    [Theory]
    [InlineData(600f)]
    [InlineData(1200f)]
    [InlineData(2500f)]
    public void A_kicked_car_tumbles_away_a_kicks_distance_whatever_its_mass(float mass)
    {
        var (ctx, host) = PlayerMachineSceneTests.Play();
        using var _ = ctx;
        var m = FormCameraTests.Keys();
        host.RunSeconds(1f);
        var car = ParkBefore(m, 1, 1.2f, mass);
        // A few frames pass before the start pose is read, so a jolt from placing the car is not
        // counted as part of the kick.
        host.Run(3);
        var start = car.Transform.Position;
        var startUp = car.Transform.Up;
        Tap(ctx, host, KeyCode.F);
        float tilt = 0f, farthest = 0f;
        // 360 frames at the default 60 a second make six seconds of flight and rolling.
        for (int i = 0; i < 60 * 6; i++)
        {
            host.Step();
            // The angle between the two up vectors, in degrees; a dot product of 0.906 gives about
            // 25. Rounding can push the product just past 1, where Acos returns NaN, hence the
            // clamp. The maximum is kept because the car may end upright again.
            tilt = MathF.Max(tilt, MathF.Acos(Math.Clamp(Vector3.Dot(car.Transform.Up, startUp), -1f, 1f)) * 180f / MathF.PI);
            var d = car.Transform.Position - start;
            // Height is left out, so a car thrown straight up does not pass for one that flew far.
            farthest = MathF.Max(farthest, new Vector2(d.X, d.Z).Length());
        }
        // The resting distance only feeds the failure message; the limits apply to the farthest
        // point.
        var rest = car.Transform.Position - start;
        float flown = new Vector2(rest.X, rest.Z).Length();
        Assert.True(farthest >= 5f && farthest <= 40f, $"a {mass} kg car went {farthest:0.0} m (rests at {flown:0.0} m)");
        Assert.True(tilt > 25f, $"a {mass} kg car turned only {tilt:0} degrees");
    }

    /// <summary>
    /// A lost tap leaves crouch as it was, and so does a tap that counts twice, so either mistake
    /// brings the total below 20.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void Every_crouch_tap_toggles_once_at_any_frame_rate(float fps)
    {
        var (ctx, host) = PlayerMachineSceneTests.Play(frameTime: 1f / fps);
        using var _ = ctx;
        var input = FormCameraTests.Keys().Robot!.GetComponent<MyThirdPersonUserControl>()!;
        int toggles = 0;
        for (int tap = 0; tap < 20; tap++)
        {
            bool before = input.crouch;
            Tap(ctx, host, KeyCode.C);
            // The pause is about 6 frames at 30 a second and 29 at 144, time enough for a late
            // second toggle to show.
            host.RunSeconds(0.2f);
            if (input.crouch != before) toggles++;
        }
        Assert.Equal(20, toggles);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void A_kick_against_a_car_hits_it_once_at_any_frame_rate(float fps)
    {
        var (ctx, host) = PlayerMachineSceneTests.Play(frameTime: 1f / fps);
        using var _ = ctx;
        var m = FormCameraTests.Keys();
        host.RunSeconds(1f);
        // The car stands so close that the kick volume reaches into it the moment the kick arms it.
        var car = ParkBefore(m, 2, 0.1f);
        var hp = car.GetComponent<DamageManager>()!;
        // A known, high figure lets the hits be read from what is missing afterwards.
        hp.HP = 1000;
        host.Run(2);
        Tap(ctx, host, KeyCode.F);
        // The whole swing is waited out, so a second hit later in the same kick would be seen.
        host.RunSeconds(1.5f);
        // Exact equality catches both errors: a miss leaves 1000, a double hit takes KickDamage
        // twice.
        Assert.Equal(1000 - KickImact.KickDamage, hp.HP);
    }
}

/// <summary>A car in the robot's hand and the form keys.</summary>
public class CarInHandTests
{
    /// <summary>
    /// The order matters: grab with E, try both form keys, throw with R, then show that G works
    /// once the hand is empty.
    /// </summary>
    [Fact]
    public void T_and_G_wait_while_a_car_is_in_the_hand_and_the_throw_still_works_after_them()
    {
        var (ctx, host) = PlayerMachineSceneTests.Play();
        using var _ = ctx;
        var m = FormCameraTests.Keys();
        var robot = m.Robot!;
        host.RunSeconds(1f);
        EngineObject.FindObjectOfType<Ironshift.Game.Platform.Traffic.TrafficSystem>()!.Enabled = false;
        var car = m.Flight!.Cars[0];
        car.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        car.Transform.SetPositionAndRotation(robot.Transform.Position + robot.Transform.Forward * 3.2f, Rotations.Euler(0f, robot.Transform.EulerAngles.Y + 90f, 0f));
        host.Run(5);
        var hand = robot.HandCollider!.GetComponent<HandPickUp>()!;
        void TapKey(KeyCode key)
        {
            void Press(EngineContext c) => c.Input.TapKey(key);
            ctx.FrameStarted += Press;
            host.Step();
            ctx.FrameStarted -= Press;
        }
        TapKey(KeyCode.E);
        // Waits at most 180 frames, three seconds; the assert after it tells a grab from a wait
        // that ran out.
        host.RunUntil(() => hand.Car != null, 180);
        Assert.NotNull(hand.Car);
        foreach (var key in new[] { KeyCode.T, KeyCode.G })
        {
            TapKey(key);
            // Long enough for a form change that was started by mistake, or delayed, to show in
            // the state.
            host.RunSeconds(1.5f);
            Assert.Equal(MachineState.Robot, m.State);
            Assert.True(robot.GameObject.ActiveInHierarchy, $"{key} put the robot away with a car in its hand");
            Assert.NotNull(hand.Car);
        }
        // Kept apart because hand.Car turns null on the throw, while the car itself is still
        // checked afterwards.
        var held = hand.Car!;
        // Holding can turn true later than hand.Car is set, so the throw key waits for it.
        host.RunUntil(() => m.Holding, 120);
        TapKey(KeyCode.R);
        host.RunUntil(() => hand.Car == null, 180);
        Assert.Null(hand.Car);
        // No parent means the car has left the hand's hierarchy and would not be hidden along with
        // the robot.
        Assert.Null(held.Transform.Parent);
        // With the hand free the keys work again.
        host.RunSeconds(1.5f);
        TapKey(KeyCode.G);
        Assert.Equal(MachineState.Air, m.State);
    }

    [Fact]
    public void E_with_no_car_in_reach_grabs_at_nothing_and_never_offers_a_throw()
    {
        var (ctx, host) = PlayerMachineSceneTests.Play();
        using var _ = ctx;
        var m = FormCameraTests.Keys();
        host.RunSeconds(1f);
        EngineObject.FindObjectOfType<Ironshift.Game.Platform.Traffic.TrafficSystem>()!.Enabled = false;
        // Every car is dropped 200 m below the street, which leaves the E key nothing to reach.
        foreach (var car in m.Flight!.Cars) car.Transform.Position += new Vector3(0f, -200f, 0f);   // no car anywhere near
        host.Run(3);
        var throwButton = GameObject.Find("CarThrowBtn");
        void Press(EngineContext c) => c.Input.TapKey(KeyCode.E);
        ctx.FrameStarted += Press;
        host.Step();
        ctx.FrameStarted -= Press;
        bool bent = false, offered = false;
        // Both flags gather over three seconds, so a pose or button that shows for a single frame
        // still fails the test.
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            bent |= m.Robot!.m_Animator!.GetCurrentStateInfo(0).IsName("CarPickUp");
            offered |= GameObject.Find("CarThrowBtn") is { ActiveInHierarchy: true };
        }
        Assert.False(bent, "the robot bent down for a car that is not there");
        Assert.False(offered, "THROW was offered with nothing in the hand");
        Assert.False(m.Holding);
    }
}

/// <summary>What the screen tells the player matches what the game does.</summary>
public class HonestHudTests
{
    [Fact]
    public void While_the_machine_transforms_the_hint_line_says_so_and_not_the_robots_keys()
    {
        var (ctx, host) = PlayerMachineSceneTests.Play();
        using var _ = ctx;
        var hint = EngineObject.FindObjectOfType<Ironshift.Game.Dressing.ControlsHint>()!;
        var m = FormCameraTests.Keys();
        // The robot's own text is kept to prove at the end that the line really changed.
        string onFoot = hint.Label!.Value;
        m.TransformPressed();
        host.RunSeconds(0.3f);
        Assert.StartsWith(Ironshift.Game.Dressing.ControlsHint.Transforming, hint.Label.Value);
        host.RunSeconds(1f);
        Assert.Equal(MachineState.Morphing, m.State);
        Assert.StartsWith(Ironshift.Game.Dressing.ControlsHint.Transforming, hint.Label.Value);
        host.RunUntil(() => m.State == MachineState.Vehicle, 600);
        // One more frame lets the hint line catch up with the state that has just changed.
        host.Step();
        Assert.Contains("Steer", hint.Label.Value);
        Assert.NotEqual(onFoot, hint.Label.Value);
    }

    [Fact]
    public void The_controls_sheet_names_no_key_that_does_nothing_and_tells_how_to_turn_in_the_air()
    {
        var rows = Ironshift.Game.Dressing.ControlPrompts.Rows(Ironshift.Game.Platform.GameBindings.CreateDefault(), Ironshift.Game.Dressing.MachineForm.Helicopter);
        Assert.DoesNotContain(rows, r => r.Action.Contains("Music"));
        Assert.Contains(rows, r => r.Action == "Turn left / right" && r.Keys.StartsWith("mouse, J / L"));
    }
}

/// <summary>The on-screen sticks and buttons on a desktop screen.</summary>
public class OnScreenControlsSettingTests
{
    /// <summary>
    /// Looks in the draw list instead of at ActiveInHierarchy, because a control can be active and
    /// still not be drawn.
    /// </summary>
    private static bool Drawn(string name) =>
        EngineContext.Require.GetService<Ironshift.Engine.UI.UiSystem>().BuildDrawList().Any(e => e.Component.GameObject.Name == name);

    /// <summary>
    /// The setting is taken through Auto, Always and Never, with a frame stepped after each change
    /// before the draw list is read.
    /// </summary>
    [Fact]
    public void They_show_by_the_setting_auto_only_while_the_pointer_key_is_held_and_their_rules_run_while_hidden()
    {
        var (ctx, host) = PlayerMachineSceneTests.Play();
        using var _ = ctx;
        var settings = Ironshift.Game.Platform.GameSettings.Of(ctx);
        Assert.Equal(Ironshift.Game.Platform.OnScreenControlsMode.Auto, settings.OnScreenControls);
        host.Step();
        Assert.False(Drawn("Gunbtn"), "auto: the FIRE button covers the play view");
        Assert.True(Drawn(EngineObject.FindObjectOfType<Ironshift.Game.Dressing.ControlsHint>()!.Label!.GameObject.Name), "the hint line stays");
        ctx.Input.SetKey(KeyCode.LeftAlt, true);
        host.Step();
        Assert.True(Drawn("Gunbtn"), "auto: holding the pointer key shows them");
        ctx.Input.SetKey(KeyCode.LeftAlt, false);
        host.Step();
        Assert.False(Drawn("Gunbtn"));

        // Hidden, the panels still follow the machine: in the air the land button is up, ready to be shown.
        var m = FormCameraTests.Keys();
        m.FlyPressed();
        host.Step();
        // Active but not drawn: the form's rules have run, and only the setting keeps the button
        // off the screen.
        Assert.True(GameObject.Find("groundbtn") is { ActiveInHierarchy: true });
        Assert.False(Drawn("groundbtn"));
        settings.OnScreenControls = Ironshift.Game.Platform.OnScreenControlsMode.Always;
        host.Step();
        Assert.True(Drawn("groundbtn"));
        settings.OnScreenControls = Ironshift.Game.Platform.OnScreenControlsMode.Never;
        // The pointer key that reveals the controls under Auto must have no effect under Never.
        ctx.Input.SetKey(KeyCode.LeftAlt, true);
        host.Step();
        Assert.False(Drawn("groundbtn"));
        ctx.Input.SetKey(KeyCode.LeftAlt, false);
    }
}
