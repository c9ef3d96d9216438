/*
 * Runs the game in its own process on a private X server with a window manager, and judges it from
 * outside by its printed lines, exit code, window state and hold on the pointer. The fixture
 * starts the X server, then the manager, once for the class, and ends with either a Display or a
 * SkipReason. Each test calls Require, Start and WindowOf in that order, then sends desktop
 * commands through Tool and polls with WaitFor, since the game answers in its own time. The tests
 * share the display, but each run gets its own data folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ironshift.Desktop.Tests;

/// <summary>An X display of the tests' own with a real window manager on it (openbox), and the desktop tools a
/// player's hand stands in for: minimising, restoring and closing through the manager.</summary>
public sealed class WindowManagerFixture : IDisposable
{
    /// <summary>
    /// Both stay null when a tool is missing or the X server gives no display number, so Dispose
    /// has to pass over nulls.
    /// </summary>
    private readonly Process? _xvfb, _wm;

    public WindowManagerFixture()
    {
        foreach (var tool in new[] { "Xvfb", "openbox", "xdotool", "wmctrl" })
            if (FindOnPath(tool) == null)
            {
                SkipReason = $"{tool} is not installed (apt-get install xvfb openbox xdotool wmctrl): window-manager tests skipped";
                return;
            }
        var psi = new ProcessStartInfo(FindOnPath("Xvfb")!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // With -displayfd 1 the server picks a free display number itself and writes it to its
        // standard output, so it cannot clash with one already running. -noreset keeps it from
        // resetting whenever its last client leaves.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var x = Process.Start(psi)!;
        // The text is thrown away, but it has to be read: a full pipe would block the server.
        x.ErrorDataReceived += (_, _) => { };
        x.BeginErrorReadLine();
        var number = x.StandardOutput.ReadLineAsync();
        // If the server prints "99", Display becomes ":99". Silence for the whole limit, or a null
        // line because the server ended early, leads to the skip.
        if (!number.Wait(TimeSpan.FromSeconds(120)) || !int.TryParse(number.Result, out int n))
        {
            try { x.Kill(); } catch (InvalidOperationException) { }
            SkipReason = "Xvfb did not start";
            return;
        }
        _xvfb = x;
        Display = $":{n}";
        var wm = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        wm.Environment["DISPLAY"] = Display;
        _wm = Process.Start(wm)!;
        _wm.ErrorDataReceived += (_, _) => { };
        _wm.OutputDataReceived += (_, _) => { };
        _wm.BeginErrorReadLine();
        _wm.BeginOutputReadLine();
        // The manager is up once it has claimed the screen (it names itself on the root window).
        for (var until = DateTime.UtcNow.AddSeconds(30); DateTime.UtcNow < until; Thread.Sleep(100))
            if (Tool("xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id")) return;
    }

    /// <summary>
    /// Null exactly when SkipReason is set, which is why Require can test this one and report the
    /// other.
    /// </summary>
    public string? Display { get; }
    public string? SkipReason { get; }

    /// <summary>Skips the calling test where there is no window manager to test under (reported as skipped).</summary>
    public void Require() => Skip.If(Display == null, SkipReason);

    /// <summary>Runs one of the desktop tools on this display and gives back what it printed.</summary>
    public string Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        try
        {
            using var p = Process.Start(psi)!;
            // Standard output is read in the background while standard error is drained here;
            // reading one after the other could hang on a tool that fills the second pipe.
            var output = p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEnd();
            // A tool that runs too long gives the same empty text as one that cannot be started or
            // that printed nothing; callers cannot tell these apart.
            if (!p.WaitForExit(20_000)) { p.Kill(); return ""; }
            return output.Result;
        }
        catch (System.ComponentModel.Win32Exception) { return ""; }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }

    public void Dispose()
    {
        // The manager goes first because it is a client of the X server. Kill only asks for the
        // end, so each process is waited for before its handle is released.
        foreach (var p in new[] { _wm, _xvfb })
        {
            if (p == null) continue;
            try { p.Kill(); p.WaitForExit(5000); } catch (InvalidOperationException) { }
            p.Dispose();
        }
    }
}

/// <summary>The window as a PC player treats it under a window manager: minimising and closing during a mission,
/// and whether the pointer is held while a panel with buttons is up.</summary>
public sealed class WindowManagerTests : IClassFixture<WindowManagerFixture>, IDisposable
{
    private readonly WindowManagerFixture _wm;
    /// <summary>
    /// xUnit makes a new instance of this class for each test, so each test has its own folder,
    /// while the fixture is shared.
    /// </summary>
    private readonly string _tmp = Directory.CreateTempSubdirectory("ironshift-wm-").FullName;

    public WindowManagerTests(WindowManagerFixture wm) { _wm = wm; }

    public void Dispose()
    {
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    /// <summary>The game running on the test display, its log lines gathered as they come.</summary>
    private sealed class Running : IDisposable
    {
        public readonly Process Game;
        public readonly string Data;
        /// <summary>
        /// Filled from the background readers of both pipes while the test thread counts, hence a
        /// concurrent queue.
        /// </summary>
        public readonly ConcurrentQueue<string> Lines = new();

        public Running(Process game, string data)
        {
            Game = game;
            Data = data;
            // Data is null when the pipe closes. The handlers are attached before reading begins,
            // so no early line is lost.
            game.OutputDataReceived += (_, e) => { if (e.Data != null) Lines.Enqueue(e.Data); };
            game.ErrorDataReceived += (_, e) => { if (e.Data != null) Lines.Enqueue(e.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
        }

        /// <summary>
        /// Counts from the start of the run, not since the last call; to show that nothing new
        /// came, compare two counts.
        /// </summary>
        public int Count(string part) => Lines.Count(l => l.Contains(part, StringComparison.Ordinal));
        public string Log => string.Join("\n", Lines);

        public void Dispose()
        {
            if (!Game.HasExited) Game.Kill(entireProcessTree: true);
            // Waiting for the end also lets the game let go of its files before the test class
            // deletes the folder around them.
            Game.WaitForExit();
            Game.Dispose();
        }
    }

    private Running Start(string scene, params string[] script)
    {
        // A fresh name for each run, so no settings or progress carry over from another one.
        string data = Path.Combine(_tmp, "data-" + Guid.NewGuid().ToString("N"));
        var args = new List<string> { "--scene", scene, "--data-dir", data, "--stats" };
        if (script.Length > 0)
        {
            string file = Path.Combine(_tmp, Guid.NewGuid().ToString("N") + ".txt");
            File.WriteAllLines(file, script);
            args.AddRange(["--input-script", file]);
        }
        var psi = ProgramRun.Game(args);
        psi.Environment["DISPLAY"] = _wm.Display;
        // With this variable left in place, a windowing library that prefers Wayland could open
        // the window on the developer's own desktop, where the X tools would not find it.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        return new Running(Process.Start(psi)!, data);
    }

    private string WindowOf(Running run)
    {
        string id = "";
        // The assignment sits inside the condition so that the last answer stays in id. An exit of
        // the game also ends the wait, so a crash is reported at once with its log.
        Assert.True(WaitFor(() => (id = _wm.Tool("xdotool", "search", "--name", "^Ironshift$").Trim()).Length > 0 || run.Game.HasExited, 120),
            "the window never opened:\n" + run.Log);
        Assert.False(run.Game.HasExited, run.Log);
        // The search prints one id per line; the first is taken.
        return id.Split('\n')[0];
    }

    /// <summary>
    /// The condition is tried once more after the deadline, so a change during the last sleep still
    /// counts. Arguments are evaluated left to right, so a run.Log in the same Assert call is read
    /// after the wait.
    /// </summary>
    private static bool WaitFor(Func<bool> condition, double seconds)
    {
        for (var until = DateTime.UtcNow.AddSeconds(seconds); DateTime.UtcNow < until; Thread.Sleep(50))
            if (condition()) return true;
        return condition();
    }

    /// <summary>
    /// Serves as a clock: the count of these lines grows with game time and stands still while the
    /// mission is paused.
    /// </summary>
    private const string Playing = "Player: form";

    [SkippableFact]
    public void Minimising_pauses_the_mission_restoring_leaves_it_paused_and_a_close_while_minimised_asks_in_the_open()
    {
        // Has to come first: it throws to skip the test, before Start would need a display.
        _wm.Require();
        using var run = Start("GamePlay_New", "1.0 click PlayButton");
        string window = WindowOf(run);
        Assert.True(WaitFor(() => run.Count(Playing) >= 3, 120), "the mission never ran:\n" + run.Log);

        _wm.Tool("xdotool", "windowminimize", window);
        Assert.True(WaitFor(() => run.Count("Window lost focus: the mission pauses") > 0, 30), "minimising paused nothing:\n" + run.Log);

        // Restored, the mission stays paused: no second of game time passes.
        _wm.Tool("wmctrl", "-i", "-a", window);
        Assert.True(WaitFor(() => run.Count("Window focused") > 0, 30), run.Log);
        int seconds = run.Count(Playing);
        Thread.Sleep(2500);
        // If the count was 5 before the sleep it must still be 5; a mission running again would
        // have added about two.
        Assert.Equal(seconds, run.Count(Playing));

        // A close from the taskbar while minimised: the question comes up in a window brought back into view.
        _wm.Tool("xdotool", "windowminimize", window);
        // A fixed pause, because the log line for lost focus was already counted at the first
        // minimising and cannot show this one.
        Thread.Sleep(800);
        // -c asks for a close instead of killing the program, so the game is free to answer with
        // its question.
        _wm.Tool("wmctrl", "-i", "-c", window);
        Assert.True(WaitFor(() => run.Count("Window close asked: the game asks the player first") > 0, 30), "closing while minimised did nothing:\n" + run.Log);
        // The manager lists a HIDDEN state on the window while it is minimised, so its absence
        // shows the window is back.
        Assert.True(WaitFor(() => !_wm.Tool("xprop", "-id", window, "_NET_WM_STATE").Contains("HIDDEN"), 10), "the question was asked in a minimised window");
        Assert.False(run.Game.HasExited);

        // Closing again means it.
        _wm.Tool("wmctrl", "-i", "-c", window);
        Assert.True(run.Game.WaitForExit(15_000), "the game did not end on the second close:\n" + run.Log);
        Assert.Equal(0, run.Game.ExitCode);
        Assert.Equal(1, run.Count("Application quit requested"));
    }

    [SkippableFact]
    public void A_close_in_the_menus_quits_at_once_with_the_closing_line_and_the_window_saved()
    {
        _wm.Require();
        using var run = Start("MainMenu");
        string window = WindowOf(run);
        Assert.True(WaitFor(() => run.Count("First frame on screen") > 0, 60), run.Log);
        _wm.Tool("wmctrl", "-i", "-c", window);
        Assert.True(run.Game.WaitForExit(15_000), "a close in the main menu did not quit:\n" + run.Log);
        Assert.Equal(0, run.Game.ExitCode);
        Assert.Equal(1, run.Count("Application quit requested"));
        // The folder was new for this run, so the entry can only have been written by it.
        Assert.Contains("window.width", File.ReadAllText(Path.Combine(run.Data, "settings.json")));
    }

    /// <summary>
    /// Xlib's window, cursor and time values are C unsigned longs, as wide as a pointer on 64-bit
    /// Linux, hence nuint.
    /// </summary>
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XGrabPointer(IntPtr display, nuint window, int ownerEvents, uint mask, int pointerMode, int keyboardMode, nuint confine, nuint cursor, nuint time);
    [DllImport("libX11.so.6")] private static extern int XUngrabPointer(IntPtr display, nuint time);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);

    /// <summary>Whether some client (the game's mouse look) holds the pointer: our own grab is refused then.</summary>
    private static bool PointerHeld(IntPtr x)
    {
        // The two 1s ask for asynchronous modes, so the grab freezes no input; the last zeros mean
        // no confinement, no cursor and the current time. Status 0 means the pointer was free, and
        // the grab is given back at once so that the game can take it.
        int status = XGrabPointer(x, XDefaultRootWindow(x), 0, 0, 1, 1, 0, 0, 0);
        if (status == 0) XUngrabPointer(x, 0);
        // Sends the buffered ungrab and waits until the server has handled it; otherwise our own
        // grab could linger between polls.
        XSync(x, 0);
        return status == 1; // AlreadyGrabbed
    }

    [SkippableFact]
    public void The_pointer_is_held_in_play_freed_over_the_commercial_break_and_held_again_after_it()
    {
        _wm.Require();
        using var run = Start("GamePlay_New", "1.0 click PlayButton", "4.0 call FlyingGameDialogs.Dia_CommercialBreak", "9.0 click CloseButton");
        string window = WindowOf(run);
        _wm.Tool("wmctrl", "-i", "-a", window);
        // A connection separate from the game's, because the server refuses a grab only when
        // another client holds the pointer.
        IntPtr x = XOpenDisplay(_wm.Display!);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            // What the pointer was, each time it changed: held in play, free over the break, held again.
            Assert.True(WaitFor(() => run.Count(Playing) >= 2, 120), "the mission never ran:\n" + run.Log);
            var seen = new List<bool>();
            for (var until = DateTime.UtcNow.AddSeconds(60); DateTime.UtcNow < until && !run.Game.HasExited && seen.Count < 3; Thread.Sleep(100))
            {
                bool held = PointerHeld(x);
                // Only changes are kept: held, held, free, free, held becomes held, free, held,
                // and the third entry ends the loop.
                if (seen.Count == 0 || seen[^1] != held) seen.Add(held);
            }
            string shown = string.Join(" → ", seen.Select(h => h ? "held" : "free"));
            // The count is tested first, so a loop that ended early fails with its message instead
            // of an index error.
            Assert.True(seen.Count >= 3 && seen[0] && !seen[1] && seen[2], $"the pointer went {shown}:\n{run.Log}");
        }
        finally
        {
            XCloseDisplay(x);
        }
    }
}
