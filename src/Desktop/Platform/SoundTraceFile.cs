using System.Globalization;
using Ironshift.Engine.Audio;

namespace Ironshift.Desktop;

/// <summary>
/// Every voice the mixer started and ended, by output frame, kept in memory while the game runs and written to a
/// file when the device closes (one line each: "start FRAME VOICE VOLUME PAN NAME" or "end FRAME VOICE NAME").
/// Asked for with IRONSHIFT_SOUND_TRACE=FILE, for measuring a run's recorded sound against what was played.
/// </summary>
public sealed class SoundTraceFile : IAudioTrace, IDisposable
{
    public const string Variable = "IRONSHIFT_SOUND_TRACE";

    private readonly struct Entry(bool start, long frame, int voice, float volume, float pan, string name)
    {
        public readonly bool Start = start;
        public readonly long Frame = frame;
        public readonly int Voice = voice;
        public readonly float Volume = volume, Pan = pan;
        public readonly string Name = name;
    }

    private readonly string _path;
    private readonly object _gate = new();
    private readonly List<Entry> _entries = new(8192);
    private bool _written;

    public SoundTraceFile(string path) { _path = path; }

    /// <summary>The trace the environment asks for, or null.</summary>
    public static SoundTraceFile? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? new SoundTraceFile(path) : null;

    public void Started(int voice, AudioClip clip, long frame, float volume, float pan)
    {
        lock (_gate) _entries.Add(new Entry(true, frame, voice, volume, pan, clip.Name));
    }

    public void Ended(int voice, AudioClip clip, long frame)
    {
        lock (_gate) _entries.Add(new Entry(false, frame, voice, 0f, 0f, clip.Name));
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
                    w.WriteLine(e.Start
                        ? string.Create(CultureInfo.InvariantCulture, $"start {e.Frame} {e.Voice} {e.Volume:0.####} {e.Pan:0.###} {e.Name}")
                        : string.Create(CultureInfo.InvariantCulture, $"end {e.Frame} {e.Voice} {e.Name}"));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
