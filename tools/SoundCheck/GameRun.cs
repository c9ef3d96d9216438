using System.Diagnostics;

namespace Ironshift.Tools.SoundCheck;

/// <summary>
/// One run of the game against a sound server of its own, recorded: the game's own settings file caps its frame
/// rate (and can turn the music down), its sound trace is kept, and the server can be killed part way through.
/// What the run says is kept: its exit code, how long it took to end after it was asked to quit, its log.
/// </summary>
public sealed class GameRun
{
    public required string Game { get; init; }
    public required string OutFolder { get; init; }
    public IReadOnlyList<string> Arguments { get; init; } = [];
    public int FrameCap { get; init; }
    public int? MusicPercent { get; init; }
    /// <summary>Seconds after the game's first frame (script time) to kill the sound server at, if at all.</summary>
    public double? KillServerAt { get; init; }
    public string? Display { get; init; }
    public double TimeoutSeconds { get; init; } = 180;

    public string Wav => Path.Combine(OutFolder, "recording.wav");
    public string Trace => Path.Combine(OutFolder, "sound-trace.txt");
    public string DataFolder => Path.Combine(OutFolder, "data");

    public int ExitCode { get; private set; }
    public bool TimedOut { get; private set; }
    /// <summary>Seconds from the "Application quit requested" line to the end of the process (null without the line).</summary>
    public double? SecondsToExit { get; private set; }
    /// <summary>Seconds from the recording's start to the game's first frame (script time 0).</summary>
    public double FirstFrameAt { get; private set; }
    public List<string> Log { get; } = new();

    public void Run()
    {
        Directory.CreateDirectory(OutFolder);
        Directory.CreateDirectory(DataFolder);
        File.Delete(Wav);
        File.Delete(Trace);
        WriteSettings();
        using var pulse = PulseServer.Start("");
        var recording = Stopwatch.StartNew();
        pulse.Record(Wav);

        var psi = GameStart();
        foreach (var (k, v) in pulse.Environment) psi.Environment[k] = v;
        psi.Environment["IRONSHIFT_SOUND_TRACE"] = Trace;
        double startedAt = recording.Elapsed.TotalSeconds;
        using var game = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        var quitAsked = new Stopwatch();
        var sinceFirstFrame = new Stopwatch();
        double? firstFrameMs = null;
        void Line(string? line)
        {
            if (line == null) return;
            lock (Log)
            {
                Log.Add(line);
                if (line.Contains("Application quit requested", StringComparison.Ordinal) && !quitAsked.IsRunning) quitAsked.Start();
                const string first = "First frame on screen ";
                int i = line.IndexOf(first, StringComparison.Ordinal);
                if (i >= 0 && firstFrameMs == null && double.TryParse(line.AsSpan(i + first.Length).ToString().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture, out var ms))
                {
                    firstFrameMs = ms;
                    sinceFirstFrame.Start();
                }
            }
        }
        game.OutputDataReceived += (_, e) => Line(e.Data);
        game.ErrorDataReceived += (_, e) => Line(e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();

        var clock = Stopwatch.StartNew();
        bool killed = false;
        while (!game.WaitForExit(20))
        {
            if (KillServerAt is double at && !killed && sinceFirstFrame.IsRunning && sinceFirstFrame.Elapsed.TotalSeconds >= at)
            {
                killed = true;
                pulse.StopRecording();
                pulse.Kill();
                lock (Log) Log.Add($"[sound check] the sound server was killed {at:0.0} s after the first frame");
            }
            if (clock.Elapsed.TotalSeconds > TimeoutSeconds)
            {
                TimedOut = true;
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
                break;
            }
        }
        if (quitAsked.IsRunning) SecondsToExit = quitAsked.Elapsed.TotalSeconds;
        game.WaitForExit();
        ExitCode = TimedOut ? -1 : game.ExitCode;
        FirstFrameAt = startedAt + (firstFrameMs ?? 0) / 1000.0;
        pulse.StopRecording();
    }

    private ProcessStartInfo GameStart()
    {
        bool isDll = Game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        ProcessStartInfo psi;
        var args = new List<string>();
        if (Display == null && Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            psi = new ProcessStartInfo("xvfb-run");
            args.AddRange(["-a", "-s", "-screen 0 1280x720x24"]);
            if (isDll) args.Add("dotnet");
            args.Add(Game);
        }
        else
        {
            psi = new ProcessStartInfo(isDll ? "dotnet" : Game);
            if (isDll) args.Add(Game);
            if (Display != null) psi.Environment["DISPLAY"] = Display;
        }
        args.AddRange(["--data-dir", DataFolder]);
        args.AddRange(Arguments);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        return psi;
    }

    private void WriteSettings()
    {
        var ints = new List<string>();
        if (FrameCap > 0) ints.Add($"\"video.framecap\": {FrameCap}, \"video.vsync\": 0");
        if (MusicPercent is int m) ints.Add($"\"audio.music\": {m}");
        File.WriteAllText(Path.Combine(DataFolder, "settings.json"), "{ \"int\": { " + string.Join(", ", ints) + " }, \"text\": {} }\n");
    }
}
