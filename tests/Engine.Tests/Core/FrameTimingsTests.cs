using Ironshift.Engine.Core;

namespace Ironshift.Engine.Tests.Core;

public class FrameTimingsTests
{
    /// <summary>A frame clock the test moves by hand, so the timings are exact whatever the machine is doing.</summary>
    private sealed class HandClock
    {
        public long Now;
        public void Advance(double ms) => Now += (long)Math.Round(ms * System.Diagnostics.Stopwatch.Frequency / 1000.0);
    }

    private sealed class Busy : Behaviour
    {
        public HandClock Clock = null!;
        public double UpdateMs, FixedMs;
        protected internal override void Update() => Clock.Advance(UpdateMs);
        protected internal override void FixedUpdate() => Clock.Advance(FixedMs);
    }

    [Fact]
    public void Each_phase_is_timed_and_logic_excludes_the_fixed_steps()
    {
        using var f = new EngineFixture();
        var clock = new HandClock();
        f.Context.FrameClock = () => clock.Now;
        var busy = new GameObject("busy").AddComponent<Busy>();
        busy.Clock = clock;
        busy.UpdateMs = 3;
        busy.FixedMs = 2;
        f.Context.Tick(0.02f);
        f.Context.Tick(0.02f);
        var t = f.Context.LastFrameTimings;
        Assert.Equal(1, t.PhysicsSteps);
        // The work is charged to the phase that did it, and only there.
        Assert.Equal(3.0, t[FramePhase.Update], 6);
        Assert.Equal(2.0, t.PhysicsMs, 6);
        foreach (var phase in Enum.GetValues<FramePhase>())
            if (phase is not (FramePhase.Update or FramePhase.Physics)) Assert.Equal(0.0, t[phase], 6);
        Assert.Equal(3.0, t.LogicMs, 6);
        Assert.Equal(5.0, t.TotalMs, 6);
        Assert.Equal(t.TotalMs, t.LogicMs + t.PhysicsMs, 6);

        // Two fixed steps in one frame are both charged to physics.
        f.Context.Tick(0.04f);
        t = f.Context.LastFrameTimings;
        Assert.Equal(2, t.PhysicsSteps);
        Assert.Equal(4.0, t.PhysicsMs, 6);
        Assert.Equal(3.0, t.LogicMs, 6);
    }

    [Fact]
    public void The_phase_names_run_in_the_order_the_architecture_numbers_them()
    {
        Assert.Equal(
            new[] { "Clocks", "Input", "Physics", "Start", "Update", "Animate", "LateUpdate", "Gui", "Removals", "SceneLoad" },
            Enum.GetNames<FramePhase>());
        Assert.Equal(FrameTimings.PhaseCount, Enum.GetValues<FramePhase>().Length);
        var doc = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "ARCHITECTURE.md"));
        // The document numbers phases from 1 while the enum starts at 0, so Clocks is looked up as
        // item 1 and SceneLoad as item 10.
        foreach (var phase in Enum.GetValues<FramePhase>())
            Assert.Contains($"{(int)phase + 1}. `{phase}`", doc);
    }

    /// <summary>
    /// Climbs parent directories until one holds the solution file. Past the drive root Parent is
    /// null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Ironshift.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found");
    }

    [Theory]
    // time scale, real frame time, slow
    [InlineData(1f, 1f / 60f, false)]
    [InlineData(1f, 1f / 3f, false)]        // at the frame-time cap, every owed step fits
    [InlineData(1f, 0.5f, true)]            // over the frame-time cap: the clocks take only 1/3 s
    [InlineData(3f, 1f / 3f, true)]         // a second of game time owed: more steps than the step cap
    [InlineData(0f, 0.5f, true)]            // paused, but the frame itself was too long
    public void A_frame_that_cannot_keep_up_says_so_and_the_frame_profile_counts_it(float timeScale, float realDt, bool slow)
    {
        using var f = new EngineFixture();
        var profile = Ironshift.Engine.Diagnostics.FrameProfile.Of(f.Context);
        f.Context.Time.TimeScale = timeScale;
        f.Context.Tick(realDt);
        Assert.Equal(slow, f.Context.LastFrameTimings.RunningSlowly);
        profile.Record(f.Context.LastFrameTimings, default);
        f.Context.Tick(1f / 60f);                                   // the next ordinary frame is not slow
        Assert.False(f.Context.LastFrameTimings.RunningSlowly);
        profile.Record(f.Context.LastFrameTimings, default);
        Assert.Equal(slow ? 1 : 0, profile.SlowFrames);
    }
}
