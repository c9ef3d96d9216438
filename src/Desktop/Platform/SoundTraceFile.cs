using System.Globalization;
using Ironshift.Engine.Audio;

namespace Ironshift.Desktop;

/// <summary>
/// Every voice the mixer started and ended, by output frame, kept in memory while the game runs and written to a
/// file when the device closes (one line each: "start FRAME VOICE VOLUME PAN PITCH NAME", "end FRAME VOICE NAME", a start
/// folded into a voice already sounding "merge FRAME VOICE VOLUME PAN NAME", and every tenth of a second of game
/// time "clock FRAME SECONDS": the output frames mixed when the game's clock read that).
/// Asked for with IRONSHIFT_SOUND_TRACE=FILE, for measuring a run's recorded sound against what was played.
/// </summary>
public sealed class SoundTraceFile : IAudioTrace, IDisposable
{
    public const string Variable = "IRONSHIFT_SOUND_TRACE";

    /// <summary>Game seconds between two clock lines.</summary>
    public const double ClockStep = 0.1;

    private enum Kind : byte { Start, End, Merge, Clock }

    private readonly struct Entry(Kind kind, long frame, int voice, float volume, float pan, string name, double seconds = 0)
    {
        public readonly Kind Kind = kind;
        public readonly long Frame = frame;
        public readonly int Voice = voice;
        public readonly float Volume = volume, Pan = pan;
        public readonly string Name = name;
        public readonly double Seconds = seconds;   // a clock line's game time; a start's pitch
    }

    private readonly string _path;
    private readonly Func<double>? _gameClock;
    private readonly object _gate = new();
    private readonly List<Entry> _entries = new(8192);
    private double _lastClock = double.NegativeInfinity;
    private bool _written;

    /// <param name="gameClock">The game's own clock (the one input scripts run on), read once a frame; null writes no clock lines.</param>
    public SoundTraceFile(string path, Func<double>? gameClock = null)
    {
        _path = path;
        _gameClock = gameClock;
    }

    /// <summary>The trace the environment asks for, or null.</summary>
    public static SoundTraceFile? FromEnvironment(Func<double>? gameClock = null) =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? new SoundTraceFile(path, gameClock) : null;

    public void Started(int voice, AudioClip clip, long frame, float volume, float pan, float pitch)
    {
        lock (_gate) _entries.Add(new Entry(Kind.Start, frame, voice, volume, pan, clip.Name, pitch));
    }

    public void Ended(int voice, AudioClip clip, long frame)
    {
        lock (_gate) _entries.Add(new Entry(Kind.End, frame, voice, 0f, 0f, clip.Name));
    }

    public void Merged(int into, AudioClip clip, long frame, float volume, float pan)
    {
        lock (_gate) _entries.Add(new Entry(Kind.Merge, frame, into, volume, pan, clip.Name));
    }

    public void Frame(long frame)
    {
        if (_gameClock == null) return;
        double now = _gameClock();
        if (now < _lastClock + ClockStep) return;
        _lastClock = now;
        lock (_gate) _entries.Add(new Entry(Kind.Clock, frame, 0, 0f, 0f, "", now));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_written) return;
            _written = true;
            try
            {
                using var w = new StreamWriter(_path);
                w.WriteLine($"rate {RaylibAudioDevice.SampleRate}");
                foreach (var e in _entries)
                    w.WriteLine(e.Kind switch
                    {
                        Kind.Start => string.Create(CultureInfo.InvariantCulture, $"start {e.Frame} {e.Voice} {e.Volume:0.####} {e.Pan:0.###} {e.Seconds:0.####} {e.Name}"),
                        Kind.Merge => string.Create(CultureInfo.InvariantCulture, $"merge {e.Frame} {e.Voice} {e.Volume:0.####} {e.Pan:0.###} {e.Name}"),
                        Kind.Clock => string.Create(CultureInfo.InvariantCulture, $"clock {e.Frame} {e.Seconds:0.###}"),
                        _ => string.Create(CultureInfo.InvariantCulture, $"end {e.Frame} {e.Voice} {e.Name}"),
                    });
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
