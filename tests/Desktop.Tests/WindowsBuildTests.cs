using System.Diagnostics;
using System.Text.Json;

namespace Ironshift.Desktop.Tests;

/// <summary>
/// The Windows build as a player gets it (published for win-x64, self-contained), run under Wine: it keeps the same
/// progress as the Linux build for the same play, and its window opens where nothing of the Unix side shows through
/// (DISPLAY cleared inside the Windows environment).
/// </summary>
public sealed class WindowsBuildTests : IClassFixture<WindowsBuildFixture>
{
    private readonly WindowsBuildFixture _wine;

    public WindowsBuildTests(WindowsBuildFixture wine) { _wine = wine; }

    private bool Skipped()
    {
        if (_wine.SkipReason == null) return false;
        Console.WriteLine(_wine.SkipReason);
        return true;
    }

    [Fact]
    public void The_windows_build_plays_a_scripted_mission_headless_to_the_same_stored_progress_as_the_linux_build()
    {
        if (Skipped()) return;
        string script = Path.Combine(WindowsBuildFixture.RepositoryRoot, "docs", "scripts", "level0-day.txt");
        string[] play = ["--headless", "--scene", "GamePlay_New", "--pref", "level_number=0", "--pref", "selectmode=0", "--fixed-dt", "0.0166", "--frames", "20000"];

        string linuxData = _wine.NewFolder("linux-data");
        var linux = ProgramRun.Start([.. play, "--input-script", script, "--data-dir", linuxData]);
        Assert.True(linux.ExitCode == 0, $"linux exit {linux.ExitCode}\n{linux.Stderr}");

        string windowsData = _wine.NewFolder("windows-data");
        var windows = _wine.Run($"{_wine.Exe} {string.Join(' ', play)} --input-script {WindowsBuildFixture.WindowsPath(script)} --data-dir {WindowsBuildFixture.WindowsPath(windowsData)}");
        Assert.True(windows.ExitCode == 0, $"windows exit {windows.ExitCode}\n{windows.Stdout}\n{windows.Stderr}");

        var stored = Progress(Path.Combine(linuxData, "prefs.json"));
        Assert.Equal("300", stored["int:Coins"]); // the mission was won, so the comparison means something
        Assert.Equal(stored, Progress(Path.Combine(windowsData, "prefs.json")));
    }

    [Fact]
    public void The_windows_build_opens_its_window_with_no_display_variable_keeps_its_data_in_local_app_data_and_uses_the_shipped_font()
    {
        if (Skipped()) return;
        Assert.Equal(2, WindowsBuildFixture.PeSubsystem(_wine.ExePath)); // a windowed program: no console opens beside it
        if (_wine.Display == null) { Console.WriteLine(_wine.DisplaySkipReason); return; }

        var run = _wine.Run($"set DISPLAY=& {_wine.Exe} --scene MainMenu --frames 30 --screenshot C:\\menu.png");
        string all = run.Stdout + run.Stderr;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{all}");
        Assert.Matches(@"Data folder C:\\users\\[^\\]+\\AppData\\Local\\Ironshift\r?\n", all);
        Assert.Contains(@"Interface font " + WindowsBuildFixture.WindowsPath(Path.Combine(_wine.Published, "GameData", "Fonts", "DejaVuSans.ttf")), all);
        var (width, height, _) = PngReader.Read(Path.Combine(_wine.Prefix, "drive_c", "menu.png"));
        // the window, frame and all, fits on the 1280x720 screen: the game draws exactly the rows the player sees
        Assert.InRange(width, 640, 1280);
        Assert.InRange(height, 360, 719);
    }

    [Fact]
    public void A_press_and_release_sent_together_still_clicks_play_in_the_windows_build()
    {
        if (Skipped()) return;
        if (_wine.Display == null) { Console.WriteLine(_wine.DisplaySkipReason); return; }
        using var game = _wine.Start($"set DISPLAY=& {_wine.Exe} --scene MainMenu --frames 20000 --data-dir {WindowsBuildFixture.WindowsPath(_wine.NewFolder("click-data"))}");
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.OutputDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            Assert.True(QuickClick.WaitFor(() => output.Any(l => l.StartsWith("First frame on screen")), 180), "the game did not start:\n" + string.Join("\n", output));
            // With no window manager the window, frame and all, fills the 1280x720 screen: its client area starts a
            // few pixels in, and PLAY is the menu's first button.
            bool played = QuickClick.ClickUntil(_wine.Display, 270, 255, 60, () => output.Any(l => l.Contains("_Play")));
            Assert.True(played, "the quick click was lost:\n" + string.Join("\n", output));
        }
        finally
        {
            _wine.EndAll();
            if (!game.WaitForExit(30_000)) game.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void Without_OpenGL_3_3_the_windows_build_says_so_in_one_line_and_exits_1()
    {
        if (Skipped()) return;
        if (_wine.Display == null) { Console.WriteLine(_wine.DisplaySkipReason); return; }
        var run = _wine.Run($"set DISPLAY=& {_wine.Exe} --scene MainMenu --frames 5", ("MESA_GL_VERSION_OVERRIDE", "2.1"));
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.Contains("cannot open a window: the graphics driver offers no OpenGL 3.3", run.Stderr);
    }

    /// <summary>Every stored value as "kind:key" to its JSON text.</summary>
    private static Dictionary<string, string> Progress(string prefs)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
        var values = new Dictionary<string, string>();
        foreach (var kind in doc.RootElement.EnumerateObject())
            foreach (var entry in kind.Value.EnumerateObject())
                values[$"{kind.Name}:{entry.Name}"] = entry.Value.GetRawText();
        return values;
    }
}

