using System.Diagnostics;

namespace Ironshift.Tools.SoundCheck;

/// <summary>
/// A sound server of our own for one run: PulseAudio on a private socket with one null sink (it plays to
/// nothing, at 44.1 kHz stereo), whose monitor can be recorded. Nothing of the desktop's own sound is touched.
/// </summary>
public sealed class PulseServer : IDisposable
{
    public const int Rate = 44100;

    private readonly Process _server;
    private Process? _recorder;

    /// <summary>The folder holding the socket (also the runtime and home folder of the server).</summary>
    public string Folder { get; }
    public string Socket => Path.Combine(Folder, "native");

    /// <summary>What a client needs to reach this server and no other.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["PULSE_SERVER"] = "unix:" + Socket,
        ["XDG_RUNTIME_DIR"] = Folder,
    };

    private PulseServer(string folder, Process server)
    {
        Folder = folder;
        _server = server;
    }

    /// <summary>Why the tools a recording needs are missing, or null when pulseaudio and parec are there.</summary>
    public static string? Missing()
    {
        foreach (var tool in new[] { "pulseaudio", "parec" })
            if (FindOnPath(tool) == null) return $"{tool} is not installed (apt-get install pulseaudio pulseaudio-utils)";
        return null;
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Starts a server in a new folder under <paramref name="parent"/> (the temporary folder when empty) and
    /// waits (at most 10 s) until it listens.</summary>
    public static PulseServer Start(string parent)
    {
        // Short: a socket's path has room for about a hundred characters.
        var folder = Directory.CreateDirectory(Path.Combine(parent.Length > 0 ? parent : Path.GetTempPath(), "pulse-" + Guid.NewGuid().ToString("N")[..8])).FullName;
        var psi = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[]
        {
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disallow-module-loading=no",
            "-L", $"module-native-protocol-unix socket={Path.Combine(folder, "native")} auth-anonymous=1",
            "-L", $"module-null-sink sink_name=record rate={Rate} channels=2",
        }) psi.ArgumentList.Add(a);
        psi.Environment["XDG_RUNTIME_DIR"] = folder;
        psi.Environment["HOME"] = folder;
        var server = Process.Start(psi) ?? throw new InvalidOperationException("pulseaudio did not start");
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var pulse = new PulseServer(folder, server);
        var until = Stopwatch.StartNew();
        while (!File.Exists(pulse.Socket))
        {
            if (server.HasExited || until.Elapsed > TimeSpan.FromSeconds(10))
            {
                pulse.Dispose();
                throw new InvalidOperationException("pulseaudio did not start listening");
            }
            Thread.Sleep(50);
        }
        return pulse;
    }

    /// <summary>Records everything played to the null sink into a 16-bit stereo WAV file until <see cref="StopRecording"/>.</summary>
    public void Record(string wavPath)
    {
        var psi = new ProcessStartInfo("parec") { UseShellExecute = false };
        foreach (var a in new[] { "-d", "record.monitor", "--format=s16le", $"--rate={Rate}", "--channels=2", "--file-format=wav", "--latency-msec=20", wavPath })
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in Environment) psi.Environment[k] = v;
        _recorder = Process.Start(psi) ?? throw new InvalidOperationException("parec did not start");
        Thread.Sleep(300); // connected before the game's first sound
    }

    public void StopRecording()
    {
        if (_recorder == null) return;
        if (!_recorder.HasExited)
        {
            // SIGINT lets parec finish the file's header.
            Process.Start("kill", ["-INT", _recorder.Id.ToString()])?.WaitForExit();
            if (!_recorder.WaitForExit(3000)) _recorder.Kill();
        }
        _recorder.Dispose();
        _recorder = null;
    }

    /// <summary>Kills the server at once, as a crash or an unplugged card would take it away.</summary>
    public void Kill()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit(3000);
    }

    public bool IsRunning => !_server.HasExited;

    public void Dispose()
    {
        StopRecording();
        Kill();
        _server.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
