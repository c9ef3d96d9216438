using BenchmarkDotNet.Running;

namespace Ironshift.Bench;

public static class BenchProgram
{
    /// <summary>"--render" measures frames per second drawn in a window (needs a display); "--overview" times the
    /// mission overview with batching on and off and compares the pictures; "--cubes" draws 5,000 moving cubes
    /// against a bare raylib loop; "--physics" times our
    /// physics world against bare Jitter2 side by side in this process; "--first-use" times first-use hitches in
    /// fresh processes; "--steady [frames] [warm-up]" plays every scene headless and counts the bytes of
    /// each steady frame ("--steady-drawn" the same in a window, the drawing counted apart); "--mission [frames]" runs the heaviest mission's frame harness (and, with a display, counts
    /// its draw calls); "--played WIDTHxHEIGHT [frames]" plays and draws the heaviest mission's fight in a window; "--plan-script MODE OUT" writes the script that plays level 0 of a mode to the success
    /// dialog; everything else goes to
    /// BenchmarkDotNet: every benchmark class in this assembly is offered; pick with --filter, e.g. --filter '*Preferences*'.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--render") return RenderBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--overview") return OverviewBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--cubes") return MovingCubesBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--instancing-probe") return InstancingProbe.Run();
        if (args.Length > 0 && args[0] == "--traffic-probe") return TrafficProbe.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--physics") return PhysicsBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--mission") return HeaviestMission.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--played") return PlayedMission.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--plan-script") return ScriptPlanner.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--steady") return SteadyFrames.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--steady-drawn") return SteadyFrames.RunDrawn(args[1..]);
        if (args.Length > 0 && args[0] == "--first-use") return FirstUseBench.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
        return 0;
    }
}