/// <summary>Wine, a fresh Windows environment of its own, the game published for win-x64 into it, and a display for
/// its windows; or the reason the Windows build's tests are skipped.</summary>
public sealed class WindowsBuildFixture : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ironshift-windows-build-").FullName;
    private readonly DisplayFixture? _display;

    public WindowsBuildFixture()
    {
        string? wine = OnPath("wine");
        if (wine == null) { SkipReason = "Wine is not installed (apt-get install wine wine64): the Windows build's tests are skipped"; return; }
        Prefix = Path.Combine(_root, "prefix");
        Published = Path.Combine(_root, "Ironshift");

        var publish = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", Path.Combine(RepositoryRoot, "src", "Desktop", "Desktop.csproj"), "-c", "Release", "-r", "win-x64", "-o", Published, "-nologo" })
            publish.ArgumentList.Add(a);
        var published = Wait(publish, TimeSpan.FromMinutes(10));
        if (published.ExitCode != 0 || !File.Exists(ExePath))
            throw new InvalidOperationException($"dotnet publish -r win-x64 failed ({published.ExitCode}):\n{published.Stdout}\n{published.Stderr}");

        _display = new DisplayFixture();
        Display = _display.Display;
        DisplaySkipReason = _display.SkipReason;
        // The environment is made once, before the tests time anything (a few seconds the first time).
        var boot = Run("exit 0");
        if (boot.ExitCode != 0) SkipReason = $"Wine cannot start a Windows program here (exit {boot.ExitCode}): {boot.Stderr.Trim()}";
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public string? SkipReason { get; private set; }
    public string Prefix { get; } = "";
    public string Published { get; } = "";
    public string? Display { get; }
    public string? DisplaySkipReason { get; }

    public string ExePath => Path.Combine(Published, "Ironshift.exe");
    public string Exe => WindowsPath(ExePath);

    public static string RepositoryRoot { get; } = FindRoot();

    /// <summary>Wine shows the Unix file system as drive Z:.</summary>
    public static string WindowsPath(string unixPath) => "Z:" + Path.GetFullPath(unixPath).Replace('/', '\\');

    public string NewFolder(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

    /// <summary>Runs a command line in the Windows environment's own shell (its variables are set there).</summary>
    public Result Run(string commandLine, params (string Name, string Value)[] env) => Wait(Command(commandLine, env), TimeSpan.FromMinutes(5));

    /// <summary>Starts a command line as <see cref="Run"/> does, for a test that talks to it while it runs.</summary>
    public Process Start(string commandLine) => Process.Start(Command(commandLine, []))!;

    /// <summary>Ends every process of this Windows environment (its server, its desktop, the games in it), nothing else.</summary>
    public void EndAll()
    {
        var kill = new ProcessStartInfo("wineserver") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        kill.ArgumentList.Add("-k");
        kill.Environment["WINEPREFIX"] = Prefix;
        try { Wait(kill, TimeSpan.FromSeconds(30)); } catch (Exception e) when (e is TimeoutException or System.ComponentModel.Win32Exception) { }
    }

    private ProcessStartInfo Command(string commandLine, (string Name, string Value)[] env)
    {
        var psi = new ProcessStartInfo("wine") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("cmd");
        psi.ArgumentList.Add("/c");
        psi.ArgumentList.Add(commandLine);
        psi.Environment["WINEPREFIX"] = Prefix;
        psi.Environment["WINEDEBUG"] = "-all";
        psi.Environment["WINEDLLOVERRIDES"] = "mscoree=;mshtml="; // no offers to install Wine's .NET or browser
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (Display != null) psi.Environment["DISPLAY"] = Display; else psi.Environment.Remove("DISPLAY");
        foreach (var (name, value) in env) psi.Environment[name] = value;
        return psi;
    }

    /// <summary>The PE header's subsystem: 2 a windowed program, 3 a console program.</summary>
    public static int PeSubsystem(string exe)
    {
        byte[] head = File.ReadAllBytes(exe);
        int pe = BitConverter.ToInt32(head, 0x3C);
        Assert.Equal("PE\0\0", System.Text.Encoding.ASCII.GetString(head, pe, 4));
        return BitConverter.ToUInt16(head, pe + 24 + 68);
    }

    private static Result Wait(ProcessStartInfo psi, TimeSpan limit)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} did not end within {limit}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ironshift.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }

    private static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (Prefix.Length > 0 && Directory.Exists(Prefix)) EndAll();
        _display?.Dispose();
        try { Directory.Delete(_root, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
