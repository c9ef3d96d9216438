using BenchmarkDotNet.Running;

namespace Ironshift.Bench;

public static class BenchProgram
{
    /// <summary>"--render" measures frames per second drawn in a window (needs a display); everything else goes to
    /// BenchmarkDotNet: every benchmark class in this assembly is offered; pick with --filter, e.g. --filter '*Preferences*'.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--render") return RenderBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--overview") return OverviewBench.Run(args[1..], int.TryParse(Environment.GetEnvironmentVariable("DRAW_W"), out var w) ? w : 1280, int.TryParse(Environment.GetEnvironmentVariable("DRAW_H"), out var h) ? h : 720);
        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
        return 0;
    }
}
