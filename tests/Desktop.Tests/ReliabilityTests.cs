/*
 * Runs the built game as a child process and judges it from outside, by exit code, printed lines
 * and the files left in its data folder. Tests that only need the outcome go through
 * ProgramRun.Start and read the finished run. Those that must act on a live game start the process
 * themselves and wait for a known output line before sending a signal or a rival copy. xUnit
 * builds a new instance for each case, so each gets its own temporary root, and the data folder
 * lies inside it.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Ironshift.Desktop.Tests;

/// <summary>The real program under hostile conditions: dead displays, closed outputs, several copies on one folder.</summary>
public sealed class ReliabilityTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture _display;
    /// <summary>
    /// The random part keeps cases that run at the same time out of each other's folders.
    /// </summary>
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "ironshift-reliab-" + Guid.NewGuid().ToString("N"));

    public ReliabilityTests(DisplayFixture display)
    {
        _display = display;
        Directory.CreateDirectory(_tmp);
    }

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so a folder that is already gone
        // passes quietly; an UnauthorizedAccessException would still surface.
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    /// <summary>
    /// The constructor creates only the root. A test that plants files must create this folder
    /// first; the others leave that to the game.
    /// </summary>
    private string Data => Path.Combine(_tmp, "data");

    [Theory]
    [InlineData(":77", null, "cannot open a window: the X display \":77\" cannot be opened")]
    [InlineData("not-a-display", null, "cannot open a window: the X display \"not-a-display\" cannot be opened")]
    [InlineData(null, "wayland-77", "cannot open a window: the game draws through X11 and DISPLAY is not set")]
    public void A_dead_display_gets_one_line_and_exit_1(string? display, string? wayland, string expected)
    {
        // Without --headless the run has to open a window, so it meets the dead display. The third
        // case names only a Wayland display, and the missing DISPLAY must still be reported.
        var run = ProgramRun.Start(["--scene", "Sandbox", "--frames", "5", "--data-dir", Data],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        Assert.Equal(1, run.ExitCode);
        Assert.Equal("", run.Stdout);
        // Dropping empty pieces removes the one after the final newline, so Single fails on a
        // second line such as a stack trace.
        string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(expected, line);
    }

    [Theory]
    [InlineData(">&-", 0)]
    [InlineData(">/dev/full", 0)]
    [InlineData("2>&-", 2)]
    [InlineData(">&- 2>&-", 2)]
    public void A_closed_or_full_output_loses_lines_not_the_game(string redirections, int exitCode)
    {
        // The runs ending in 2 have an error to print (an unknown scene) into a closed standard error.
        string scene = exitCode == 0 ? "Sandbox" : "Nowhere";
        // The redirections are shell syntax: >&- closes standard output, 2>&- closes standard
        // error, and /dev/full accepts an open but fails writes as a full disk does.
        var run = ProgramRun.StartRedirected(redirections, ["--headless", "--scene", scene, "--frames", "30", "--pref", "Coins=5", "--data-dir", Data]);
        Assert.True(run.ExitCode == exitCode, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.DoesNotContain("Unhandled exception", run.Stderr);
        // The console output is lost in these cases, so the log file is where the lines can still
        // be found.
        if (exitCode == 0) Assert.Contains("Data folder", File.ReadAllText(Path.Combine(Data, "player.log")));
    }

    [Theory]
    [InlineData("--fixed-dt", "0,0001", "a point")]
    [InlineData("--width", "1,280", "whole number")]
    [InlineData("--data-dir", "", "--data-dir needs a folder path")]
    [InlineData("--input-script", "", "--input-script needs a file path")]
    [InlineData("--scene", "X\u001b[2J\u001b]0;owned\u0007", "unknown scene \"X\\e[2J\\e]0;owned\\x07\"")]
    public void Numbers_empty_paths_and_echoed_text_are_checked(string option, string value, string expected)
    {
        // Each value must be refused before play starts; --frames 1 keeps the run short if one is
        // accepted after all.
        var run = ProgramRun.Start(["--headless", "--frames", "1", option, value]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.Stderr);
        // The escaped form being present does not rule out a raw copy elsewhere, which a terminal
        // would obey: the last case would clear the screen and set the title.
        Assert.DoesNotContain('\u001b', run.Stderr);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("cut short")]
    [InlineData("a folder")]
    [InlineData("a symbolic link")]
    [InlineData("a hard link")]
    [InlineData("a named pipe")]
    public void A_damaged_start_up_profile_never_stops_the_game_and_is_written_again(string damage)
    {
        Directory.CreateDirectory(Data);
        // The precious file lies outside the data folder and is the target of both link cases, so
        // a write that goes through a link shows up in it.
        string profile = Path.Combine(Data, GameLauncher.JitProfileName), precious = Path.Combine(_tmp, "precious.txt");
        File.WriteAllText(precious, "keep me");
        string[] args = ["--headless", "--scene", "Sandbox", "--frames", "5", "--data-dir", Data];
        switch (damage)
        {
            case "cut short":
            {
                // A complete run first makes a real profile, so the cut file starts with valid
                // bytes and breaks off after a third: 9000 bytes would become 3000.
                Assert.Equal(0, ProgramRun.Start(args).ExitCode);
                var whole = File.ReadAllBytes(profile);
                File.WriteAllBytes(profile, whole[..(whole.Length / 3)]);
                break;
            }
            case "a folder": Directory.CreateDirectory(profile); break;
            case "a symbolic link": File.CreateSymbolicLink(profile, precious); break;
            // A hard link is a second name for the same file, so overwriting the profile in place
            // would change the precious text as well.
            case "a hard link": using (var ln = Process.Start("ln", [precious, profile])) ln.WaitForExit(); break;
            // Opening a pipe for reading normally blocks until a writer appears, so a plain read
            // of the profile would hang the start.
            case "a named pipe": using (var mk = Process.Start("mkfifo", [profile])) mk.WaitForExit(); break;
            // Covers two cases: "empty" gives zero bytes, "garbage" gives 5000 letters x.
            default: File.WriteAllBytes(profile, damage == "empty" ? [] : System.Text.Encoding.ASCII.GetBytes(new string('x', 5000))); break;
        }

        var run = ProgramRun.Start(args);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.Contains("Scene \"Sandbox\" loaded in", run.Stdout);
        Assert.DoesNotContain("Unhandled exception", run.Stderr);
        // What a link pointed at is untouched, and the runtime's profile is a file of its own again.
        Assert.Equal("keep me", File.ReadAllText(precious));
        // Reading throws if a folder still stands at this path, so the folder case is checked here
        // too.
        var again = File.ReadAllBytes(profile);
        // The length rules out an empty file and the 7 bytes of "keep me"; the first byte rules
        // out the planted garbage.
        Assert.True(again.Length > 100 && again[0] != (byte)'x', "the profile was not written again");
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("a symbolic link")]
    [InlineData("a hard link")]
    public void A_lock_that_cannot_be_taken_stops_the_start_with_one_line_and_nothing_is_written(string kind)
    {
        Directory.CreateDirectory(Data);
        string lockPath = Path.Combine(Data, "ironshift.lock"), precious = Path.Combine(_tmp, "precious.txt");
        File.WriteAllText(precious, "keep me");
        switch (kind)
        {
            case "a folder": Directory.CreateDirectory(lockPath); break;
            case "a symbolic link": File.CreateSymbolicLink(lockPath, precious); break;
            default: using (var ln = Process.Start("ln", [precious, lockPath])) ln.WaitForExit(); break;
        }

        // The --pref gives the run something to store, so a missing prefs.json afterwards means
        // the refusal came before any saving.
        var run = ProgramRun.Start(["--headless", "--scene", "Sandbox", "--frames", "5", "--pref", "Coins=5", "--data-dir", Data]);
        Assert.Equal(1, run.ExitCode);
        string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Ironshift cannot start: the lock of the data folder {Data} cannot be taken", line);
        Assert.False(File.Exists(Path.Combine(Data, "prefs.json")));
        Assert.False(File.Exists(Path.Combine(Data, "player.log")));
        Assert.Equal("keep me", File.ReadAllText(precious));
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_stop_signal_quits_the_way_closing_the_window_does(string signal)
    {
        _display.RequireDisplay();
        // No --frames here: the game runs on until the signal ends it.
        var psi = ProgramRun.Game(["--scene", "MainMenu", "--data-dir", Data]);
        psi.Environment["DISPLAY"] = _display.Display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(psi)!;
        var ready = new TaskCompletionSource();
        game.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("First frame on screen") == true) ready.TrySetResult(); };
        // The empty handler keeps standard error drained; a full pipe would block the game.
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // A signal sent before the first frame would test the start-up instead of a game with
            // its window open.
            Assert.True(ready.Task.Wait(TimeSpan.FromSeconds(180)), "the game did not open its window");
            using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(game.WaitForExit(120_000), "the game did not quit"); // a deadline only against a hang
        }
        finally
        {
            // Reached with the game alive only when an assertion above failed; it must not outlive
            // the test.
            if (!game.HasExited) game.Kill();
        }
        // A process that a signal ends reports 128 plus the signal's number, 143 for TERM, so 0
        // shows the game handled it and quit by itself.
        Assert.Equal(0, game.ExitCode);
        string log = File.ReadAllText(Path.Combine(Data, "player.log"));
        Assert.Contains($"Quit requested from outside the game (SIG{signal})", log);
        // The window's size and place are saved on the way out, as when it is closed.
        var (ints, _) = ReadStore(Path.Combine(Data, "settings.json"));
        foreach (var key in new[] { "window.width", "window.height", "window.x", "window.y" }) Assert.True(ints.ContainsKey(key), key);
    }

    [Fact]
    public async Task A_second_copy_on_one_folder_says_so_and_a_killed_copy_never_blocks_the_next()
    {
        // Without --frames this copy keeps running, and holding the folder, until it is killed
        // below.
        using var first = Process.Start(ProgramRun.Game(["--headless", "--scene", "Sandbox", "--pref", "First=1", "--data-dir", Data]))!;
        try
        {
            var started = new TaskCompletionSource();
            first.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("Data folder") == true) started.TrySetResult(); };
            first.ErrorDataReceived += (_, _) => { };
            first.BeginOutputReadLine();
            first.BeginErrorReadLine();
            // WhenAny returns whichever task ends first, so getting the delay back means the copy
            // never reported its data folder in time.
            Assert.True(await Task.WhenAny(started.Task, Task.Delay(TimeSpan.FromSeconds(180))) == started.Task, "the first copy did not start");

            var second = ProgramRun.Start(["--headless", "--scene", "Sandbox", "--frames", "5", "--pref", "Second=2", "--data-dir", Data]);
            Assert.Equal(1, second.ExitCode);
            string line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"Ironshift is already running on the data folder {Data} (process {first.Id})", line);
            Assert.Contains("Data folder", File.ReadAllText(Path.Combine(Data, "player.log"))); // the first copy's log is whole
        }
        finally
        {
            first.Kill(); // SIGKILL: no clean-up runs, the lock file stays behind
            // The next copy may start only once this process is really gone, or it could still
            // find the folder taken.
            first.WaitForExit();
        }

        var third = ProgramRun.Start(["--headless", "--scene", "Sandbox", "--frames", "5", "--pref", "Third=3", "--data-dir", Data]);
        Assert.True(third.ExitCode == 0, third.Stderr);
        var (ints, _) = ReadStore(Path.Combine(Data, "prefs.json"));
        // The first copy was killed without clean-up, so its value must have reached the disk
        // while it was running.
        Assert.Equal(1, ints["First"]);
        Assert.Equal(3, ints["Third"]);
        Assert.False(ints.ContainsKey("Second"));
    }

    [Fact]
    public async Task Copies_started_at_once_on_one_folder_lose_nothing_and_set_nothing_aside()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "prefs.json"), "{\"int\": {\"Coins\": 500}, \"text\": {\"GameId\": \"g\"}}");
        // The backup holds 400 against 500 in the main file, so a needless fall back to it shows
        // in the Coins check.
        File.WriteAllText(Path.Combine(Data, "prefs.json.bak"), "{\"int\": {\"Coins\": 400}, \"text\": {}}");
        const int copies = 6;
        var runs = Enumerable.Range(0, copies)
            .Select(i => Task.Run(() => ProgramRun.Start(["--headless", "--scene", "Sandbox", "--frames", "120", "--pref", $"Copy{i}={i + 1}", "--data-dir", Data])))
            .ToArray();
        var results = await Task.WhenAll(runs);

        var (ints, texts) = ReadStore(Path.Combine(Data, "prefs.json"));
        // Timing decides how many copies run: one that starts after another has finished may
        // succeed too, so any count from 1 to 6 is accepted. Copy 2 stores Copy2=3 if it ran, and
        // must leave no such key if it was refused.
        int ran = 0;
        for (int i = 0; i < copies; i++)
        {
            var r = results[i];
            if (r.ExitCode == 0)
            {
                ran++;
                Assert.Equal(i + 1, ints[$"Copy{i}"]);
                Assert.DoesNotContain("warning", r.Stdout);
            }
            else
            {
                Assert.Equal(1, r.ExitCode);
                Assert.Contains("already running", r.Stderr);
                Assert.False(ints.ContainsKey($"Copy{i}"));
            }
        }
        Assert.True(ran >= 1, "no copy ran");
        Assert.Equal(500, ints["Coins"]);
        Assert.Equal("g", texts["GameId"]);
        // A copy that read a half-written store would set it aside as damaged, and an interrupted
        // save would leave a .tmp file.
        Assert.Empty(Directory.GetFileSystemEntries(Data, "*damaged*"));
        Assert.Empty(Directory.GetFiles(Data, "*.tmp"));
    }

    [SkippableFact]
    public void The_window_is_bounded_by_the_display()
    {
        _display.RequireDisplay();
        string shot = Path.Combine(_tmp, "big.png");
        var run = ProgramRun.Start(["--scene", "Sandbox", "--frames", "3", "--width", "16384", "--height", "16384", "--screenshot", shot, "--data-dir", Data],
            new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.Contains("is larger than the display", run.Stdout);
        // The screenshot's size stands for the window's, which cannot be asked for from outside.
        var (w, h, _) = PngReader.Read(shot);
        Assert.True(w <= 1280 && h <= 720, $"a {w}x{h} window on a 1280x720 display");
    }

    /// <summary>
    /// Expects both an "int" and a "text" object and throws if either is missing, a name is
    /// repeated or a number does not fit an int. The results hold no reference to the parsed
    /// document, so they outlive it.
    /// </summary>
    private static (Dictionary<string, int> Ints, Dictionary<string, string> Texts) ReadStore(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var ints = doc.RootElement.GetProperty("int").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        var texts = doc.RootElement.GetProperty("text").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
        return (ints, texts);
    }
}
