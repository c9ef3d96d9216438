using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Ironshift.Playtest;

/// <summary>
/// Plays many runs across the cores: as many at once as there are jobs, each in a worker process of this tool of
/// its own (one engine context, one run), which answers with its table row.
/// </summary>
public static class Sweep
{
    public static List<RunResult> Run(IReadOnlyList<RunPlan> plans, int workers, Action<RunResult>? done = null)
    {
        var queue = new ConcurrentQueue<RunPlan>(plans);
        var results = new ConcurrentBag<RunResult>();
        var failures = new ConcurrentBag<string>();
        var threads = new List<Thread>();
        for (int w = 0; w < Math.Max(1, Math.Min(workers, plans.Count)); w++)
        {
            var t = new Thread(() =>
            {
                // A process of its own for every run, so nothing one run leaves in a process reaches the next.
                while (queue.TryDequeue(out var plan))
                {
                    using var worker = StartWorker();
                    worker.StandardInput.WriteLine(PlanLine(plan));
                    worker.StandardInput.Close();
                    var line = worker.StandardOutput.ReadLine();
                    worker.WaitForExit(10_000);
                    if (line == null || !line.StartsWith("row ", StringComparison.Ordinal)) { failures.Add($"{plan.Name}: {line ?? "worker ended"}"); continue; }
                    var r = RunResult.Parse(line[4..]);
                    results.Add(r);
                    done?.Invoke(r);
                }
            }) { IsBackground = true };
            t.Start();
            threads.Add(t);
        }
        foreach (var t in threads) t.Join();
        foreach (var f in failures) Console.Error.WriteLine("run failed: " + f);
        return results.OrderBy(r => r.Mode).ThenBy(r => r.Level).ThenBy(r => r.Machine)
            .ThenBy(r => Array.FindIndex(Skill.Playing, s => s.Name == r.Skill)).ThenBy(r => r.Seed).ToList();
    }

    public static string PlanLine(RunPlan s) => string.Join(' ', s.Mode, s.Level, s.Machine, s.Skill.Name, s.Seed);

    public static RunPlan? ParsePlan(string[] words)
    {
        if (words.Length < 5) return null;
        var c = CultureInfo.InvariantCulture;
        if (!int.TryParse(words[0], NumberStyles.Integer, c, out int mode) || mode is < 0 or > 2) return null;
        if (!int.TryParse(words[1], NumberStyles.Integer, c, out int level) || level is < 0 or > 9) return null;
        if (!int.TryParse(words[2], NumberStyles.Integer, c, out int machine) || machine is < 0 or > 6) return null;
        var skill = Skill.Named(words[3]);
        if (skill == null || !int.TryParse(words[4], NumberStyles.Integer, c, out int seed)) return null;
        return new RunPlan(mode, level, machine, skill, seed);
    }

    /// <summary>The worker loop: one plan a line in, one row a line out, until the input ends.</summary>
    public static int Worker()
    {
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            var plan = ParsePlan(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
            if (plan == null) { Console.Out.WriteLine("error bad plan " + line); Console.Out.Flush(); continue; }
            string row;
            try { row = "row " + MissionRun.Play(plan.Value).Row(); }
            catch (Exception e) { row = "error " + e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" "); }
            Console.Out.WriteLine(row);
            Console.Out.Flush();
        }
        return 0;
    }

    private static Process StartWorker()
    {
        var self = typeof(Sweep).Assembly.Location;
        var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = false, UseShellExecute = false,
        };
        // Run through the host that runs us: "dotnet Playtest.dll", or the tool's own launcher.
        if (Path.GetFileNameWithoutExtension(psi.FileName) == "dotnet") psi.ArgumentList.Add(self);
        psi.ArgumentList.Add("worker");
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start a playtest worker");
    }
}
