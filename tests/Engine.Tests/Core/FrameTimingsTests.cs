/*
 * Checks the per-phase timings that a frame leaves in LastFrameTimings, and that the phase enum
 * agrees with the architecture document. Busy burns a known minimum of time in Update and
 * FixedUpdate, which gives lower bounds that hold on a slow machine. The document check finds the
 * repository by walking up from the test binaries, so it needs to run from inside a checkout.
 */
using Ironshift.Engine.Core;

namespace Ironshift.Engine.Tests.Core;

public class FrameTimingsTests
{
    private sealed class Busy : Behaviour
    {
        public int UpdateSpinMs, FixedSpinMs;
        protected internal override void Update() => Spin(UpdateSpinMs);
        protected internal override void FixedUpdate() => Spin(FixedSpinMs);
        private static void Spin(int ms)
        {
            // Converts milliseconds to stopwatch ticks. With a frequency of 10,000,000 ticks per
            // second, 3 ms gives 3 * 10,000,000 / 1000 = 30,000 ticks. Frequency is a long, so the
            // product is computed in 64 bits.
            var until = System.Diagnostics.Stopwatch.GetTimestamp() + ms * System.Diagnostics.Stopwatch.Frequency / 1000;
            while (System.Diagnostics.Stopwatch.GetTimestamp() < until) { }
        }
    }

    [Fact]
    public void Each_phase_is_timed_and_logic_excludes_the_fixed_steps()
    {
        using var f = new EngineFixture();
        var busy = new GameObject("busy").AddComponent<Busy>();
        busy.UpdateSpinMs = 3;
        busy.FixedSpinMs = 2;
        // Two ticks are needed: a behaviour gets no FixedUpdate before it has started, so the
        // physics spin first counts in the second frame, which is the one read below.
        f.Context.Tick(0.02f);
        f.Context.Tick(0.02f);
        var t = f.Context.LastFrameTimings;
        Assert.Equal(1, t.PhysicsSteps);
        // The spins wait on the clock, so each phase took at least that long (however busy the machine is).
        Assert.True(t[FramePhase.Update] >= 3.0, $"update {t[FramePhase.Update]} ms");
        Assert.True(t.PhysicsMs >= 2.0, $"physics {t.PhysicsMs} ms");
        Assert.True(t.LogicMs >= t[FramePhase.Update]);
        Assert.True(t.LogicMs < t.TotalMs);
        // Logic and physics together must make up the whole frame, compared to six decimal places
        // because the values are doubles.
        Assert.Equal(t.TotalMs, t.LogicMs + t.PhysicsMs, 6);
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
}
