/*
 * Parses the options into locals, then takes one of two paths. With --analyse it builds an
 * Analysis from the files of an earlier run, prints its table and checks, and returns without
 * starting the game. Otherwise it confirms that the tools and a display can be had, lets GameRun
 * play the script, and reads back the recording and trace that run left behind. Findings gather in
 * two places, a report text and a list of checks; the list is written into the report last and
 * also decides the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Ironshift.Tools.SoundCheck;

// Plays a script in the game against a PulseAudio server of its own, records what comes out and measures it:
// every sound played heard above the floor, nothing at full scale, explosions off to one side louder on that
// side, no hole in the music. Writes recording.wav, sound-trace.txt, report.md and spectrogram.png to --out.
// Exit code: 0 every check held, 1 a check failed, 2 bad arguments, 3 could not run here (tools missing).

var inv = CultureInfo.InvariantCulture;
string? game = null, script = null, outFolder = null, phasesFile = null, title = null, analyseOnly = null;
// 0 means no cap; the report then prints "none".
int frameCap = 0;
int? music = null;
double? killAt = null;
double timeout = 180;
var gameArgs = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    // Moves i on to the value it returns, so the loop's own i++ then lands on the next option.
    // With "--fps 60", i goes from the option to 60 and the switch never sees 60 as an option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--game": game = Next(); break;
        case "--script": script = Next(); break;
        case "--out": outFolder = Next(); break;
        case "--fps": frameCap = int.Parse(Next(), inv); break;
        case "--music": music = int.Parse(Next(), inv); break;
        case "--kill-server-at": killAt = double.Parse(Next(), inv); break;
        case "--phases": phasesFile = Next(); break;
        case "--timeout": timeout = double.Parse(Next(), inv); break;
        case "--analyse": analyseOnly = Next(); break;
        case "--title": title = Next(); break;
        // Everything after the bare "--" goes to the game unread; setting i to the end stops the
        // loop from parsing it here.
        case "--": gameArgs.AddRange(args[(i + 1)..]); i = args.Length; break;
        case "--help":
            Console.WriteLine("SoundCheck --script FILE [--out DIR] [--game Ironshift.dll|Ironshift] [--fps N] [--music PERCENT] [--kill-server-at S] [--timeout S] [--phases FILE] [--title TEXT] [-- game options]  |  SoundCheck --analyse DIR");
            return 0;
        default: Console.Error.WriteLine($"unknown option {args[i]} (--help lists them)"); return 2;
    }
}
if (analyseOnly != null)
{
    // Measures a run recorded before (its recording.wav and sound-trace.txt) again.
    var logFile = Path.Combine(analyseOnly, "data", "player.log");
    var again = new Analysis(Recording.Read(Path.Combine(analyseOnly, "recording.wav")), SoundTrace.Read(Path.Combine(analyseOnly, "sound-trace.txt")),
        File.Exists(logFile) ? File.ReadAllLines(logFile) : null);
    Console.Write(Analysis.Table(again.Events()));
    var all = again.Checks();
    foreach (var c in all) Console.WriteLine($"- {(c.Passed ? "PASS" : "FAIL")} {c.Name}: {c.Detail}");
    return all.All(c => c.Passed) ? 0 : 1;
}
// Tested only now because --analyse, handled above, needs no script.
if (script == null) { Console.Error.WriteLine("--script FILE is needed"); return 2; }
if (PulseServer.Missing() is { } why) { Console.WriteLine("sound check skipped: " + why); return 3; }
// An empty DISPLAY counts as none; xvfb-run is looked for only in that case.
if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 } && PulseServer.FindOnPath("xvfb-run") == null)
{
    Console.WriteLine("sound check skipped: no display and no xvfb-run (apt-get install xvfb xauth)");
    return 3;
}
game ??= FindGame();
outFolder = Path.GetFullPath(outFolder ?? Path.Combine(Path.GetTempPath(), "ironshift-sound-check"));

var run = new GameRun
{
    Game = game,
    OutFolder = outFolder,
    FrameCap = frameCap,
    MusicPercent = music,
    KillServerAt = killAt,
    TimeoutSeconds = timeout,
    Arguments = ["--input-script", Path.GetFullPath(script), .. gameArgs],
};
var clock = Stopwatch.StartNew();
// Has to come before any read of the exit code, the time to exit or the output files below.
run.Run();
Console.WriteLine($"game ran {clock.Elapsed.TotalSeconds:0.0} s, exit code {run.ExitCode}" + (run.SecondsToExit is double s ? $", ended {s:0.00} s after the quit was asked for" : ", never asked to quit"));

var report = new System.Text.StringBuilder();
report.AppendLine($"# Sound check: {title ?? Path.GetFileName(script)}");
report.AppendLine();
report.AppendLine($"Game `{game}` {string.Join(' ', gameArgs)}; frame cap {(frameCap > 0 ? frameCap + " fps" : "none")}; " +
                  $"exit code {run.ExitCode}" + (run.SecondsToExit is double e ? $", ended {e:0.00} s after the quit" : ""));
report.AppendLine();
var checks = new List<Check>();
// Returns before report.md is written, so a run without a recording leaves only the console line.
if (!File.Exists(run.Wav)) { Console.WriteLine("no recording was made"); return 1; }
var audio = Recording.Read(run.Wav);
// A missing trace leaves analysis null too: no voice table or Analysis checks, but phases can
// still be measured.
SoundTraceData? trace = File.Exists(run.Trace) ? SoundTrace.Read(run.Trace) : null;
Analysis? analysis = null;
if (trace != null)
{
    // Copies the log under its lock, giving Analysis a list of its own.
    lock (run.Log) analysis = new Analysis(audio, trace, run.Log.ToList());
    report.AppendLine(Analysis.Table(analysis.Events()));
    checks.AddRange(analysis.Checks());
}
else report.AppendLine("(no sound trace: a game without one)\n");
if (phasesFile != null)
{
    // Script seconds are the game's clock: through the trace's clock lines to the output, then lined up with the
    // recording like every voice; a game without them, from the first frame by the wall clock (about half a second out).
    double At(double scriptSeconds) => trace?.FrameAt(scriptSeconds) is long frame && analysis != null
        ? (double)(frame + analysis.Offset) / audio.Rate
        : scriptSeconds + run.FirstFrameAt;
    // Each line is "start end name", split at the first two spaces so the name may hold more.
    // "12.5 14 Main menu" without a trace and with the first frame at 0.8 s becomes 13.3 to 14.8
    // s; with a trace, frame 551250 and offset 4410 at 44100 Hz give a start of 12.6 s.
    var phases = File.ReadLines(phasesFile).Where(l => l.Trim().Length > 0 && !l.StartsWith('#'))
        .Select(l => l.Split(' ', 3)).Select(p => (p[2], At(double.Parse(p[0], inv)), At(double.Parse(p[1], inv))));
    report.AppendLine(Analysis.PhaseTable(audio, phases));
}
if (run.TimedOut) checks.Add(new Check("the game ended", false, "killed after the time-out"));
// A null time fails the pattern, so a game never asked to quit fails this check; 0.8 s passes and
// 1.0 s does not.
if (killAt != null)
    checks.Add(new Check("quitting ends the game within a second", run.SecondsToExit is < 1.0, run.SecondsToExit is double q ? $"{q:0.00} s" : "no quit"));
foreach (var c in checks) report.AppendLine($"- {(c.Passed ? "PASS" : "FAIL")} {c.Name}: {c.Detail}");
report.AppendLine();
report.AppendLine($"Recording {audio.Seconds:0.0} s; the log's sound lines:");
lock (run.Log)
    foreach (var l in run.Log.Where(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase) || l.Contains("audio", StringComparison.OrdinalIgnoreCase)))
        report.AppendLine("    " + l);
File.WriteAllText(Path.Combine(outFolder, "report.md"), report.ToString());
Console.Write(report);
// The picture is an extra: without sox it is skipped, and the exit code is unaffected.
if (PulseServer.FindOnPath("sox") != null)
{
    var png = Path.Combine(outFolder, "spectrogram.png");
    using var sox = Process.Start("sox", [run.Wav, "-n", "remix", "1,2", "spectrogram", "-x", "1600", "-y", "400", "-z", "90", "-t", title ?? Path.GetFileName(script), "-o", png]);
    sox?.WaitForExit();
    Console.WriteLine("spectrogram: " + png);
}
return checks.All(c => c.Passed) ? 0 : 1;

// Climbs from the tool's own folder to the root and takes the first folder holding both the
// solution file and the debug build, so the working directory doesn't matter.
static string FindGame()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
    {
        var dll = Path.Combine(dir.FullName, "src", "Desktop", "bin", "Debug", "net10.0", "Ironshift.dll");
        if (File.Exists(Path.Combine(dir.FullName, "Ironshift.sln")) && File.Exists(dll)) return dll;
    }
    throw new FileNotFoundException("the game is not built (dotnet build src/Desktop), or pass --game");
}
