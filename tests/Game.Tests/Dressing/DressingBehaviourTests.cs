/*
 * Drives small scene behaviours (typed text, hide timers, a frame readout, spinners, waypoint
 * riders) through a headless host and checks what they leave on their objects. A test calls Start
 * first, which fills the context and host fields, then builds its objects and runs frames; xUnit
 * makes a new instance for each test and calls Dispose after it, so the fields are not shared.
 * Times are simulated: at a frame of 0.02 s, 50 frames make a second. The waits stop a little
 * short of a deadline or a little past it, so a frame of rounding does not decide the result.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Dressing;
using Ironshift.Game.Runtime;

namespace Ironshift.Game.Tests.Dressing;

public sealed class DressingBehaviourTests : IDisposable
{
    /// <summary>
    /// Null until Start has run, which is why nothing in a test may come before that call.
    /// </summary>
    private EngineContext _ctx = null!;
    private HeadlessHost _host = null!;

    private void Start(float frameTime, int screenHeight = 720)
    {
        // Multiplying before dividing keeps the integer width exact: 1080 * 16 / 9 is 1920 and 720
        // gives 1280.
        _ctx = GameRuntime.Create(RunSetup.Bare with { ScreenWidth = screenHeight * 16 / 9, ScreenHeight = screenHeight });
        _host = new HeadlessHost(_ctx, frameTime);
    }

    /// <summary>
    /// The null check covers a test that failed before Start had created the context.
    /// </summary>
    public void Dispose() => _ctx?.Dispose();

    private static float Yaw(Transform t) => Rotations.ToEuler(t.Rotation).Y;

    [Fact]
    public void Typer_shows_a_letter_a_second_from_the_first_and_stands_still_while_paused()
    {
        Start(0.02f);
        var label = new GameObject("Label").AddComponent<Text>();
        label.Value = "abc";
        // The text has to be in place before the typer is added: adding it cuts the label to its
        // first letter at once, with no frame in between.
        label.GameObject.AddComponent<textTyper>();
        Assert.Equal("a", label.Value);
        // 49 frames end at 0.98 s, just before the second letter is due; two more reach 1.02 s and
        // bring it.
        _host.RunSeconds(0.98f);
        Assert.Equal("a", label.Value);
        _host.RunSeconds(0.04f);
        Assert.Equal("ab", label.Value);

        // Five seconds of paused frames add no letter. The typer goes on from where it was, so one
        // more second brings game time to 2.02 s and the third letter.
        _ctx.Time.TimeScale = 0f;
        _host.RunSeconds(5f);
        Assert.Equal("ab", label.Value);
        _ctx.Time.TimeScale = 1f;
        _host.RunSeconds(1f);
        Assert.Equal("abc", label.Value);

        // Written meanwhile by something else: kept in front of what is still to come.
        var other = new GameObject("Other").AddComponent<Text>();
        other.Value = "xy";
        other.GameObject.AddComponent<textTyper>();
        // The label reads "x" at this point, so it becomes "!x". The next letter has to be
        // appended to what stands there; writing the typer's own prefix back would lose the mark.
        other.Value = "!" + other.Value;
        _host.RunSeconds(1.02f);
        Assert.Equal("!xy", other.Value);
    }

    [Fact]
    public void Typer_at_a_quicker_pace_starts_when_its_object_is_shown_and_is_whole_after_its_letters()
    {
        Start(0.02f);
        var label = new GameObject("Label").AddComponent<Text>();
        label.Value = "READY";
        label.GameObject.SetActive(false);
        textTyper.Attach(label.GameObject, 0.25f);
        _host.RunSeconds(2f);
        Assert.Equal("READY", label.Value);                      // asleep while hidden: nothing typed yet
        label.GameObject.SetActive(true);
        Assert.Equal("R", label.Value);
        // The first letter stands at once, so the fifth is due after 4 * 0.25 = 1 s. A tenth of a
        // second earlier four are shown, and 0.14 s later the word is whole.
        _host.RunSeconds(textTyper.WholeAfter("READY", 0.25f) - 0.1f);
        Assert.Equal("READ", label.Value);
        _host.RunSeconds(0.14f);
        Assert.Equal("READY", label.Value);
    }

    [Fact]
    public void Hide_timers_restart_on_activation_and_the_three_second_one_hides_once_only()
    {
        Start(0.02f);
        var flash = new GameObject("Flash");
        flash.AddComponent<thisfalse>();
        _host.RunSeconds(0.5f);
        // Switching off and on at 0.5 s starts the count again. An uninterrupted one-second timer
        // would have run out during the next 0.9 s, which end 1.4 s after the object was made.
        flash.SetActive(false);
        flash.SetActive(true);
        _host.RunSeconds(0.9f);
        Assert.True(flash.ActiveSelf);
        _host.RunSeconds(0.2f);
        Assert.False(flash.ActiveSelf);

        var hint = new GameObject("Hint");
        hint.AddComponent<Offme>();
        _host.RunSeconds(3.1f);
        Assert.False(hint.ActiveSelf);
        hint.SetActive(true);
        // Longer than the three seconds of the first showing, so a timer started again by
        // activation would show up here.
        _host.RunSeconds(5f);
        Assert.True(hint.ActiveSelf);

        var prop = new GameObject("Prop");
        // The lifetime is set after the component is added, so it has to be read later than that;
        // zero means gone within the first step.
        prop.AddComponent<DestroyObject>().lifeTime = 0f;
        _host.Step();
        Assert.True(prop.IsRemoved);
    }

    [Fact]
    public void Readout_at_1080_pixels_has_a_21_pixel_area_and_font_108_and_settles_on_20_ms_50_fps()
    {
        Start(0.02f, 1080);
        var readout = new GameObject("Fps").AddComponent<fpsDisplay>();
        // Six seconds of frames give the displayed figure time to settle before its text is
        // compared exactly.
        _host.Run(300);
        var label = _ctx.Gui.LabelAt(0);
        Assert.Equal(21f, label.Area.Height);
        Assert.Equal(1920f, label.Area.Width);
        Assert.Equal(108, label.FontSize);
        Assert.Equal(TextAnchor.UpperLeft, label.Alignment);
        Assert.Equal("20.0 ms (50 fps)", label.Text);

        // Paused, the window still draws 50 frames a second and the readout says so (never "Infinity fps").
        _ctx.Time.TimeScale = 0f;
        _host.Run(100);
        Assert.Equal("20.0 ms (50 fps)", _ctx.Gui.LabelAt(0).Text);
    }

    [Fact]
    public void With_a_fixed_frame_time_the_profile_says_which_figure_is_the_real_frame_and_which_the_readouts_game_step()
    {
        Start(0.02f);
        var readout = new GameObject("Fps").AddComponent<fpsDisplay>();
        _host.Run(300);
        string big = readout.Text;                                           // "20.0 ms (50 fps)": the step the game runs by
        // The first figure is the real frame in milliseconds: 1000 / 36.8 is 27.2, shown as 27
        // fps.
        var slowFrames = new Ironshift.Engine.Diagnostics.FrameFigures(36.8, 10, 5, 20, 27.2, 100, 5000, 120);

        string fixedLine = FrameProfileOverlay.FrameText(slowFrames, 0.02);
        // Cutting the readout's text before " (" leaves "20.0 ms", so the profile line is held to
        // what the readout really shows and not to a second literal.
        Assert.Contains("game step " + big[..big.IndexOf(" (", StringComparison.Ordinal)], fixedLine);
        Assert.Contains("real frame 36.80 ms (27 fps)", fixedLine);
        // On the clock both figures are the real frame: one figure, no step named.
        Assert.Equal("frame 36.80 ms  (27 fps)", FrameProfileOverlay.FrameText(slowFrames, null));
    }

    [Fact]
    public void Spinners_turn_at_their_rates()
    {
        Start(0.02f);
        var tilted = new GameObject("Tilted");
        tilted.Transform.Rotation = Rotations.Euler(30f, 0f, 0f);
        tilted.AddComponent<Rotate>();
        var prop = new GameObject("Prop").AddComponent<ObjectRotaion>().Transform;
        var still = new GameObject("Tyre").AddComponent<tirerotate>();
        var placed = new GameObject("Placed");
        placed.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        placed.AddComponent<SciFiCity_RotationScript>();

        _host.Step();
        Assert.Equal(0.1f, Yaw(placed.Transform), 2);           // the placement turn is dropped at once
        Assert.Equal(10f, Rotations.ToEuler(prop.Rotation).Z, 2);  // 500 a second at 50 frames a second
        _host.Run(49);
        var e = Rotations.ToEuler(tilted.Transform.Rotation);
        Assert.Equal(30f, e.X, 1);
        // After 50 frames, one second, the yaw is 200 degrees. An Euler angle may come back as
        // -160, hence the wrap before comparing; the tilt of 30 has to survive the turning.
        Assert.Equal(200f, Rotations.Wrap360(e.Y), 1);
        Assert.Equal(Quaternion.Identity, still.Transform.Rotation);
        Assert.Equal(5f, Yaw(placed.Transform), 1);
    }

    [Theory]
    [InlineData(1f / 30f, 60f)]
    [InlineData(1f / 60f, 120f)]
    public void Fan_turns_a_fixed_angle_a_frame_also_while_paused(float frame, float degreesPerSecond)
    {
        // The angle for a frame is the speed itself: 2 degrees, so 15 frames give 30 degrees and
        // 30 frames give 60 over the same half second. A time scale of zero shows that game time
        // plays no part.
        Start(frame);
        _ctx.Time.TimeScale = 0f;
        var fan = new GameObject("Fan").AddComponent<FanRotate>();
        fan.speed = 2f;
        fan.RotateAxis = FanRotate.Axis.Y;
        // Rounded before the cast, since the float quotient can fall just under a whole number and
        // a bare cast would drop a frame.
        int frames = (int)MathF.Round(0.5f / frame);
        _host.Run(frames);
        Assert.Equal(degreesPerSecond * 0.5f, Rotations.Wrap360(Yaw(fan.Transform)), 1);
    }

    [Theory]
    [InlineData(true)]     // near the last waypoint: removed in that step
    [InlineData(false)]    // near another: on to the next without moving
    public void Rider_removes_itself_at_the_last_waypoint_and_switches_without_moving_at_others(bool last)
    {
        Start(0.02f);
        var chain = new GameObject("Waypoints");
        var a = new GameObject("A", chain.Transform);
        var b = new GameObject("B", chain.Transform);
        a.Transform.Position = new Vector3(0, 0, 0);
        b.Transform.Position = new Vector3(10, 0, 0);
        a.AddComponent<MeshRenderer>();
        a.AddComponent<Waypoint>();
        var rider = new GameObject("Bird").AddComponent<WaypointRider>();
        rider._targetWaypoint = last ? 1 : 0;
        // Five centimetres off the waypoint is near enough to count as reached, yet far enough
        // that a move onto it would change the position compared below.
        var start = (last ? b : a).Transform.Position + new Vector3(0, 0, 0.05f);
        rider.Transform.Position = start;
        _host.Run(2);   // the rider starts in the first frame; the second has its first physics step
        if (last) { Assert.True(rider.GameObject.IsRemoved); return; }
        Assert.Equal(1, rider._targetWaypoint);
        Assert.Equal(start, rider.Transform.Position);
        Assert.False(a.GetComponent<MeshRenderer>()!.Enabled);    // markers are invisible in play, and stay put
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        _host.RunSeconds(1f);
        // One second of riding covers 3 m, the pace a rider has when no movementSpeed is set.
        Assert.Equal(3f, Vector3.Distance(start, rider.Transform.Position), 1);
    }

    [Fact]
    public void A_pooled_rider_goes_back_to_the_pool_at_the_last_waypoint_and_rides_from_the_start_when_taken_again()
    {
        Start(0.02f);
        var pool = new GameObject("Pool").AddComponent<Ironshift.Game.Platform.Weapons.WeaponPool>();
        var chain = new GameObject("Waypoints");
        var a = new GameObject("A", chain.Transform);
        var b = new GameObject("B", chain.Transform);
        b.Transform.Position = new Vector3(4, 0, 0);
        var template = GameObject.CreateTemplate("Bird");
        // At 10 m/s the 4 m chain takes 0.4 s, so the 1.5 s run below ends well after the last
        // waypoint.
        template.AddComponent<WaypointRider>().movementSpeed = 10f;
        template.AddComponent<Ironshift.Game.Platform.Weapons.PoolObject>();
        _host.Run(1);

        var first = Ironshift.Game.Platform.Weapons.WeaponPool.Spawn(template, new Vector3(0, 0, 0.05f), Quaternion.Identity);
        _host.RunSeconds(1.5f);
        // Parked means switched off but not removed; a removed object could not be handed out
        // again as the same instance.
        Assert.True(first is { IsRemoved: false, ActiveSelf: false }, "parked at the end of the chain");
        Assert.Equal(0, pool.InUse);

        var again = Ironshift.Game.Platform.Weapons.WeaponPool.Spawn(template, new Vector3(0, 0, 0.05f), Quaternion.Identity);
        Assert.Same(first, again);
        // Read before any frame has run, so taking the rider from the pool must itself set the
        // target back to the first waypoint.
        Assert.Equal(0, again.GetComponent<WaypointRider>()!._targetWaypoint);
        _host.RunSeconds(0.2f);
        Assert.Equal(1, again.GetComponent<WaypointRider>()!._targetWaypoint);
        // 0.2 s at 10 m/s is 2 m at most, so the rider is between the two waypoints and has
        // neither stayed at the first nor jumped to the last.
        Assert.InRange(again.Transform.Position.X, 0.5f, 3.5f);   // on its way to the last waypoint again
    }
}
