using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Diagnostics;
using Raylib_cs;

namespace Ironshift.Desktop;

/// <summary>
/// The sound device: raylib's audio device with one stereo float stream whose callback, on the device's own
/// thread, asks the game's <see cref="AudioMixer"/> for every frame it plays. The frame loop never feeds it, so a
/// slow frame cannot starve it. Closing waits at most <see cref="CloseWaitMilliseconds"/> for the device's thread
/// (a sound server that went away leaves that thread waiting for good); a device given up is never closed.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    public const int SampleRate = 44100;
    public const int CloseWaitMilliseconds = 400;

    // The callback has no user pointer: one device per process, found here.
    private static AudioMixer? s_mixer;
    private static long s_lastPull;

    private AudioStream _stream;
    private bool _closed;
    private readonly EngineLog _log;

    private RaylibAudioDevice(EngineLog log, AudioStream stream)
    {
        _log = log;
        _stream = stream;
    }

    /// <summary>Opens the device and starts the mixer playing on it; logs one line and returns null when there is none.</summary>
    public static MixedAudioBackend? TryCreate(EngineLog log, IAudioTrace? trace = null)
    {
        if (!AnySoundOutputPresent())
        {
            // Asking the audio library anyway would fill the terminal with sound-system errors to say the same.
            log.Info("no audio device: the game runs silent");
            return null;
        }
        try
        {
            AskForRoomyBuffer();
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Info("no audio device: the game runs silent");
                return null;
            }
            var mixer = new AudioMixer(SampleRate, trace);
            s_mixer = mixer;
            Volatile.Write(ref s_lastPull, 0);
            // The stream's own buffers only matter for streams fed from the frame; this one is asked by the device.
            var stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            Raylib.SetAudioStreamCallback(stream, &Pull);
            Raylib.SetMasterVolume(1f);
            Raylib.PlayAudioStream(stream);
            return new MixedAudioBackend(mixer, new RaylibAudioDevice(log, stream), log);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info("no audio device: the game runs silent");
            return null;
        }
    }

    /// <summary>Milliseconds of sound the server is asked to hold ahead of what is heard: enough to ride out the
    /// pauses the device's thread can meet in a busy process (a garbage collection while a scene loads, a loaded
    /// machine), short enough that a shot is heard with its flash.</summary>
    public const int BufferMilliseconds = 60;

    // PulseAudio (and PipeWire's stand-in for it) take a client's wish for its buffer from the environment; raylib
    // gives no other way to ask. A player's own setting stays.
    private static void AskForRoomyBuffer()
    {
        const string name = "PULSE_LATENCY_MSEC";
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(name) is { Length: > 0 }) return;
        try { _ = setenv(name, BufferMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture), 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", CharSet = CharSet.Ansi, ExactSpelling = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Pull(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        var mixer = s_mixer;
        if (mixer == null) span.Clear();
        else mixer.Render(span);
        Volatile.Write(ref s_lastPull, Stopwatch.GetTimestamp());
    }

    public long LastPull => Volatile.Read(ref s_lastPull);

    public void Abandon()
    {
        // No raylib audio call from now on: the device's thread may hold the audio lock for good.
        _closed = true;
        s_mixer = null;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        var stream = _stream;
        var closer = new Thread(() =>
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
        })
        { IsBackground = true, Name = "sound device close" };
        closer.Start();
        if (!closer.Join(CloseWaitMilliseconds))
            _log.Warning($"the sound device did not close within {CloseWaitMilliseconds} ms: left behind");
        s_mixer = null;
    }

    /// <summary>A sound card or a sound server this process could reach. When in doubt, true.</summary>
    private static bool AnySoundOutputPresent()
    {
        try
        {
            if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return true;
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) &&
                (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
                return true;
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
            // Not Linux, or a layout we do not know: let the library decide.
            return !OperatingSystem.IsLinux();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}
