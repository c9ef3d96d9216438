namespace Ironshift.Engine.Audio;

/// <summary>
/// Plays clips on a sound device. A voice is one playing instance of a clip, named by a positive id; 0 means
/// "could not play". Calls with an unknown or finished voice do nothing.
/// </summary>
public interface IAudioBackend : IDisposable
{
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);

    /// <summary>True while the voice sounds (a paused voice is not playing).</summary>
    bool IsPlaying(int voice);

    /// <summary>The global listener volume, 0 to 1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Once per frame: marks a new frame, forgets finished voices, looks after the device.</summary>
    void Update();

    /// <summary>Places the voice between the ears: -1 all left, 0 centre, 1 all right.</summary>
    void SetPan(int voice, float pan) { }

    /// <summary>Starts a voice already placed between the ears.</summary>
    int PlayPanned(AudioClip clip, float volume, float pitch, bool loop, float pan)
    {
        int voice = Play(clip, volume, pitch, loop);
        if (voice != 0 && pan != 0f) SetPan(voice, pan);
        return voice;
    }

    /// <summary>Glides a factor on the voice's volume (1 when it started) to <paramref name="level"/> over
    /// <paramref name="seconds"/>; with <paramref name="stopAtEnd"/> the voice ends when the glide does.</summary>
    void FadeTo(int voice, float level, float seconds, bool stopAtEnd)
    {
        if (stopAtEnd && level <= 0f) Stop(voice);
    }

    /// <summary>Starts a voice silent and brings it up to its volume over <paramref name="seconds"/>.</summary>
    int PlayFadingIn(AudioClip clip, float volume, float pitch, bool loop, float seconds) => Play(clip, volume, pitch, loop);
}

/// <summary>
/// The backend without a device (headless runs, machines without sound): nothing is heard, but every voice
/// plays for its clip's length on the clock it is given, so game code that waits for a sound to end behaves
/// as it does with sound.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private struct Voice
    {
        public int Id;
        public double Length;     // seconds at the voice's pitch; infinite when looping
        public double Played;     // seconds played before the last resume
        public double ResumedAt;  // clock time of the last start or resume, NaN while paused
        public float Pitch;
        public double ClipLength;
    }

    private readonly Func<double> _clock;
    private readonly List<Voice> _voices = new();
    private int _nextId = 1;

    /// <param name="clock">Seconds, rising; the audio system passes the engine's unscaled time.</param>
    public NullAudioBackend(Func<double> clock) { _clock = clock; }

    public float MasterVolume { get; set; } = 1f;

    public int ActiveVoiceCount => _voices.Count;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip == null || clip.SampleCount == 0) return 0;
        float p = Math.Abs(pitch) < 1e-4f ? 1e-4f : Math.Abs(pitch);
        var v = new Voice
        {
            Id = _nextId++,
            ClipLength = clip.Length,
            Pitch = p,
            Length = loop ? double.PositiveInfinity : clip.Length / p,
            ResumedAt = _clock(),
        };
        _voices.Add(v);
        return v.Id;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].Id == id) return i;
        return -1;
    }

    private double PlayedOf(in Voice v) => v.Played + (double.IsNaN(v.ResumedAt) ? 0 : _clock() - v.ResumedAt);

    public void Stop(int voice)
    {
        int i = IndexOf(voice);
        if (i >= 0) _voices.RemoveAt(i);
    }

    public void Pause(int voice)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        var v = _voices[i];
        if (double.IsNaN(v.ResumedAt)) return;
        v.Played = PlayedOf(v);
        v.ResumedAt = double.NaN;
        _voices[i] = v;
    }

    public void Resume(int voice)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        var v = _voices[i];
        if (!double.IsNaN(v.ResumedAt)) return;
        v.ResumedAt = _clock();
        _voices[i] = v;
    }

    public void SetVolume(int voice, float volume) { }

    public void SetPitch(int voice, float pitch)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        var v = _voices[i];
        float p = Math.Abs(pitch) < 1e-4f ? 1e-4f : Math.Abs(pitch);
        if (!double.IsInfinity(v.Length))
        {
            // What is left of the clip now plays at the new rate.
            double played = PlayedOf(v);
            double doneFraction = v.Length > 0 ? played / v.Length : 1;
            v.Played = played;
            v.ResumedAt = double.IsNaN(v.ResumedAt) ? double.NaN : _clock();
            v.Length = played + (1 - doneFraction) * v.ClipLength / p;
        }
        v.Pitch = p;
        _voices[i] = v;
    }

    public void FadeTo(int voice, float level, float seconds, bool stopAtEnd)
    {
        int i = IndexOf(voice);
        if (i < 0 || !stopAtEnd) return;
        // A voice faded out for good ends when the fade does.
        var v = _voices[i];
        double played = PlayedOf(v);
        v.Length = Math.Min(v.Length, played + Math.Max(0.0, float.IsFinite(seconds) ? seconds : 0));
        _voices[i] = v;
    }

    public bool IsPlaying(int voice)
    {
        int i = IndexOf(voice);
        if (i < 0) return false;
        var v = _voices[i];
        return !double.IsNaN(v.ResumedAt) && PlayedOf(v) < v.Length;
    }

    public void Update()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!double.IsNaN(v.ResumedAt) && PlayedOf(v) >= v.Length) _voices.RemoveAt(i);
        }
    }

    public void Dispose() => _voices.Clear();
}
