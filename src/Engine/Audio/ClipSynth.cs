using System.Buffers.Binary;

namespace Ironshift.Engine.Audio;

/// <summary>
/// The synthesiser sounds are made with in code: sample buffers, envelopes, filters, noise, instruments that add
/// notes into a buffer (wrapping round for loops) and <see cref="Finish"/>, which normalises a clip and fades its
/// ends so nothing clicks. Everything is deterministic. The recipes of particular sounds live with the game.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 44100;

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

    /// <summary>A silent buffer of that many seconds at <see cref="SampleRate"/>.</summary>

    public static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>The frequency of a MIDI note number (69 is A 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>The one-pole coefficient for a cutoff frequency in hertz.</summary>
    public static float Cutoff(float hz) => 1f - MathF.Exp(-2f * MathF.PI * Math.Min(hz, SampleRate * 0.45f) / SampleRate);

    /// <summary>A linear rise over <paramref name="attack"/> seconds, then 1.</summary>
    public static float Attack(float t, float attack) => t >= attack ? 1f : t / attack;

    /// <summary>Attack, decay to sustain while held for <paramref name="hold"/> seconds, then release.</summary>
    public static float Adsr(float t, float hold, float a, float d, float sustain, float r)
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
    public static AudioClip Finish(string name, float[] s, float peak, bool fadeEnds = true)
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

    public static void AddBell(float[] s, float start, float length, float freq, float amp)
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
    public static void Wrap(float[] s, int at, float v) => s[((at % s.Length) + s.Length) % s.Length] += v;

    public static void AddPad(float[] s, float start, float length, float freq, float amp)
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

    public static void AddBass(float[] s, float start, float length, float freq, float amp)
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

    public static void AddPluck(float[] s, float start, float freq, float amp)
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

    public static void AddKick(float[] s, float start, float amp)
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

    public static void AddSnare(float[] s, float start, float amp, ref Noise rng)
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

    public static void AddHat(float[] s, float start, float amp, ref Noise rng)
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

    public static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    /// <summary>Deterministic white noise in -1..1.</summary>
    public struct Noise(uint seed)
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

    /// <summary>A one-pole filter; the coefficient comes from <see cref="Cutoff"/>.</summary>
    public sealed class OnePole
    {
        private float _low;

        public float LowPass(float x, float a) => _low += (x - _low) * a;

        public float HighPass(float x, float a) => x - LowPass(x, a);
    }
}
