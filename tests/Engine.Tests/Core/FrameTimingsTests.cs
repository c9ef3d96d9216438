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
        foreach (var phase in Enum.GetValues<FramePhase>())
            Assert.Contains($"{(int)phase + 1}. `{phase}`", doc);
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Ironshift.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found");
    }
}
