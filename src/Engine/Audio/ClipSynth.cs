using System.Buffers.Binary;

namespace Ironshift.Engine.Audio;

/// <summary>
/// The game's sounds, synthesised in code: every clip starts and ends at silence (or, for loops, wraps
/// seamlessly) so nothing clicks, and every sample stays inside -1..1. Clips are deterministic.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 44100;

    // ---- one-shots ----

    /// <summary>A short, soft interface tick (about 60 ms).</summary>
    public static AudioClip Click()
    {
        var s = Buffer(0.06f);
        var rng = new Noise(11);
        double phase = 0;
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = 1500f - 500f * MathF.Min(1f, t / 0.03f);
            phase += 2 * Math.PI * f / SampleRate;
            float env = Attack(t, 0.0015f) * MathF.Exp(-t * 70f);
            lp += (rng.Next() - lp) * 0.35f;
            s[i] = env * (0.55f * (float)Math.Sin(phase) + 0.25f * lp * MathF.Exp(-t * 300f));
        }
        return Finish("click", s, 0.6f);
    }

    /// <summary>A gunshot: a noise crack over a low thump (about 0.4 s).</summary>
    public static AudioClip Shot()
    {
        var s = Buffer(0.4f);
        var rng = new Noise(23);
        var crack = new OnePole();
        var body = new OnePole();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float n = rng.Next();
            float bright = crack.LowPass(n, Cutoff(9000f * MathF.Exp(-t * 18f) + 600f));
            float dark = body.LowPass(n, Cutoff(900f));
            float f = 55f + 110f * MathF.Exp(-t * 30f);
            phase += 2 * Math.PI * f / SampleRate;
            float thump = (float)Math.Sin(phase) * MathF.Exp(-t * 14f);
            float env = Attack(t, 0.001f);
            s[i] = env * (0.9f * bright * MathF.Exp(-t * 22f) + 0.7f * dark * MathF.Exp(-t * 9f) + 0.8f * thump);
        }
        return Finish("shot", s, 0.85f);
    }

    /// <summary>An explosion: a deep boom with a rumbling, darkening noise tail (about 1.8 s).</summary>
    public static AudioClip Explosion()
    {
        var s = Buffer(1.8f);
        var rng = new Noise(37);
        var rumble = new OnePole();
        var rumble2 = new OnePole();
        var crackle = new OnePole();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float n = rng.Next();
            float cutoff = 2500f * MathF.Exp(-t * 3.5f) + 120f;
            float r = rumble2.LowPass(rumble.LowPass(n, Cutoff(cutoff)), Cutoff(cutoff));
            float c = crackle.HighPass(n, Cutoff(3000f)) * (rng.Next() > 0.93f ? 1f : 0.08f);
            float f = 32f + 60f * MathF.Exp(-t * 6f);
            phase += 2 * Math.PI * f / SampleRate;
            float boom = (float)Math.Sin(phase) * MathF.Exp(-t * 3.2f);
            float env = Attack(t, 0.004f);
            s[i] = env * (1.6f * r * MathF.Exp(-t * 1.6f) + 0.9f * boom + 0.25f * c * MathF.Exp(-t * 4f));
        }
        return Finish("explosion", s, 0.9f);
    }

    /// <summary>A short rising major arpeggio on a soft bell (mission won).</summary>
    public static AudioClip SuccessSting()
    {
        var s = Buffer(1.9f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int k = 0; k < notes.Length; k++)
        {
            float start = k * 0.13f;
            float length = k == notes.Length - 1 ? 1.5f : 0.6f;
            AddBell(s, start, length, notes[k], 0.5f);
            AddBell(s, start, length, notes[k] * 0.5f, 0.18f); // warmth an octave below
        }
        return Finish("success", s, 0.8f);
    }

    /// <summary>Three falling, muted brass-like notes, the last one sagging (mission lost).</summary>
    public static AudioClip FailureSting()
    {
        var s = Buffer(2.1f);
        (float start, float len, float freq)[] notes = { (0f, 0.38f, 392f), (0.42f, 0.38f, 369.99f), (0.84f, 1.15f, 349.23f) };
        for (int k = 0; k < notes.Length; k++)
        {
            var (start, len, freq) = notes[k];
            bool last = k == notes.Length - 1;
            var lp = new OnePole();
            var lp2 = new OnePole();
            double phase = 0;
            int from = (int)(start * SampleRate), count = (int)((len + 0.12f) * SampleRate);
            for (int i = 0; i < count && from + i < s.Length; i++)
            {
                float t = (float)i / SampleRate;
                float bend = last ? 1f - 0.06f * MathF.Min(1f, t / len) : 1f;
                float vibrato = last ? 1f + 0.008f * MathF.Sin(2 * MathF.PI * 5.5f * t) * MathF.Min(1f, t * 2f) : 1f;
                phase += freq * bend * vibrato / SampleRate;
                float saw = (float)(2 * (phase - Math.Floor(phase)) - 1);
                float env = Adsr(t, len, 0.03f, 0.1f, 0.7f, 0.12f);
                float bright = 600f + 1600f * env;
                s[from + i] += 0.45f * env * lp2.LowPass(lp.LowPass(saw, Cutoff(bright)), Cutoff(bright));
            }
        }
        return Finish("failure", s, 0.8f);
    }

    // ---- loops ----

    /// <summary>A helicopter rotor: blade-pass "whop" over turbine whine; one second, loops seamlessly.</summary>
    public static AudioClip RotorLoop()
    {
        const float seconds = 1f;
        int n = (int)(seconds * SampleRate);
        int fade = SampleRate / 10;
        // Filtered noise made longer than the loop, its tail crossfaded over its head.
        var noise = new float[n + fade];
        var rng = new Noise(51);
        var lp = new OnePole();
        var lp2 = new OnePole();
        for (int i = 0; i < noise.Length; i++) noise[i] = lp2.LowPass(lp.LowPass(rng.Next(), Cutoff(700f)), Cutoff(700f));
        var s = new float[n];
        const float bladeRate = 17f; // whole cycles per loop, so the pulse wraps exactly
        for (int i = 0; i < n; i++)
        {
            float nz = noise[i];
            if (i < fade)
            {
                float w = (float)i / fade;
                nz = noise[i] * MathF.Sqrt(w) + noise[n + i] * MathF.Sqrt(1f - w);
            }
            float t = (float)i / SampleRate;
            float pulse = 0.5f + 0.5f * MathF.Cos(2 * MathF.PI * bladeRate * t);
            pulse = pulse * pulse * pulse;
            float thud = MathF.Sin(2 * MathF.PI * bladeRate * 3f * t) * pulse;
            float whine = 0.05f * MathF.Sin(2 * MathF.PI * 640f * t) + 0.03f * MathF.Sin(2 * MathF.PI * 1280f * t);
            s[i] = 2.2f * nz * (0.25f + 0.75f * pulse) + 0.35f * thud + whine;
        }
        return Finish("rotor", s, 0.7f, fadeEnds: false);
    }

    /// <summary>An eight-second music loop at 120 beats a minute: Am-F-C-G with bass, pad, arpeggio and
    /// light drums. Notes are written around the loop, so their tails wrap onto its start.</summary>
    public static AudioClip MusicLoop()
    {
        const float bpm = 120f, beat = 60f / bpm;
        const int bars = 4;
        int n = (int)(bars * 4 * beat * SampleRate);
        var s = new float[n];
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 } };
        var rng = new Noise(77);
        for (int bar = 0; bar < bars; bar++)
        {
            float barStart = bar * 4 * beat;
            var chord = chords[bar];
            // pad: the chord held over the bar, slow swell
            foreach (int note in chord) AddPad(s, barStart, 4 * beat, Midi(note), 0.07f);
            // bass: eighth notes on the root, two octaves down, accent on the beat
            for (int e = 0; e < 8; e++) AddBass(s, barStart + e * beat / 2, beat / 2 * 0.9f, Midi(chord[0] - 24), e % 2 == 0 ? 0.32f : 0.22f);
            // arpeggio: sixteenths up and down the chord, an octave up
            int[] order = { 0, 1, 2, 1 };
            for (int q = 0; q < 16; q++) AddPluck(s, barStart + q * beat / 4, Midi(chord[order[q % 4]] + 12 + (q >= 8 && q % 4 == 2 ? 12 : 0)), 0.09f);
            // drums
            for (int b = 0; b < 4; b++)
            {
                float at = barStart + b * beat;
                if (b % 2 == 0) AddKick(s, at, 0.5f); else AddSnare(s, at, 0.22f, ref rng);
                AddHat(s, at + beat / 2, 0.05f, ref rng);
                AddHat(s, at, 0.035f, ref rng);
            }
        }
        return Finish("music", s, 0.7f, fadeEnds: false);
    }

    // ---- WAV ----

    /// <summary>A RIFF/WAVE file of the clip: 16-bit PCM, mono, at the clip's rate.</summary>
    public static byte[] ToWav(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int dataBytes = clip.SampleCount * 2;
        var b = new byte[44 + dataBytes];
        var span = b.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);           // block align
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);          // bits
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var samples = clip.Samples;
        for (int i = 0; i < samples.Length; i++)
        {
            float v = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return b;
    }

    // ---- building blocks ----

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static float Cutoff(float hz) => 1f - MathF.Exp(-2f * MathF.PI * Math.Min(hz, SampleRate * 0.45f) / SampleRate);

    private static float Attack(float t, float attack) => t >= attack ? 1f : t / attack;

    /// <summary>Attack, decay to sustain while held for <paramref name="hold"/> seconds, then release.</summary>
    private static float Adsr(float t, float hold, float a, float d, float sustain, float r)
    {
        float level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1f - (1f - sustain) * (t - a) / d;
        else level = sustain;
        if (t > hold)
        {
            float held = hold < a ? hold / a : hold < a + d ? 1f - (1f - sustain) * (hold - a) / d : sustain;
            level = Math.Max(0f, held * (1f - (t - hold) / r));
        }
        return level;
    }

    /// <summary>Normalises to the peak, and unless the clip loops, fades its first and last milliseconds.</summary>
    private static AudioClip Finish(string name, float[] s, float peak, bool fadeEnds = true)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = Math.Max(max, Math.Abs(s[i]));
        float gain = max > 0 ? peak / max : 0f;
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        if (fadeEnds)
        {
            int f = Math.Min(s.Length / 2, SampleRate / 200); // 5 ms
            for (int i = 0; i < f; i++)
            {
                float w = (float)i / f;
                s[s.Length - 1 - i] *= w;
            }
            s[0] = 0f;
        }
        return new AudioClip(name, s, SampleRate);
    }

    private static void AddBell(float[] s, float start, float length, float freq, float amp)
    {
        int from = (int)(start * SampleRate), count = (int)(length * SampleRate);
        for (int i = 0; i < count && from + i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float env = Attack(t, 0.004f) * MathF.Exp(-t * 3.2f) * Math.Min(1f, (length - t) / 0.05f);
            float w = 2 * MathF.PI * freq * t;
            float tone = MathF.Sin(w) + 0.35f * MathF.Sin(2 * w) * MathF.Exp(-t * 6f) + 0.12f * MathF.Sin(3.01f * w) * MathF.Exp(-t * 9f);
            s[from + i] += amp * env * tone;
        }
    }

    /// <summary>Adds a sample at a wrapped index (loops: what runs past the end sounds at the start).</summary>
    private static void Wrap(float[] s, int at, float v) => s[((at % s.Length) + s.Length) % s.Length] += v;

    private static void AddPad(float[] s, float start, float length, float freq, float amp)
    {
        int from = (int)(start * SampleRate), count = (int)((length + 0.4f) * SampleRate);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float env = Adsr(t, length, 0.35f, 0.5f, 0.8f, 0.4f);
            float w = 2 * MathF.PI * freq * t;
            // two slightly detuned triangles
            float tri = Triangle(freq * t) + Triangle(freq * 1.004f * t + 0.3f);
            Wrap(s, from + i, amp * env * 0.5f * (tri + 0.3f * MathF.Sin(w)));
        }
    }

    private static void AddBass(float[] s, float start, float length, float freq, float amp)
    {
        int from = (int)(start * SampleRate), count = (int)((length + 0.05f) * SampleRate);
        var lp = new OnePole();
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float env = Adsr(t, length, 0.006f, 0.12f, 0.6f, 0.05f);
            float ph = freq * t;
            float saw = 2f * (ph - MathF.Floor(ph)) - 1f;
            Wrap(s, from + i, amp * env * lp.LowPass(saw, Cutoff(300f + 500f * env)));
        }
    }

    private static void AddPluck(float[] s, float start, float freq, float amp)
    {
        float length = 0.35f;
        int from = (int)(start * SampleRate), count = (int)(length * SampleRate);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float env = Attack(t, 0.003f) * MathF.Exp(-t * 11f) * Math.Min(1f, (length - t) / 0.02f);
            float w = 2 * MathF.PI * freq * t;
            Wrap(s, from + i, amp * env * (MathF.Sin(w) + 0.2f * MathF.Sin(2 * w)));
        }
    }

    private static void AddKick(float[] s, float start, float amp)
    {
        int from = (int)(start * SampleRate), count = (int)(0.35f * SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            phase += 2 * Math.PI * (45f + 90f * MathF.Exp(-t * 35f)) / SampleRate;
            float env = Attack(t, 0.002f) * MathF.Exp(-t * 9f) * Math.Min(1f, (0.35f - t) / 0.02f);
            Wrap(s, from + i, amp * env * (float)Math.Sin(phase));
        }
    }

    private static void AddSnare(float[] s, float start, float amp, ref Noise rng)
    {
        int from = (int)(start * SampleRate), count = (int)(0.2f * SampleRate);
        var hp = new OnePole();
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float env = Attack(t, 0.001f) * MathF.Exp(-t * 22f) * Math.Min(1f, (0.2f - t) / 0.01f);
            float tone = 0.4f * MathF.Sin(2 * MathF.PI * 190f * t) * MathF.Exp(-t * 30f);
            Wrap(s, from + i, amp * env * (hp.HighPass(rng.Next(), Cutoff(1500f)) + tone));
        }
    }

    private static void AddHat(float[] s, float start, float amp, ref Noise rng)
    {
        int from = (int)(start * SampleRate), count = (int)(0.06f * SampleRate);
        var hp = new OnePole();
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float env = Attack(t, 0.0008f) * MathF.Exp(-t * 70f) * Math.Min(1f, (0.06f - t) / 0.005f);
            Wrap(s, from + i, amp * env * hp.HighPass(rng.Next(), Cutoff(7000f)));
        }
    }

    private static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    /// <summary>Deterministic white noise in -1..1.</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed * 2654435761u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }

    private sealed class OnePole
    {
        private float _low;

        public float LowPass(float x, float a) => _low += (x - _low) * a;

        public float HighPass(float x, float a) => x - LowPass(x, a);
    }
}
