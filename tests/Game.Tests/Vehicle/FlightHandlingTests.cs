/*
 * Flies the helicopter headless in the gameplay scene and checks its handling, its behaviour near
 * buildings and the player line in the stats log. Tests start from PlayerMachineSceneTests.Play,
 * take off through FlyPressed, hold keys on the context's input while the host runs, then read
 * transforms, velocities, labels or log entries. Airborne and HoveringBefore bring the machine to
 * a settled hover, the first by climbing and the second by placing it at a given point. A key
 * stays down until it is set to false, so every hold is paired with a release, or it would leak
 * into the next measurement.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Input;
using Ironshift.Engine.Mathematics;
using Ironshift.Game.Flow;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Tests.Vehicle;

/// <summary>The helicopter as a player flies it from the keyboard, mouse and pad in the gameplay scene.</summary>
public class FlightHandlingTests
{
    /// <summary>
    /// Degrees from +Z towards +X, between -180 and 180: a forward of (0, 0, 1) gives 0 and (1, 0,
    /// 0) gives 90. Differences of two headings therefore need Wrap180.
    /// </summary>
    private static float Heading(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * Rotations.Rad2Deg;

    /// <summary>Takes off from the robot and climbs on I for the given seconds, then lets go.</summary>
    private static (EngineContext, HeadlessHost, MachineKeys) Airborne(float climb = 1.5f)
    {
        var (ctx, host) = PlayerMachineSceneTests.Play();
        var m = FormCameraTests.Keys();
        m.FlyPressed();
        host.RunSeconds(0.5f);
        ctx.Input.SetKey(KeyCode.I, true);
        host.RunSeconds(climb);
        ctx.Input.SetKey(KeyCode.I, false);
        // Time for the climb to die away, so that tests start from a hover and not from a rising
        // machine.
        host.RunSeconds(2.5f);
        Assert.Equal(MachineState.Air, m.State);
        return (ctx, host, m);
    }

    /// <summary>Degrees a second turned over the last second of holding <paramref name="key"/> for three.</summary>
    private static float TurnRate(EngineContext ctx, HeadlessHost host, Transform heli, KeyCode key)
    {
        ctx.Input.SetKey(key, true);
        // Two seconds unmeasured let the turn reach its steady rate; the 60 steps that follow make
        // up the measured second.
        host.RunSeconds(2f);
        float turned = 0f, last = Heading(heli);
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            float now = Heading(heli);
            // Summed frame by frame, so a total beyond 180 degrees is still counted. Wrapping
            // handles the seam: from 179 to -179 the difference is -358, which wraps to 2.
            turned += Rotations.Wrap180(now - last);
            last = now;
        }
        ctx.Input.SetKey(key, false);
        // Lets the turn run out, so it does not add to or subtract from the next measurement.
        host.RunSeconds(1f);
        // The sign is dropped, so Q and E share one threshold; the direction of the turn is not
        // checked here.
        return MathF.Abs(turned);
    }

    [Fact]
    public void Q_and_E_turn_it_at_ninety_degrees_a_second_or_more_hovering_and_flying_forward()
    {
        var (ctx, host, m) = Airborne();
        using var _ = ctx;
        var heli = m.Helicopter!.Transform;
        Assert.True(TurnRate(ctx, host, heli, KeyCode.Q) >= 90f, $"Q turns {TurnRate(ctx, host, heli, KeyCode.Q):0} degrees a second");
        Assert.True(TurnRate(ctx, host, heli, KeyCode.E) >= 90f, "E turns slower than 90 degrees a second");
        // W stays down through the whole of TurnRate, settling time included, so the rate is that
        // of a machine already flying forward.
        ctx.Input.SetKey(KeyCode.W, true);
        float forward = TurnRate(ctx, host, heli, KeyCode.Q);
        ctx.Input.SetKey(KeyCode.W, false);
        Assert.True(forward >= 90f, $"W + Q turns {forward:0} degrees a second");
    }

    [Fact]
    public void The_mouse_and_the_look_keys_turn_it_in_the_air()
    {
        var (ctx, host, m) = Airborne();
        using var _ = ctx;
        var heli = m.Helicopter!.Transform;
        Assert.True(ctx.Input.CursorLocked, "the window holds the pointer in the air");
        float before = Heading(heli);
        // Set at the start of each frame, as a moving mouse would, for 30 frames of 10 units.
        void Move(EngineContext c) => c.Input.MouseDelta = new Vector2(10f, 0f);
        ctx.FrameStarted += Move;
        host.Run(30);
        ctx.FrameStarted -= Move;
        host.Run(2);
        float byMouse = Rotations.Wrap180(Heading(heli) - before);
        // At 0.18 degrees a unit, 30 frames of 10 units make 54 degrees; ten per cent either way
        // allows 48.6 to 59.4. The total stays well under 180, so wrapping the single difference
        // is sound.
        Assert.InRange(byMouse, 30f * 10f * 0.18f * 0.9f, 30f * 10f * 0.18f * 1.1f);

        before = Heading(heli);
        ctx.Input.SetKey(KeyCode.J, true);
        host.RunSeconds(0.5f);
        ctx.Input.SetKey(KeyCode.J, false);
        host.Run(2);
        // Negative is left, as headings grow towards +X. More than 30 degrees in half a second
        // means over about 60 degrees a second.
        Assert.True(Rotations.Wrap180(Heading(heli) - before) < -30f, "J turns it left");
    }

    [Fact]
    public void Left_alone_it_holds_its_height_within_a_metre_for_ten_seconds()
    {
        var (ctx, host, m) = Airborne(2.5f);
        using var _ = ctx;
        var heli = m.Helicopter!.Transform;
        float held = heli.Position.Y;
        // Without this a machine resting on the ground would hold its height perfectly and pass.
        Assert.True(held > 8f, $"the climb reached only {held:0.0} m");
        float low = held, high = held;
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            // The extremes are taken on every frame, so a dip or a rise that recovers before the
            // ten seconds are up still counts.
            low = MathF.Min(low, heli.Position.Y);
            high = MathF.Max(high, heli.Position.Y);
        }
        Assert.True(held - low <= 1f && high - held <= 1f, $"held {held:0.0} m between {low:0.0} and {high:0.0}");
    }

    [Theory]
    [InlineData(0f)]      // straight after the take-off
    [InlineData(3f)]      // from a hover
    public void A_climb_answers_within_a_third_of_a_second(float wait)
    {
        var (ctx, host) = PlayerMachineSceneTests.Play();
        using var _ = ctx;
        var m = FormCameraTests.Keys();
        m.FlyPressed();
        // With a wait of 0 the climb key goes down right after the take-off call, so the answer
        // must come while the take-off is under way.
        host.RunSeconds(wait);
        var body = m.Helicopter!.GetComponent<Ironshift.Engine.Physics.Rigidbody>()!;
        float start = m.Helicopter.Transform.Position.Y;
        ctx.Input.SetKey(KeyCode.I, true);
        host.RunSeconds(0.3f);
        ctx.Input.SetKey(KeyCode.I, false);
        Assert.True(body.Velocity.Y >= 0.5f, $"climbing at {body.Velocity.Y:0.00} m/s after 0.3 s (from {start:0.0} m)");
    }

    [Fact]
    public void The_rotors_spin_whenever_the_engine_runs()
    {
        var (ctx, host) = PlayerMachineSceneTests.Play();
        using var _ = ctx;
        var m = FormCameraTests.Keys();
        m.FlyPressed();
        ctx.Input.SetKey(KeyCode.W, true);
        host.RunSeconds(3f);
        var rotors = m.Helicopter!.GetComponentsInChildren<HeliRotorController>();
        Assert.Equal(2, rotors.Length);
        // ToArray fixes the angles now; a lazy query would read them after the step and find no
        // movement.
        var angles = rotors.Select(r => r.RotateDegree).ToArray();
        host.Step();
        ctx.Input.SetKey(KeyCode.W, false);
        for (int i = 0; i < rotors.Length; i++)
        {
            // Wrapping keeps a pass through 360 small: from 359 to 4 is 5 degrees. More than 3
            // degrees a frame is over 180 degrees a second.
            float moved = MathF.Abs(Rotations.Wrap180(rotors[i].RotateDegree - angles[i]));
            Assert.True(moved > 3f, $"{rotors[i].Name} turned {moved:0.0} degrees in a frame");
        }
    }
}

/// <summary>The helicopter among the buildings.</summary>
public class FlightAmongBuildingsTests
{
    /// <summary>The tallest building of the city: its centre and size.</summary>
    private static (Vector3 Centre, Vector3 Size) Tallest()
    {
        (Vector3, Vector3) best = default;
        // Tries two building slots in each block of an n by n city and skips those where
        // BuildingAt returns false. The strict comparison keeps the first of equally tall ones,
        // and the zero default loses to any real height.
        int n = Ironshift.Game.Scenes.GamePlayData.BlockCentres.Length;
        for (int row = 0; row < n; row++)
        for (int col = 0; col < n; col++)
        for (int k = 0; k < 2; k++)
            if (Ironshift.Game.Scenes.GamePlayData.BuildingAt(row, col, k, out var c, out var s) && s.Y > best.Item2.Y) best = (c, s);
        return best;
    }

    private static (EngineContext, HeadlessHost, MachineKeys) HoveringBefore(Vector3 at, float heading)
    {
        var (ctx, host) = PlayerMachineSceneTests.Play();
        var m = FormCameraTests.Keys();
        m.FlyPressed();
        host.Step();
        var body = m.Helicopter!.GetComponent<Ironshift.Engine.Physics.Rigidbody>()!;
        // Moves the machine after one frame of flight and clears its velocity, so no take-off
        // speed carries over. It then settles for 1.5 s and may drift a little from the given
        // point, so tests read its actual position.
        m.Helicopter.Transform.SetPositionAndRotation(at, Rotations.Euler(0f, heading, 0f));
        body.Velocity = Vector3.Zero;
        host.RunSeconds(1.5f);
        return (ctx, host, m);
    }

    [Fact]
    public void Flying_into_a_building_bounces_off_it_instead_of_pinning_to_it()
    {
        var (centre, size) = Tallest();
        // The building's face towards lower Z. The machine starts 12 m in front of it at heading
        // 0, which is +Z, so W flies it straight at the wall.
        float wall = centre.Z - size.Z / 2f;
        var (ctx, host, m) = HoveringBefore(new Vector3(centre.X, 12f, wall - 12f), 0f);
        using var _ = ctx;
        var heli = m.Helicopter!.Transform;
        var body = m.Helicopter.GetComponent<Ironshift.Engine.Physics.Rigidbody>()!;
        ctx.Input.SetKey(KeyCode.W, true);
        // From the first touch on, with W held all the while: how much of the time does it spend at the wall?
        int since = 0, atWall = 0;
        for (int i = 0; i < 60 * 5; i++)
        {
            host.Step();
            // Also true if the machine gets past the face, as the difference is then negative, so
            // being inside the wall counts as being at it.
            bool near = wall - heli.Position.Z < 6f;   // the nose is about 3.5 m ahead of the rig
            if (near || since > 0) since++;
            if (near) atWall++;
        }
        ctx.Input.SetKey(KeyCode.W, false);
        Assert.True(since > 0, "it never reached the wall");
        Assert.True(heli.Position.Y < size.Y, "it climbed over the building instead");
        // Both counters start at the first near frame. With 240 frames since then, fewer than 120
        // may be near; a machine pinned to the wall would be near in all of them.
        Assert.True(atWall < since / 2, $"at the wall {atWall} of the {since} frames since it first touched it");
    }

    [Fact]
    public void Over_a_roof_the_altitude_readout_tells_the_height_above_the_roof()
    {
        var (centre, size) = Tallest();
        var (ctx, host, m) = HoveringBefore(new Vector3(centre.X, size.Y + 12f, centre.Z), 0f);
        using var _ = ctx;
        var label = GameObject.Find("Altitude")!.GetComponent<Ironshift.Engine.UI.Text>()!;
        float above = m.Helicopter!.Transform.Position.Y - size.Y;
        // The label's second word, split at spaces, has to be a whole number. The metre of
        // tolerance below covers its rounding, while a height over the street would be off by the
        // whole building.
        var shown = int.Parse(label.Value.Split(' ')[1]);
        Assert.True(MathF.Abs(shown - above) <= 1f, $"{label.Value} at {above:0.0} m over the roof ({m.Helicopter.Transform.Position.Y:0} m over the street)");
    }

    /// <summary>Share of a 7 by 7 grid of rays through the view that meet a building before the machine.</summary>
    private static float Covered(Transform view, Vector3 machine)
    {
        int hits = 0, rays = 0;
        // Rays stop 2 m short of the machine, so what lies at or behind it does not count as
        // cover.
        float reach = Vector3.Distance(view.Position, machine) - 2f;
        for (int y = -3; y <= 3; y++)
        for (int x = -3; x <= 3; x++)
        {
            rays++;
            // Steps of 0.16 sideways and 0.1 upwards spread the 49 rays to 0.48 and 0.3 of the
            // forward length, about 26 and 17 degrees off the axis.
            var dir = Vector3.Normalize(view.Forward + view.Right * (x * 0.16f) + view.Up * (y * 0.1f));
            // Hits at 0.5 m or lower are left out, so the street does not pass for a building.
            if (Ironshift.Engine.Physics.Physics.Raycast(view.Position, dir, out var hit, reach, Ironshift.Game.Scenes.PlayerMachineBuilder.WorldMask,
                    Ironshift.Engine.Physics.QueryTriggerInteraction.Ignore) && hit.Point.Y > 0.5f) hits++;
        }
        return hits / (float)rays;
    }

    [Fact]
    public void With_a_building_behind_the_machine_the_camera_rises_over_it_rather_than_looking_past_a_wall()
    {
        var (centre, size) = Tallest();
        float wall = centre.Z - size.Z / 2f;
        // Hovering in the street with its tail to the wall: the camera's place behind it is inside the building.
        var (ctx, host, m) = HoveringBefore(new Vector3(centre.X + size.X / 2f - 4f, 10f, wall - 5f), 180f);
        using var _ = ctx;
        host.RunSeconds(2f);
        var view = FormCameraTests.ViewOnScreen()!.Transform;
        var machine = m.Helicopter!.Transform.Position;
        // Of 49 rays, 12 blocked give 0.245 and pass, while 13 give 0.265 and fail.
        Assert.True(Covered(view, machine) < 0.25f, $"buildings cover {Covered(view, machine):P0} of the view");
        Assert.True(view.Position.Y > machine.Y + 7.5f, $"the camera stands at {view.Position.Y:0.0} m over a machine at {machine.Y:0.0} m");
    }
}

/// <summary>The machine's line in the <c>--stats</c> log.</summary>
public class PlayerStatsLineTests
{
    /// <summary>
    /// Groups: 1 form, 2 to 4 position x, y and z, 5 heading, 6 height, 7 speed, 8 armour. The
    /// tests read them by number, so a new group shifts them. Heading, height and speed admit no
    /// minus sign.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex Form = new(
        @"^Player: form (robot|vehicle|helicopter), position \((-?\d+\.\d), (-?\d+\.\d), (-?\d+\.\d)\), heading (\d+)°, height (\d+\.\d) m, speed (\d+\.\d) m/s, armour (\d+)$");

    /// <summary>
    /// Lines that do not fit the pattern stay in as failed matches, so the count covers every
    /// player line.
    /// </summary>
    private static List<System.Text.RegularExpressions.Match> Lines(EngineContext ctx) =>
        ctx.Log.Entries.Where(e => e.Message.StartsWith(PlayerStatsLine.Prefix, StringComparison.Ordinal)).Select(e => Form.Match(e.Message)).ToList();

    /// <summary>
    /// The raw text of the same entries, so a line out of form can be shown in the failure message.
    /// </summary>
    private static IEnumerable<string> Ctxless(EngineContext ctx) =>
        ctx.Log.Entries.Where(e => e.Message.StartsWith(PlayerStatsLine.Prefix, StringComparison.Ordinal)).Select(e => e.Message);

    [Fact]
    public void With_the_profile_log_on_a_line_a_second_of_game_time_tells_the_form_place_heading_height_speed_and_armour()
    {
        var (ctx, host) = PlayerMachineSceneTests.Play();
        using var _ = ctx;
        Ironshift.Engine.Diagnostics.FrameProfile.Of(ctx).LogEachSecond = true;
        // Half a second past the third line, so the count of 3 does not hinge on a single frame.
        host.RunSeconds(3.5f);
        var lines = Lines(ctx);
        Assert.Equal(3, lines.Count);
        foreach (var l in Ctxless(ctx)) Assert.True(Form.IsMatch(l), "out of form: " + l);
        Assert.Equal("robot", lines[^1].Groups[1].Value);
        Assert.InRange(float.Parse(lines[^1].Groups[6].Value, System.Globalization.CultureInfo.InvariantCulture), 0f, 0.5f);
        Assert.InRange(int.Parse(lines[^1].Groups[5].Value), 0, 360);

        // Paused: no game time, no lines.
        GameManager.instance!.OnTapPause();
        host.RunSeconds(3f);
        Assert.Equal(3, Lines(ctx).Count);
        GameManager.instance!.OnTapResume();

        var m = FormCameraTests.Keys();
        m.FlyPressed();
        ctx.Input.SetKey(KeyCode.I, true);
        host.RunSeconds(2f);
        ctx.Input.SetKey(KeyCode.I, false);
        host.RunSeconds(1f);
        // The last line is written after the take-off and climb, so it describes the helicopter
        // and not the robot.
        var last = Lines(ctx)[^1];
        Assert.Equal("helicopter", last.Groups[1].Value);
        float height = float.Parse(last.Groups[6].Value, System.Globalization.CultureInfo.InvariantCulture);
        float y = float.Parse(last.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The road lies near y 0, so height above ground and the logged y should nearly agree;
        // more than 3 m shows it has really left the ground.
        Assert.True(height > 3f && MathF.Abs(height - y) < 1.5f, $"height {height} at y {y} over the road");
    }
}
