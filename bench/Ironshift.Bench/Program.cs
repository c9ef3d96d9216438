using BenchmarkDotNet.Running;

// "--render" measures frames per second drawn in a window (needs a display); everything else goes to
// BenchmarkDotNet: every benchmark class in this assembly is offered; pick with --filter, e.g. --filter '*Preferences*'.
if (args.Length > 0 && args[0] == "--render") return Ironshift.Bench.RenderBench.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
