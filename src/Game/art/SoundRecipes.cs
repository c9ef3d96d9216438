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

    // ---- the machines ----

    /// <summary>A heavy metal foot meeting the ground: a low thud with a short clank (about 0.3 s).
    /// <paramref name="variant"/> shifts the clank, so left and right feet differ.</summary>
    public static AudioClip Footstep(int variant = 0)
    {
        var s = Buffer(0.3f);
        var rng = new Noise((uint)(101 + variant));
        var dirt = new OnePole();
        double phase = 0;
        float clankHz = 820f + 140f * variant;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            phase += 2 * Math.PI * (60f + 70f * MathF.Exp(-t * 40f)) / SampleRate;
            float thud = (float)Math.Sin(phase) * MathF.Exp(-t * 22f);
            float grit = dirt.LowPass(rng.Next(), Cutoff(1800f)) * MathF.Exp(-t * 45f);
            float clank = (MathF.Sin(2 * MathF.PI * clankHz * t) + 0.5f * MathF.Sin(2 * MathF.PI * clankHz * 2.76f * t)) * MathF.Exp(-t * 38f);
            s[i] = Attack(t, 0.002f) * (thud + 0.6f * grit + 0.22f * clank);
        }
        return Finish("footstep", s, 0.8f);
    }

    /// <summary>The whole machine landing: a deep boom, a crunch of grit and a settling rattle (about 0.7 s).</summary>
    public static AudioClip LandThump()
    {
        var s = Buffer(0.7f);
        var rng = new Noise(113);
        var crunch = new OnePole();
        var rattle = new OnePole();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            phase += 2 * Math.PI * (38f + 90f * MathF.Exp(-t * 25f)) / SampleRate;
            float boom = (float)Math.Sin(phase) * MathF.Exp(-t * 7f);
            float n = rng.Next();
            float grit = crunch.LowPass(n, Cutoff(2500f * MathF.Exp(-t * 8f) + 200f)) * MathF.Exp(-t * 12f);
            float shake = rattle.HighPass(n, Cutoff(2500f)) * (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 31f * t)) * MathF.Exp(-t * 9f);
            s[i] = Attack(t, 0.002f) * (1.1f * boom + 0.8f * grit + 0.15f * shake);
        }
        return Finish("land", s, 0.9f);
    }

    /// <summary>A kick landing on a car: a hollow body-panel bang with a crumple of metal (about 0.6 s).</summary>
    public static AudioClip KickImpact()
    {
        var s = Buffer(0.6f);
        var rng = new Noise(127);
        var crumple = new OnePole();
        double phase = 0;
        float[] modes = { 183f, 327f, 541f, 877f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            phase += 2 * Math.PI * (70f + 110f * MathF.Exp(-t * 30f)) / SampleRate;
            float punch = (float)Math.Sin(phase) * MathF.Exp(-t * 16f);
            float panel = 0f;
            for (int m = 0; m < modes.Length; m++) panel += MathF.Sin(2 * MathF.PI * modes[m] * t) * MathF.Exp(-t * (9f + 5f * m)) / (m + 1);
            float n = rng.Next();
            float crush = crumple.LowPass(n, Cutoff(4000f)) * MathF.Exp(-t * 14f) * (rng.Next() > 0.6f ? 1f : 0.3f);
            s[i] = Attack(t, 0.001f) * (0.9f * punch + 0.7f * panel + 0.55f * crush);
        }
        return Finish("kick", s, 0.9f);
    }

    /// <summary>A kick's swing: a heavy leg cutting the air, a whoosh that rises and falls as it passes, over the
    /// thrum of the hip's servo (about 0.35 s).</summary>
    public static AudioClip KickSwing()
    {
        var s = Buffer(0.35f);
        var rng = new Noise(151);
        var body = new OnePole();
        var edge = new OnePole();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float pass = MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.33f));       // 0 -> 1 -> 0 as the leg goes by
            float cutoff = 350f + 2400f * pass;
            float air = edge.HighPass(body.LowPass(rng.Next(), Cutoff(cutoff)), Cutoff(cutoff * 0.3f));
            phase += 2 * Math.PI * (85f + 45f * pass) / SampleRate;
            float servo = (float)Math.Sin(phase) * 0.3f * pass;
            s[i] = Attack(t, 0.01f) * pass * (1.6f * air + servo);
        }
        return Finish("kick swing", s, 0.75f);
    }

    /// <summary>A transformation: servos whining up through the change, with clanks as the parts lock (about 2.2 s).</summary>
    public static AudioClip Transformation()
    {
        const float seconds = 2.2f;
        var s = Buffer(seconds);
        var rng = new Noise(131);
        var hiss = new OnePole();
        double servo = 0, servo2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float rise = t / seconds;
            float f = 180f + 520f * rise + 60f * MathF.Sin(2 * MathF.PI * 3f * t);
            servo += f / SampleRate;
            servo2 += f * 1.5f / SampleRate;
            float whine = 0.5f * Triangle((float)servo) + 0.25f * MathF.Sin(2 * MathF.PI * (float)servo2);
            float env = Math.Min(1f, t / 0.15f) * Math.Min(1f, (seconds - t) / 0.3f);
            s[i] = env * (0.35f * whine + 0.18f * hiss.HighPass(rng.Next(), Cutoff(3000f)) * (0.4f + 0.6f * rise));
        }
        // The parts lock in place: four clanks, the last the heaviest.
        float[] locks = { 0.35f, 0.9f, 1.45f, 1.95f };
        for (int k = 0; k < locks.Length; k++) AddClank(s, locks[k], k == locks.Length - 1 ? 1f : 0.6f, 400f + 90f * k);
        return Finish("transform", s, 0.85f);
    }

    private static void AddClank(float[] s, float start, float amp, float freq)
    {
        int from = (int)(start * SampleRate), count = (int)(0.25f * SampleRate);
        for (int i = 0; i < count && from + i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float ring = MathF.Sin(2 * MathF.PI * freq * t) + 0.6f * MathF.Sin(2 * MathF.PI * freq * 2.4f * t) + 0.3f * MathF.Sin(2 * MathF.PI * freq * 4.1f * t);
            float thud = MathF.Sin(2 * MathF.PI * 90f * t) * MathF.Exp(-t * 30f);
            s[from + i] += amp * Attack(t, 0.001f) * (0.5f * ring * MathF.Exp(-t * 28f) + thud);
        }
    }

    /// <summary>The player's machine taking a hit: a hard metallic clang over a body blow, distinct from every
    /// gun (about 0.4 s).</summary>
    public static AudioClip PlayerHit()
    {
        var s = Buffer(0.4f);
        var rng = new Noise(137);
        var grit = new OnePole();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            phase += 2 * Math.PI * (95f + 160f * MathF.Exp(-t * 50f)) / SampleRate;
            float blow = (float)Math.Sin(phase) * MathF.Exp(-t * 18f);
            float clang = (MathF.Sin(2 * MathF.PI * 1130f * t) + 0.7f * MathF.Sin(2 * MathF.PI * 1710f * t) + 0.4f * MathF.Sin(2 * MathF.PI * 2970f * t)) * MathF.Exp(-t * 16f);
            float spit = grit.HighPass(rng.Next(), Cutoff(2000f)) * MathF.Exp(-t * 60f);
            s[i] = Attack(t, 0.0008f) * (0.9f * blow + 0.35f * clang + 0.5f * spit);
        }
        return Finish("hit", s, 0.85f);
    }

    /// <summary>An enemy down: two quick rising bell notes over a low pop (about 0.6 s).</summary>
    public static AudioClip KillConfirm()
    {
        var s = Buffer(0.6f);
        AddBell(s, 0f, 0.3f, 987.77f, 0.45f);
        AddBell(s, 0.07f, 0.5f, 1318.5f, 0.5f);
        for (int i = 0; i < (int)(0.12f * SampleRate); i++)
        {
            float t = (float)i / SampleRate;
            s[i] += 0.4f * MathF.Sin(2 * MathF.PI * (220f - 600f * t) * t) * MathF.Exp(-t * 30f);
        }
        return Finish("kill", s, 0.7f);
    }

    /// <summary>A car horn: two detuned reedy tones, a short blast (about 0.45 s).</summary>
    public static AudioClip Horn()
    {
        var s = Buffer(0.45f);
        var lp = new OnePole();
        double a = 0, b = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            a += 392f / SampleRate;
            b += 494f / SampleRate;
            float reed = (float)(2 * (a - Math.Floor(a)) - 1) + (float)(2 * (b - Math.Floor(b)) - 1);
            float env = Math.Min(1f, t / 0.015f) * Math.Min(1f, (0.45f - t) / 0.05f);
            s[i] = env * lp.LowPass(reed, Cutoff(1800f));
        }
        return Finish("horn", s, 0.6f);
    }

    /// <summary>An ad coming up: a soft rising swish with a bright ping on top (about 0.35 s).</summary>
    public static AudioClip AdOpen() => Swish("ad open", rising: true);

    /// <summary>An ad going away: the same swish falling (about 0.35 s).</summary>
    public static AudioClip AdClose() => Swish("ad close", rising: false);

    private static AudioClip Swish(string name, bool rising)
    {
        const float seconds = 0.35f;
        var s = Buffer(seconds);
        var rng = new Noise(rising ? 139u : 149u);
        var band = new OnePole();
        var band2 = new OnePole();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float x = t / seconds;
            float sweep = rising ? x : 1f - x;
            float cutoff = 500f + 4000f * sweep;
            float n = rng.Next();
            float air = band.LowPass(n, Cutoff(cutoff)) - band2.LowPass(n, Cutoff(cutoff * 0.3f));
            phase += 2 * Math.PI * (rising ? 900f + 700f * x : 1600f - 700f * x) / SampleRate;
            float env = MathF.Sin(MathF.PI * x);
            s[i] = env * (0.8f * air + 0.2f * (float)Math.Sin(phase) * env);
        }
        return Finish(name, s, 0.55f);
    }

    // ---- guns, one sound per family ----

    /// <summary>A rifle: a tight crack over a short thump (about 0.35 s).</summary>
    public static AudioClip Rifle() => Gunshot("rifle", seed: 23, crackHz: 9000f, crackDecay: 26f, bodyHz: 1100f, bodyDecay: 13f, thumpHz: 70f, thumpDecay: 18f, seconds: 0.35f, tail: 0f);

    /// <summary>A shotgun: a broad, dark blast with a long body and a rolling tail (about 0.7 s).</summary>
    public static AudioClip Shotgun() => Gunshot("shotgun", seed: 29, crackHz: 5000f, crackDecay: 14f, bodyHz: 700f, bodyDecay: 5.5f, thumpHz: 48f, thumpDecay: 8f, seconds: 0.7f, tail: 0.35f);

    /// <summary>A sniper rifle: a very sharp supersonic crack and a long echo off the city (about 1.3 s).</summary>
    public static AudioClip Sniper()
    {
        var s = Buffer(1.3f);
        var rng = new Noise(31);
        var crack = new OnePole();
        var echo = new OnePole();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float n = rng.Next();
            float snap = crack.HighPass(n, Cutoff(2500f)) * MathF.Exp(-t * 60f);
            phase += 2 * Math.PI * (85f + 140f * MathF.Exp(-t * 40f)) / SampleRate;
            float thump = (float)Math.Sin(phase) * MathF.Exp(-t * 20f);
            // The echo: a dark copy of the blast a quarter of a second later, fading slowly.
            float late = t - 0.22f;
            float roll = late > 0 ? echo.LowPass(n, Cutoff(900f)) * MathF.Exp(-late * 4f) * Math.Min(1f, late / 0.02f) : 0f;
            s[i] = Attack(t, 0.0005f) * (1.2f * snap + 0.7f * thump + 0.45f * roll);
        }
        return Finish("sniper", s, 0.9f);
    }

    /// <summary>A beam gun: a buzzing energy zap that falls in pitch (about 0.4 s).</summary>
    public static AudioClip Beam()
    {
        var s = Buffer(0.4f);
        double carrier = 0, buzz = 0;
        var lp = new OnePole();
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = 1900f * MathF.Exp(-t * 6f) + 240f;
            buzz += 57f / SampleRate;
            float mod = MathF.Sin(2 * MathF.PI * (float)buzz) * 2.5f;
            carrier += f / SampleRate;
            float zap = MathF.Sin(2 * MathF.PI * (float)carrier + mod);
            float saw = (float)(2 * (carrier * 0.5 - Math.Floor(carrier * 0.5)) - 1);
            float env = Attack(t, 0.003f) * MathF.Exp(-t * 7f);
            s[i] = env * (0.7f * zap + 0.3f * lp.LowPass(saw, Cutoff(3000f)));
        }
        return Finish("beam", s, 0.75f);
    }

    /// <summary>A grenade launcher: a hollow "thoonk" of the tube and a short hiss of the round (about 0.5 s).</summary>
    public static AudioClip Launcher()
    {
        var s = Buffer(0.5f);
        var rng = new Noise(37);
        var hiss = new OnePole();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            phase += 2 * Math.PI * (140f * MathF.Exp(-t * 9f) + 55f) / SampleRate;
            float tube = (float)Math.Sin(phase) * MathF.Exp(-t * 10f);
            float air = hiss.HighPass(rng.Next(), Cutoff(1500f)) * MathF.Exp(-t * 9f) * Math.Min(1f, t / 0.03f);
            s[i] = Attack(t, 0.002f) * (1f * tube + 0.35f * air);
        }
        return Finish("launcher", s, 0.85f);
    }

    /// <summary>A rocket leaving its tube: an ignition pop and a roaring whoosh that thins out (about 0.9 s).</summary>
    public static AudioClip Rocket()
    {
        var s = Buffer(0.9f);
        var rng = new Noise(41);
        var roar = new OnePole();
        var roar2 = new OnePole();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float n = rng.Next();
            float cutoff = 600f + 2600f * MathF.Exp(-t * 3f);
            float burn = roar2.LowPass(roar.LowPass(n, Cutoff(cutoff)), Cutoff(cutoff * 1.5f));
            phase += 2 * Math.PI * (110f * MathF.Exp(-t * 25f) + 50f) / SampleRate;
            float pop = (float)Math.Sin(phase) * MathF.Exp(-t * 25f);
            float env = Math.Min(1f, t / 0.02f) * MathF.Exp(-t * 3.2f);
            s[i] = 1.6f * burn * env + 0.6f * pop;
        }
        return Finish("rocket", s, 0.8f);
    }

    private static AudioClip Gunshot(string name, uint seed, float crackHz, float crackDecay, float bodyHz, float bodyDecay, float thumpHz, float thumpDecay, float seconds, float tail)
    {
        var s = Buffer(seconds);
        var rng = new Noise(seed);
        var crack = new OnePole();
        var body = new OnePole();
        var rumble = new OnePole();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float n = rng.Next();
            float bright = crack.LowPass(n, Cutoff(crackHz * MathF.Exp(-t * 18f) + 600f));
            float dark = body.LowPass(n, Cutoff(bodyHz));
            phase += 2 * Math.PI * (thumpHz + 2f * thumpHz * MathF.Exp(-t * 30f)) / SampleRate;
            float thump = (float)Math.Sin(phase) * MathF.Exp(-t * thumpDecay);
            float roll = tail > 0 ? rumble.LowPass(n, Cutoff(400f)) * MathF.Exp(-t * 3f / tail) * tail * 2f : 0f;
            s[i] = Attack(t, 0.001f) * (0.9f * bright * MathF.Exp(-t * crackDecay) + 0.7f * dark * MathF.Exp(-t * bodyDecay) + 0.8f * thump + roll);
        }
        return Finish(name, s, 0.85f);
    }

    // ---- loops ----

    /// <summary>Noise through two low-pass stages, <paramref name="n"/> samples that loop seamlessly: it is made a
    /// tenth of a second longer than the loop and its tail is crossfaded (equal power) over its head.</summary>
    private static float[] LoopedNoise(int n, uint seed, float cutoff1, float cutoff2, float gain)
    {
        int fade = SampleRate / 10;
        var noise = new float[n + fade];
        var rng = new Noise(seed);
        var lp = new OnePole();
        var lp2 = new OnePole();
        for (int i = 0; i < noise.Length; i++) noise[i] = gain * lp2.LowPass(lp.LowPass(rng.Next(), Cutoff(cutoff1)), Cutoff(cutoff2));
        var bed = new float[n];
        for (int i = 0; i < n; i++)
        {
            float nz = noise[i];
            if (i < fade)
            {
                float w = (float)i / fade;
                nz = noise[i] * MathF.Sqrt(w) + noise[n + i] * MathF.Sqrt(1f - w);
            }
            bed[i] = nz;
        }
        return bed;
    }

    /// <summary>A helicopter rotor: blade-pass "whop" over turbine whine; one second, loops seamlessly.</summary>
    public static AudioClip RotorLoop()
    {
        const float seconds = 1f;
        int n = (int)(seconds * SampleRate);
        var noise = LoopedNoise(n, 51, 700f, 700f, 1f);
        var s = new float[n];
        const float bladeRate = 17f; // whole cycles per loop, so the pulse wraps exactly
        for (int i = 0; i < n; i++)
        {
            float nz = noise[i];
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

    /// <summary>A vehicle engine: a firing pulse with its harmonics over a little intake noise; one second of
    /// whole cycles, so it loops seamlessly and can be pitched with the throttle.</summary>
    public static AudioClip EngineLoop()
    {
        int n = SampleRate;
        var noise = LoopedNoise(n, 61, 900f, 1400f, 1.6f);
        var s = new float[n];
        const float firing = 38f; // whole cycles per loop
        for (int i = 0; i < n; i++)
        {
            float nz = noise[i];
            float t = (float)i / SampleRate;
            float w1 = 2 * MathF.PI * firing * t;
            float pulse = 0.5f + 0.5f * MathF.Cos(w1);
            pulse *= pulse;
            float tone = MathF.Sin(w1) + 0.6f * MathF.Sin(2 * w1) + 0.35f * MathF.Sin(3 * w1 + 0.4f) + 0.2f * MathF.Sin(5 * w1);
            s[i] = 0.5f * tone * (0.5f + 0.5f * pulse) + 1.4f * nz * (0.3f + 0.7f * pulse);
        }
        return Finish("engine", s, 0.7f, fadeEnds: false);
    }

    /// <summary>The missions' music: a driving eight-second loop at 135 beats a minute in D minor (Dm-Bb-F-C), with a
    /// pulsing bass, stabs, an arpeggio and a fuller kit than the menus'. Notes wrap round the loop.</summary>
    public static AudioClip MissionMusicLoop()
    {
        const float bpm = 135f, beat = 60f / bpm;
        const int bars = 4;
        int n = (int)(bars * 4 * beat * SampleRate);
        var s = new float[n];
        int[][] chords = { new[] { 50, 53, 57 }, new[] { 46, 50, 53 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 } };
        var rng = new Noise(79);
        for (int bar = 0; bar < bars; bar++)
        {
            float barStart = bar * 4 * beat;
            var chord = chords[bar];
            foreach (int note in chord) AddPad(s, barStart, 4 * beat, Midi(note), 0.05f);
            // bass: straight eighths on the root, an octave jump on the off-beats
            for (int e = 0; e < 8; e++) AddBass(s, barStart + e * beat / 2, beat / 2 * 0.8f, Midi(chord[0] - 24 + (e % 2 == 1 ? 12 : 0)), e % 2 == 0 ? 0.34f : 0.2f);
            // stabs on the "and" of two and four
            foreach (float at in new[] { 1.5f, 3.5f })
                foreach (int note in chord) AddPluck(s, barStart + at * beat, Midi(note + 12), 0.07f);
            int[] order = { 0, 2, 1, 2 };
            for (int q = 0; q < 16; q++) AddPluck(s, barStart + q * beat / 4, Midi(chord[order[q % 4]] + 24), 0.045f);
            for (int b = 0; b < 4; b++)
            {
                float at = barStart + b * beat;
                AddKick(s, at, 0.5f);
                if (b % 2 == 1) AddSnare(s, at, 0.26f, ref rng);
                AddHat(s, at + beat / 2, 0.06f, ref rng);
                AddHat(s, at + beat / 4, 0.03f, ref rng);
                AddHat(s, at + 3 * beat / 4, 0.03f, ref rng);
            }
            if (bar == bars - 1) { AddSnare(s, barStart + 3.75f * beat, 0.18f, ref rng); AddKick(s, barStart + 3.5f * beat, 0.35f); }
        }
        return Finish("mission music", s, 0.7f, fadeEnds: false);
    }
}
