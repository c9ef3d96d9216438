using System.Collections.Concurrent;
using System.Diagnostics;
using Xunit;

namespace Ironshift.Tests.Shared;

/// <summary>
/// Runs a writer program (a dll beside the tests) as a child process and kills it with SIGKILL while it is busy:
/// the kill lands a given time after the writer's second committed line, so every round kills a writer in the middle
/// of its work however slow the machine is. Returns what the writer printed before it died.
/// </summary>
internal static class KilledWriter
{
    public static List<string> RunAndKill(string writerDll, IEnumerable<string> arguments, TimeSpan runFor)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(writerDll);
        foreach (var a in arguments) psi.ArgumentList.Add(a);

        var lines = new ConcurrentQueue<string>();
        var errors = new ConcurrentQueue<string>();
        using var started = new ManualResetEventSlim();
        using var process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lines.Enqueue(e.Data);
            if (e.Data.StartsWith("start", StringComparison.Ordinal)) started.Set();
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.Enqueue(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // Generous deadlines: a loaded machine may take long to start the writer and to get it writing.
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
        return lines.ToList();
    }

    public static string Beside(string dllName)
    {
        string path = Path.Combine(AppContext.BaseDirectory, dllName);
        Assert.True(File.Exists(path), $"the writer is missing: {path}");
        return path;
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
