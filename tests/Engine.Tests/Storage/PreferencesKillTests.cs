using System.Collections.Concurrent;
using System.Diagnostics;
using Ironshift.Engine.Storage;

namespace Ironshift.Engine.Tests.Storage;

/// <summary>
/// A real writer process is killed at random moments in the middle of its writes; each time the file it
/// leaves must open cleanly, holding the last value the writer reported or the one it was writing.
/// </summary>
public class PreferencesKillTests
{
    private const int Rounds = 8;

    [Fact]
    public void Writer_killed_mid_write_leaves_the_old_or_the_new_value()
    {
        using var dir = new StoreFolder();
        var random = new Random(20240611);
        string writer = Path.Combine(AppContext.BaseDirectory, "Ironshift.StoreWriter.dll");
        Assert.True(File.Exists(writer), $"the writer is missing: {writer}");
        int committedTotal = 0;

        for (int round = 0; round < Rounds; round++)
        {
            var (lines, start) = RunAndKill(writer, dir.Prefs, TimeSpan.FromMilliseconds(random.Next(20, 250)));

            int last = start;
            foreach (var line in lines) if (int.TryParse(line, out int n)) last = n;
            committedTotal += last - start;

            var (store, log) = dir.Open();
            Assert.Empty(StoreFolder.Warnings(log));
            Assert.Empty(dir.DamagedCopies());
            int counter = store.GetInt("Counter");
            Assert.True(counter == last || counter == last + 1, $"round {round}: file holds {counter}, writer reported {last}");
            // "Pad" is written just before "Counter", so it belongs to this counter or the next one.
            int padLength = store.GetString("Pad").Length;
            Assert.True(padLength == Pad(counter) || padLength == Pad(counter + 1), $"round {round}: pad of {padLength} beside counter {counter}");
        }

        Assert.True(committedTotal > Rounds, $"the writer committed only {committedTotal} values in {Rounds} rounds");
    }

    // Mirrors the writer's padding table.
    private static int Pad(int counter) => counter % 64 * 37;

    private static (List<string> Lines, int Start) RunAndKill(string writerDll, string prefsPath, TimeSpan runFor)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(writerDll);
        psi.ArgumentList.Add(prefsPath);

        var lines = new ConcurrentQueue<string>();
        var errors = new ConcurrentQueue<string>();
        using var started = new ManualResetEventSlim();
        using var process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lines.Enqueue(e.Data);
            if (e.Data.StartsWith("start ", StringComparison.Ordinal)) started.Set();
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.Enqueue(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // Generous deadlines: a loaded machine may take long to start the writer and to get it writing. The kill
            // moment is counted from the writer's second committed value, so every round kills a writer that is
            // busy writing, however slow the machine.
            Assert.True(started.Wait(TimeSpan.FromSeconds(120)), "the writer did not start: " + string.Join(" | ", errors));
            var writing = Stopwatch.StartNew();
            while (lines.Count < 3 && !process.HasExited && writing.Elapsed < TimeSpan.FromSeconds(120)) Thread.Sleep(1);
            Assert.True(lines.Count >= 3, "the writer committed nothing: " + string.Join(" | ", errors));
            Thread.Sleep(runFor);
            Assert.False(process.HasExited, "the writer stopped by itself: " + string.Join(" | ", errors));
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(); // also drains what the writer printed before it died
        }
        Assert.Empty(errors);

        var all = lines.ToList();
        int start = int.Parse(all.First(l => l.StartsWith("start ", StringComparison.Ordinal))["start ".Length..]);
        return (all, start);
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
