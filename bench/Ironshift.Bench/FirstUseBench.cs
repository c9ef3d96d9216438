using System.Diagnostics;
using System.Globalization;
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Game.Platform;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;

namespace Ironshift.Bench;

/// <summary>
/// First-use hitches, each measured in a fresh process: the first load of "GamePlay_New", the first frame of
/// play, the first kill and the first explosion (the call plus that frame's logic). "cold" measures a process
/// that meets them straight away; "after warm-up" one where the start-up warm-up has run first, as it does
/// behind the window's first frames and the menus. Run this build as published with ReadyToRun too (see
/// docs/BENCHMARKS.md) to see what precompiled code saves.
/// </summary>
public static class FirstUseBench
{
    public static int Run(string[] args)
    {
        if (args.Contains("--child"))
        {
            int p = Array.IndexOf(args, "--profile");
            return Child(args.Contains("--warm-up"), p >= 0 && p + 1 < args.Length ? args[p + 1] : null);
        }
        int runs = 7;
        int at = Array.IndexOf(args, "--runs");
        if (at >= 0 && at + 1 < args.Length) runs = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
        Console.WriteLine($"first use, {runs} fresh processes each ({Describe()})");
        // The game keeps the runtime's start-up profile in its data folder: a start after the first compiles
        // ahead, on other cores, what the previous start compiled. One unmeasured run writes it first.
        string profiles = Path.Combine(Path.GetTempPath(), "ironshift-first-use-" + Environment.ProcessId);
        Directory.CreateDirectory(profiles);
        try
        {
            Spawn(false, profiles);
            foreach (var (mode, warm, profile) in new[] { ("cold:", false, (string?)null), ("cold, with the start-up profile of an earlier run:", false, profiles), ("after warm-up:", true, null) })
            {
                var all = new List<double[]>();
                for (int i = 0; i < runs; i++) all.Add(Spawn(warm, profile));
                string[] names = { "scene load", "first Play frame", "first kill", "first explosion", "warm-up itself" };
                Console.WriteLine(mode);
                for (int k = 0; k < names.Length; k++)
                {
                    if (!warm && k == 4) continue;
                    var v = all.Select(a => a[k]).OrderBy(x => x).ToList();
                    Console.WriteLine($"  {names[k],-18} median {v[v.Count / 2],7:0.00} ms   (min {v[0]:0.00}, max {v[^1]:0.00})");
                }
            }
        }
        finally
        {
            try { Directory.Delete(profiles, true); } catch (IOException) { }
        }
        return 0;
    }

    private static string Describe()
    {
        var tiered = AppContext.TryGetSwitch("System.Runtime.TieredCompilation", out bool on) ? (on ? "tiered on" : "tiered off") : "tiered default";
        bool r2r = typeof(GameScenes).Assembly.Location is { Length: > 0 } path && IsReadyToRun(path);
        return $"{tiered}, game assembly {(r2r ? "ReadyToRun" : "JIT only")}";
    }

    // A ReadyToRun image carries a managed native header; a JIT-only assembly does not.
    private static bool IsReadyToRun(string path)
    {
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(path));
        return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }

    private static double[] Spawn(bool warm, string? profile = null)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(FirstUseBench).Assembly.Location);
        psi.ArgumentList.Add("--first-use");
        psi.ArgumentList.Add("--child");
        if (warm) psi.ArgumentList.Add("--warm-up");
        if (profile != null) { psi.ArgumentList.Add("--profile"); psi.ArgumentList.Add(profile); }
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("first-use ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException("the child printed no figures:\n" + output);
        return line["first-use ".Length..].Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
    }

    private static int Child(bool warm, string? profile)
    {
        if (profile != null)
        {
            System.Runtime.ProfileOptimization.SetProfileRoot(profile);
            System.Runtime.ProfileOptimization.StartProfile("first-use.jitprofile");
        }
        double warmMs = 0;
        if (warm)
        {
            long t0 = Stopwatch.GetTimestamp();
            Warmup.Run();
            warmMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        using var ctx = GameRuntime.Create(RunSetup.Test with { RethrowCallbackExceptions = false });
        var host = new HeadlessHost(ctx, 1f / 60f);
        var f = FirstUse.Play(ctx, host);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-use {f.SceneLoad:0.000} {f.PlayFrame:0.000} {f.Kill:0.000} {f.Explosion:0.000} {warmMs:0.000}"));
        return 0;
    }
}
