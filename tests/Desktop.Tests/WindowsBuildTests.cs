using System.Diagnostics;
using System.Runtime.InteropServices;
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

    /// <summary>Skips the calling test where there is no Wine (CI installs it; a machine without it skips, never fails).</summary>
    private void RequireWine() => Skip.If(_wine.SkipReason != null, _wine.SkipReason);

    [SkippableFact]
    public void The_windows_build_plays_a_scripted_mission_headless_to_the_same_stored_progress_as_the_linux_build()
    {
        RequireWine();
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

    [SkippableFact]
    public void The_windows_build_opens_its_window_with_no_display_variable_keeps_its_data_in_local_app_data_and_uses_the_shipped_font()
    {
        RequireWine();
        Assert.Equal(2, WindowsBuildFixture.PeSubsystem(_wine.ExePath)); // a windowed program: no console opens beside it
        _wine.RequireDisplay();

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

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
    [DllImport("libX11.so.6")] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] private static extern int XFetchName(IntPtr display, nuint window, out IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XGetGeometry(IntPtr display, nuint window, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);

    /// <summary>Where the game's window shows on the X screen: Wine gives each Windows window an X window of its
    /// client area's size, named by its title.</summary>
    private static (int X, int Y, int Width, int Height)? GameWindow(IntPtr display)
    {
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out IntPtr children, out uint count) == 0) return null;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var child = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(display, child, out IntPtr name) == 0 || name == IntPtr.Zero) continue;
                string title = Marshal.PtrToStringUTF8(name) ?? "";
                XFree(name);
                if (title != "Ironshift" || XGetGeometry(display, child, out _, out int x, out int y, out uint w, out uint h, out _, out _) == 0) continue;
                if (w > 200 && h > 200) return (x, y, (int)w, (int)h);
            }
            return null;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    [SkippableFact]
    public void While_the_windows_build_runs_a_quick_click_still_clicks_play_and_a_second_copy_names_the_first_ones_process()
    {
        RequireWine();
        _wine.RequireDisplay();
        string data = WindowsBuildFixture.WindowsPath(_wine.NewFolder("click-data"));
        using var game = _wine.Start($"set DISPLAY=& {_wine.Exe} --scene MainMenu --frames 20000 --data-dir {data}");
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.OutputDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        IntPtr x = XOpenDisplay(_wine.Display!);
        try
        {
            Assert.NotEqual(IntPtr.Zero, x);
            Assert.True(WaitFor(() => output.Any(l => l.StartsWith("First frame on screen")), 180), "the game did not start:\n" + string.Join("\n", output));
            // PLAY, the menu's first button, spans about 7 to 34 % of the window's width and 27 to 37 % of its
            // height. Sent again until it lands: a build that loses quick clicks loses every one of them.
            bool played = false;
            for (var until = DateTime.UtcNow.AddSeconds(60); !played && DateTime.UtcNow < until;)
            {
                var window = GameWindow(x);
                if (window is not var (left, top, width, height)) { Thread.Sleep(500); continue; }
                XTestFakeMotionEvent(x, 0, left + width * 21 / 100, top + height * 32 / 100, 0);
                XFlush(x);
                Thread.Sleep(200);
                XTestFakeButtonEvent(x, 1, 1, 0);
                XTestFakeButtonEvent(x, 1, 0, 0);
                XFlush(x);
                played = WaitFor(() => output.Any(l => l.Contains("_Play")), 2);
            }
            Assert.True(played, "the quick click was lost:\n" + string.Join("\n", output));

            // Windows cannot read a file another process opened without sharing: the lock must leave its text readable.
            var second = _wine.Run($"{_wine.Exe} --headless --frames 5 --data-dir {data}");
            Assert.Equal(1, second.ExitCode);
            Assert.Matches(@"Ironshift is already running on the data folder .* \(process \d+\)", second.Stderr);
        }
        finally
        {
            if (x != IntPtr.Zero) XCloseDisplay(x);
            _wine.EndAll();
            if (!game.WaitForExit(30_000)) game.Kill(entireProcessTree: true);
        }
    }

    private static bool WaitFor(Func<bool> condition, double seconds)
    {
        for (var until = DateTime.UtcNow.AddSeconds(seconds); DateTime.UtcNow < until; Thread.Sleep(100))
            if (condition()) return true;
        return condition();
    }

    [SkippableFact]
    public void Without_OpenGL_3_3_the_windows_build_says_so_in_one_line_and_exits_1()
    {
        RequireWine();
        _wine.RequireDisplay();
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
        // The environment is made once, before the tests time anything (a few seconds the first time). Wine goes on
        // setting it up after its first program ends; its server ends only once that is done, and is waited for,
        // so the tests' programs never start into a half-made environment.
        var boot = Run("exit 0");
        if (boot.ExitCode != 0) SkipReason = $"Wine cannot start a Windows program here (exit {boot.ExitCode}): {boot.Stderr.Trim()}";
        Server("-w", TimeSpan.FromMinutes(5));
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public string? SkipReason { get; private set; }
    public string Prefix { get; } = "";
    public string Published { get; } = "";
    public string? Display { get; }
    /// <summary>Skips (or under CI fails) the calling test when the Windows environment has no display for its windows.</summary>
    public void RequireDisplay() => _display!.RequireDisplay();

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
    public void EndAll() => Server("-k", TimeSpan.FromSeconds(30));

    private void Server(string option, TimeSpan limit)
    {
        var server = new ProcessStartInfo("wineserver") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        server.ArgumentList.Add(option);
        server.Environment["WINEPREFIX"] = Prefix;
        try { Wait(server, limit); } catch (Exception e) when (e is TimeoutException or System.ComponentModel.Win32Exception) { }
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
