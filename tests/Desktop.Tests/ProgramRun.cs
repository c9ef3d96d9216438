using System.Diagnostics;

namespace Ironshift.Desktop.Tests;

/// <summary>Starts the built game (Ironshift.dll beside the tests) as a separate process.</summary>
internal static class ProgramRun
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Ironshift.dll");

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Start(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutMs = 300_000) =>
        Run(Game(args), env, timeoutMs);

    /// <summary>Starts the game through the shell with <paramref name="redirections"/> applied (">&amp;-" closes standard output).</summary>
    public static Result StartRedirected(string redirections, IEnumerable<string> args, int timeoutMs = 300_000)
    {
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("exec \"$@\" " + redirections);
        psi.ArgumentList.Add("sh");
        psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Run(psi, null, timeoutMs);
    }

    /// <summary>The start of the game with these arguments, for tests that keep it running.</summary>
    public static ProcessStartInfo Game(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private static Result Run(ProcessStartInfo psi, IDictionary<string, string?>? env, int timeoutMs)
    {
        if (env != null)
            foreach (var kv in env)
                if (kv.Value == null) psi.Environment.Remove(kv.Key); else psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeoutMs} ms");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A display for window tests: an Xvfb server of the tests' own at 1280x720 (whatever display the
/// session has: the tests measure windows and pictures against that screen), stopped after. Without one the tests
/// that need it report "skipped"; under CI, which installs Xvfb, a missing display fails them instead.</summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly Process? _xvfb;

    public DisplayFixture()
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) { SkipReason = "Xvfb is not installed (apt-get install xvfb xauth): window tests skipped"; return; }
        // Xvfb picks a free display number itself and writes it out once it listens, so fixtures started at the
        // same time (one per test class) never race for a number.
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var number = p.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(120)) && int.TryParse(number.Result, out int n))
        {
            _xvfb = p;
            Display = $":{n}";
            return;
        }
        try { p.Kill(); } catch (InvalidOperationException) { }
        SkipReason = "Xvfb did not start";
    }

    /// <summary>Skips the calling test (a <c>[SkippableFact]</c> or <c>[SkippableTheory]</c>) when there is no display
    /// of the tests' own; under CI that is a failure, not a reason to skip.</summary>
    public void RequireDisplay()
    {
        if (Display != null) return;
        Assert.True(Environment.GetEnvironmentVariable("CI") != "true", SkipReason);
        Skip.If(true, SkipReason);
    }

    public string? Display { get; }
    public string? SkipReason { get; }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try { _xvfb.Kill(); _xvfb.WaitForExit(5000); } catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}
