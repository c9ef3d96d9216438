using Ironshift.Engine.Audio;
using static Ironshift.Engine.Audio.ClipSynth;

namespace Ironshift.Game.Art;

/// <summary>
/// The recipes of the game's sounds, on the engine's synthesiser: every clip starts and ends at silence (or, for
/// loops, wraps seamlessly) so nothing clicks, and every sample stays inside -1..1. Each call makes a new clip;
/// <see cref="Sounds"/> keeps one of each.
/// </summary>
public static class SoundRecipes
{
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
}
