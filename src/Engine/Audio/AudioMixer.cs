namespace Ironshift.Engine.Audio;

/// <summary>
/// The game's own mixer: every voice is mixed here into one stereo stream that a sound device pulls from its own
/// thread (<see cref="Render"/>), so nothing the frame does (a slow frame, a scene load) can starve a voice, and
/// the music, fully in memory, never waits for a refill. The game thread starts, steers and stops voices; both
/// sides meet under one short lock. Nothing here allocates once made.
/// <para>What the mix protects: a voice's level and pan glide over a few milliseconds (no zipper clicks); a second
/// copy of a clip started in the same frame is offset by a few milliseconds and nudged in pitch, a third and later
/// one merges into an earlier copy from about the same side or, from elsewhere, is offset further (identical clips
/// never add in phase, and none is moved to another side); the master bus ends in a soft limiter whose
/// output stays below full scale whatever is played.</para>
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Most voices at once; beyond this the quietest one-shot makes way.</summary>
    public const int MaxVoices = 48;

    /// <summary>The limiter starts pulling the level down above this (about -3 dBFS)...</summary>
    public const float LimiterThreshold = 0.7f;

    /// <summary>...and no sample ever leaves above this (about -0.5 dBFS).</summary>
    public const float Ceiling = 0.94f;

    /// <summary>A copy of a clip started in the same frame as an earlier one starts this much later, per copy.</summary>
    public const float SameFrameOffsetSeconds = 0.011f;

    /// <summary>A third or later same-frame copy merges into an earlier one only if their pans are this close.</summary>
    public const float MergePanReach = 0.25f;

    private struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public float[] Samples;
        public double Position;
        public double Step;
        public float Pitch;
        public bool Loop;
        public bool Paused;
        public float Volume;
        public float Pan;
        public float GainL, GainR;
        public bool Started;         // has been mixed at least once (until then level changes take effect at once)
        public float Fade;           // a multiplier gliding linearly to FadeTarget
        public float FadeTarget;
        public float FadeStep;
        public bool StopWhenFaded;
        public int Delay;            // frames of silence before it starts
        public long Stamp;           // the game frame it was started in
        public long StartFrame;      // output frame it began at
    }

    private readonly object _sync = new();
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly int _rate;
    private readonly float _gainGlide, _attack, _release;
    private int _nextId = 1;
    private long _stamp;
    private long _rendered;
    private float _master = 1f, _masterNow = 1f;
    private float _limiterGain = 1f;
    private uint _noise = 0x9E3779B9u;
    private readonly IAudioTrace? _trace;

    /// <param name="sampleRate">The output's frames a second.</param>
    /// <param name="trace">Told of every voice's start and end (for measuring what was played), or null.</param>
    public AudioMixer(int sampleRate, IAudioTrace? trace = null)
    {
        if (sampleRate < 1000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be 1000 to 192000 Hz");
        _rate = sampleRate;
        _trace = trace;
        _gainGlide = 1f - MathF.Exp(-1f / (0.004f * sampleRate));
        _attack = 1f - MathF.Exp(-1f / (0.0015f * sampleRate));
        _release = 1f - MathF.Exp(-1f / (0.18f * sampleRate));
    }

    public int SampleRate => _rate;

    /// <summary>Output frames mixed so far.</summary>
    public long RenderedFrames { get { lock (_sync) return _rendered; } }

    /// <summary>The limiter's gain now (1 when it does nothing).</summary>
    public float LimiterGain { get { lock (_sync) return _limiterGain; } }

    public float MasterVolume
    {
        get => _master;
        set { lock (_sync) _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    }

    public int ActiveVoiceCount
    {
        get
        {
            lock (_sync)
            {
                int n = 0;
                for (int i = 0; i < _voices.Length; i++) if (_voices[i].Id != 0) n++;
                return n;
            }
        }
    }

    /// <summary>Marks the start of a new game frame (clips started from now on count as a new frame's).</summary>
    public void NextFrame()
    {
        lock (_sync)
        {
            _stamp++;
            _trace?.Frame(_rendered);
        }
    }

    /// <summary>Starts a voice; 0 when the clip has no samples yet.</summary>
    /// <param name="pan">-1 all left, 0 centre, 1 all right (equal power: a centred voice sounds at its volume in each ear).</param>
    public int Play(AudioClip clip, float volume, float pitch, bool loop, float pan = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var samples = clip.Samples;
        if (samples.Length == 0) return 0;
        volume = Level(volume);
        pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        lock (_sync)
        {
            // Copies of this clip already started this frame, and the nearest of them in pan.
            int copies = 0, nearest = -1;
            float nearestApart = float.MaxValue;
            if (!loop)
                for (int i = 0; i < _voices.Length; i++)
                {
                    ref var o = ref _voices[i];
                    if (o.Id == 0 || o.Stamp != _stamp || !ReferenceEquals(o.Clip, clip) || o.Loop) continue;
                    copies++;
                    float apart = Math.Abs(o.Pan - pan);
                    if (apart < nearestApart) { nearestApart = apart; nearest = i; }
                }
            if (copies >= 2 && nearestApart <= MergePanReach)
            {
                // A third identical start in one frame from about the same side adds nothing a listener could
                // tell apart: it raises the nearest copy (power sum, capped, its pan drawn towards the newcomer's
                // by their power) instead of stacking another in-phase copy. One from another side keeps its own
                // voice, so a blast on the left is never heard on the right.
                ref var f = ref _voices[nearest];
                float before = f.Volume * f.Volume, added = 0.5f * volume * volume;
                if (before + added > 0f) f.Pan = (f.Pan * before + pan * added) / (before + added);
                f.Volume = Math.Min(1f, MathF.Sqrt(before + added));
                if (!f.Started) SnapGains(ref f);
                _trace?.Merged(f.Id, clip, f.StartFrame, volume, pan);
                return f.Id;
            }
            int slot = FreeSlot();
            if (slot < 0) return 0;
            ref var v = ref _voices[slot];
            float p = Pitch(pitch);
            int delay = 0;
            if (copies >= 1)
            {
                // A further copy: later by about 11 ms a copy (with a little jitter) and a shade off in pitch, so
                // copies are heard apart and their peaks never line up.
                delay = (int)((copies * SameFrameOffsetSeconds + 0.004f * NextNoise()) * _rate);
                p *= 1f + 0.03f * (NextNoise() > 0.5f ? 1f : -1f);
            }
            v = new Voice
            {
                Id = _nextId++,
                Clip = clip,
                Samples = samples,
                Pitch = p,
                Step = p * clip.SampleRate / (double)_rate,
                Loop = loop,
                Volume = volume,
                Pan = pan,
                Fade = 1f,
                FadeTarget = 1f,
                Delay = delay,
                Stamp = _stamp,
                StartFrame = _rendered + delay,
            };
            SnapGains(ref v);
            if (_nextId == int.MaxValue) _nextId = 1;
            _trace?.Started(v.Id, clip, v.StartFrame, volume, pan, p);
            return v.Id;
        }
    }

    private int FreeSlot()
    {
        int quietest = -1;
        float quietestLevel = float.MaxValue;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Id == 0) return i;
            if (v.Loop) continue;
            float level = v.Volume * v.Fade;
            if (level < quietestLevel) { quietestLevel = level; quietest = i; }
        }
        if (quietest >= 0) End(ref _voices[quietest]);
        return quietest;
    }

    private int Find(int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < _voices.Length; i++) if (_voices[i].Id == id) return i;
        return -1;
    }

    public void Stop(int voice)
    {
        lock (_sync)
        {
            int i = Find(voice);
            if (i >= 0) End(ref _voices[i]);
        }
    }

    /// <summary>Stops every voice (the device is going away).</summary>
    public void StopAll()
    {
        lock (_sync)
            for (int i = 0; i < _voices.Length; i++) if (_voices[i].Id != 0) End(ref _voices[i]);
    }

    public void Pause(int voice) => SetPaused(voice, true);

    public void Resume(int voice) => SetPaused(voice, false);

    private void SetPaused(int voice, bool paused)
    {
        lock (_sync)
        {
            int i = Find(voice);
            if (i >= 0) _voices[i].Paused = paused;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (_sync)
        {
            int i = Find(voice);
            if (i < 0) return;
            ref var v = ref _voices[i];
            v.Volume = Level(volume);
            if (!v.Started) SnapGains(ref v);
        }
    }

    public void SetPan(int voice, float pan)
    {
        lock (_sync)
        {
            int i = Find(voice);
            if (i < 0) return;
            ref var v = ref _voices[i];
            v.Pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
            if (!v.Started) SnapGains(ref v);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        lock (_sync)
        {
            int i = Find(voice);
            if (i < 0) return;
            ref var v = ref _voices[i];
            v.Pitch = Pitch(pitch);
            v.Step = v.Pitch * v.Clip.SampleRate / (double)_rate;
        }
    }

    /// <summary>Glides the voice's fade (a factor on its volume, 1 when started) to <paramref name="level"/> over
    /// <paramref name="seconds"/>, sample by sample, so no frame rate can make a crossfade steppy; with
    /// <paramref name="stopAtEnd"/> the voice ends when the glide does.</summary>
    public void FadeTo(int voice, float level, float seconds, bool stopAtEnd)
    {
        lock (_sync)
        {
            int i = Find(voice);
            if (i < 0) return;
            ref var v = ref _voices[i];
            v.FadeTarget = Level(level);
            float frames = Math.Max(1f, (float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f) * _rate);
            v.FadeStep = Math.Abs(v.FadeTarget - v.Fade) / frames;
            v.StopWhenFaded = stopAtEnd;
            if (!v.Started && seconds <= 0f) v.Fade = v.FadeTarget;
        }
    }

    /// <summary>Starts a voice silent, to be brought in by <see cref="FadeTo"/>.</summary>
    public int PlayFadedOut(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = Play(clip, volume, pitch, loop);
        lock (_sync)
        {
            int i = Find(id);
            if (i >= 0) _voices[i].Fade = 0f;
        }
        return id;
    }

    public bool IsPlaying(int voice)
    {
        lock (_sync)
        {
            int i = Find(voice);
            return i >= 0 && !_voices[i].Paused;
        }
    }

    /// <summary>Mixes the next <c>destination.Length / 2</c> stereo frames (left, right interleaved) into
    /// <paramref name="destination"/>, overwriting it. Called from the device's thread.</summary>
    public void Render(Span<float> destination)
    {
        int frames = destination.Length / 2;
        destination.Clear();
        lock (_sync)
        {
            for (int i = 0; i < _voices.Length; i++)
            {
                if (_voices[i].Id == 0 || _voices[i].Paused) continue;
                MixVoice(ref _voices[i], destination, frames);
            }
            ApplyMaster(destination, frames);
            _rendered += frames;
        }
    }

    private void MixVoice(ref Voice v, Span<float> dest, int frames)
    {
        var s = v.Samples;
        int n = s.Length;
        int f = 0;
        if (v.Delay > 0)
        {
            int wait = Math.Min(v.Delay, frames);
            v.Delay -= wait;
            f = wait;
            if (f >= frames) return;
        }
        TargetGains(v.Volume, v.Pan, out float tl, out float tr);
        float gl = v.GainL, gr = v.GainR, glide = _gainGlide;
        float fade = v.Fade, fadeTarget = v.FadeTarget, fadeStep = v.FadeStep;
        double pos = v.Position, step = v.Step;
        bool ended = false;
        for (; f < frames; f++)
        {
            int at = (int)pos;
            if (at >= n)
            {
                if (!v.Loop) { ended = true; break; }
                pos -= n * Math.Floor(pos / n);
                at = (int)pos;
            }
            float frac = (float)(pos - at);
            int next = at + 1;
            float b = next < n ? s[next] : v.Loop ? s[0] : 0f;
            float x = s[at] + (b - s[at]) * frac;
            gl += (tl - gl) * glide;
            gr += (tr - gr) * glide;
            if (fade != fadeTarget)
            {
                fade = fade < fadeTarget ? Math.Min(fadeTarget, fade + fadeStep) : Math.Max(fadeTarget, fade - fadeStep);
            }
            x *= fade;
            dest[2 * f] += x * gl;
            dest[2 * f + 1] += x * gr;
            pos += step;
        }
        v.GainL = gl;
        v.GainR = gr;
        v.Fade = fade;
        v.Position = pos;
        v.Started = true;
        if (ended || (v.StopWhenFaded && fade == fadeTarget)) End(ref v);
    }

    private void ApplyMaster(Span<float> dest, int frames)
    {
        float master = _masterNow, masterTarget = _master, glide = _gainGlide;
        float g = _limiterGain;
        for (int f = 0; f < frames; f++)
        {
            master += (masterTarget - master) * glide;
            float l = dest[2 * f] * master, r = dest[2 * f + 1] * master;
            float peak = Math.Max(Math.Abs(l), Math.Abs(r));
            float want = peak > LimiterThreshold ? LimiterThreshold / peak : 1f;
            g += (want - g) * (want < g ? _attack : _release);
            dest[2 * f] = SoftClip(l * g);
            dest[2 * f + 1] = SoftClip(r * g);
        }
        _masterNow = master;
        _limiterGain = g;
    }

    /// <summary>Straight up to the knee, then a smooth bend that approaches <see cref="Ceiling"/> and never passes it.</summary>
    public static float SoftClip(float x)
    {
        const float knee = LimiterThreshold, room = Ceiling - LimiterThreshold;
        float a = Math.Abs(x);
        if (a <= knee) return x;
        float bent = knee + room * MathF.Tanh((a - knee) / room);
        return x < 0 ? -bent : bent;
    }

    /// <summary>Equal-power gains of a voice: a centred voice plays at its volume in both ears.</summary>
    public static void TargetGains(float volume, float pan, out float left, out float right)
    {
        left = volume * MathF.Sqrt(1f - pan);
        right = volume * MathF.Sqrt(1f + pan);
    }

    private static void SnapGains(ref Voice v) => TargetGains(v.Volume, v.Pan, out v.GainL, out v.GainR);

    private void End(ref Voice v)
    {
        _trace?.Ended(v.Id, v.Clip, _rendered);
        v = default;
    }

    private static float Level(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    private static float Pitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(Math.Abs(pitch), 0.05f, 4f) : 1f;

    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise & 0xFFFFFF) / (float)0xFFFFFF;
    }
}

/// <summary>Told of each voice the mixer starts and ends, in output frames (for measuring a run's sound).</summary>
public interface IAudioTrace
{
    void Started(int voice, AudioClip clip, long frame, float volume, float pan, float pitch);
    void Ended(int voice, AudioClip clip, long frame);

    /// <summary>A start folded into <paramref name="into"/> (a same-frame copy from about the same side): heard
    /// as part of that voice, which began at <paramref name="frame"/>.</summary>
    void Merged(int into, AudioClip clip, long frame, float volume, float pan) { }

    /// <summary>A game frame began with <paramref name="frame"/> output frames mixed so far (ties game time to the output).</summary>
    void Frame(long frame) { }
}
