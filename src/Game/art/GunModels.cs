/*
 * Assembles gun models from boxes, cylinders and spheres, and mixes a burst sound out of a single
 * shot clip. Build makes a root group, picks the paint by gun index, lets one switch case add the
 * parts that give the gun its outline, then adds the grip common to all. FireSound hands the
 * mixing over to run later; MixFireSound then waits for the shot, resamples it, overlays the
 * copies and returns a finished clip. The models and the sounds share no state.
 */
using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;

namespace Ironshift.Game.Art;

/// <summary>The shop's guns built from primitives (barrel along +x), and their firing sounds.</summary>
public static class GunModels
{
    private static readonly Material Metal = GamePlayPalette.Lit("GunMetal", new Color(0.22f, 0.23f, 0.26f));
    private static readonly Material Dark = GamePlayPalette.Lit("GunDark", new Color(0.08f, 0.08f, 0.1f));
    private static readonly Material Grip = GamePlayPalette.Lit("GunGrip", new Color(0.3f, 0.22f, 0.14f));
    private static readonly Material Lens = GamePlayPalette.Glow("GunLens", new Color(0.3f, 0.9f, 1f), 1.4f);

    /// <summary>
    /// Indexed by gun number, so the order has to match the cases in Build.
    /// </summary>
    private static readonly Color[] Accents =
    {
        new(0.35f, 0.45f, 0.3f), new(0.2f, 0.3f, 0.5f), new(0.55f, 0.25f, 0.15f), new(0.45f, 0.42f, 0.35f), new(0.2f, 0.55f, 0.75f),
        new(0.6f, 0.5f, 0.1f), new(0.15f, 0.5f, 0.25f), new(0.45f, 0.45f, 0.15f), new(0.6f, 0.15f, 0.15f), new(0.5f, 0.3f, 0.8f),
    };

    public static GameObject Build(int index, Transform parent, string name)
    {
        var root = Prims.Group(name, parent, Vector3.Zero);
        var t = root.Transform;
        // The unsigned cast turns a negative index into a huge number, so one comparison rejects
        // both ends. Index 12 gets accent 0 and, through the default case, a rifle whose stock is
        // painted.
        var paint = GamePlayPalette.Lit("GunPaint" + index, Accents[(uint)index < (uint)Accents.Length ? index : 0]);
        switch (index)
        {
            case 1: // compact SMG
                Body(t, paint, 1.1f, 0.26f);
                Barrel(t, 0.55f, 0.7f, 0.05f);
                Prims.Box("Magazine", t, new Vector3(0.15f, -0.38f, 0f), new Vector3(0.12f, 0.5f, 0.1f), Dark);
                break;
            case 2: // shotgun
                Body(t, paint, 1.3f, 0.24f);
                Barrel(t, 0.65f, 1.3f, 0.08f);
                Prims.Box("Pump", t, new Vector3(0.9f, -0.12f, 0f), new Vector3(0.5f, 0.12f, 0.14f), Grip);
                Prims.Box("Stock", t, new Vector3(-0.95f, -0.08f, 0f), new Vector3(0.7f, 0.22f, 0.12f), Grip);
                break;
            case 3: // sniper
                Body(t, paint, 1.5f, 0.22f);
                Barrel(t, 0.75f, 1.9f, 0.04f);
                Prims.Cylinder("Scope", t, new Vector3(0.1f, 0.26f, 0f), new Vector3(0.12f, 0.35f, 0.12f), Dark, new Vector3(0f, 0f, 90f));
                Prims.Sphere("ScopeLens", t, new Vector3(0.46f, 0.26f, 0f), new Vector3(0.1f, 0.1f, 0.1f), Lens);
                Prims.Box("Stock", t, new Vector3(-1.05f, -0.05f, 0f), new Vector3(0.6f, 0.26f, 0.12f), paint);
                break;
            case 5: // minigun: six barrels round a spine
                Body(t, paint, 1.0f, 0.4f);
                for (int b = 0; b < 6; b++)
                {
                    // Steps of 60 degrees on a ring of radius 0.12 put neighbouring centres 0.12
                    // apart, which leaves a 0.06 gap between barrels 0.06 thick.
                    float a = b * MathF.PI / 3f;
                    Prims.Cylinder("Barrel" + b, t, new Vector3(1.15f, MathF.Sin(a) * 0.12f, MathF.Cos(a) * 0.12f), new Vector3(0.06f, 0.75f, 0.06f), Metal, new Vector3(0f, 0f, 90f));
                }
                Prims.Box("AmmoBox", t, new Vector3(-0.1f, -0.4f, 0.18f), new Vector3(0.45f, 0.35f, 0.3f), Dark);
                break;
            case 7: // grenade launcher
                Body(t, paint, 1.0f, 0.3f);
                Prims.Cylinder("Drum", t, new Vector3(0.1f, -0.05f, 0f), new Vector3(0.45f, 0.2f, 0.45f), Dark, new Vector3(0f, 0f, 90f));
                Barrel(t, 0.5f, 0.9f, 0.14f);
                break;
            case 8: // rocket tube
                // The tube replaces both body and barrel, running from x = -1.0 to 1.4; the muzzle
                // ring overlaps its front end.
                Prims.Cylinder("Tube", t, new Vector3(0.2f, 0.05f, 0f), new Vector3(0.32f, 1.2f, 0.32f), paint, new Vector3(0f, 0f, 90f));
                Prims.Cylinder("Muzzle", t, new Vector3(1.45f, 0.05f, 0f), new Vector3(0.38f, 0.08f, 0.38f), Dark, new Vector3(0f, 0f, 90f));
                Prims.Box("Sight", t, new Vector3(0.1f, 0.3f, 0f), new Vector3(0.2f, 0.14f, 0.08f), Dark);
                break;
            case 9: // energy lance
                Body(t, paint, 1.4f, 0.26f);
                Barrel(t, 0.7f, 1.4f, 0.05f);
                for (int c = 0; c < 3; c++)
                    Prims.Cylinder("Coil" + c, t, new Vector3(0.9f + c * 0.3f, 0f, 0f), new Vector3(0.2f, 0.04f, 0.2f), Lens, new Vector3(0f, 0f, 90f));
                break;
            default: // rifles (0, 4, 6)
                Body(t, paint, 1.4f, 0.26f);
                Barrel(t, 0.7f, 1.0f, 0.05f);
                Prims.Box("Magazine", t, new Vector3(0.2f, -0.36f, 0f), new Vector3(0.16f, 0.45f, 0.1f), Dark, new Vector3(0f, 0f, -12f));
                Prims.Box("Stock", t, new Vector3(-0.95f, -0.06f, 0f), new Vector3(0.55f, 0.24f, 0.1f), index == 0 ? Grip : paint);
                if (index == 4) Prims.Box("Rail", t, new Vector3(0.1f, 0.2f, 0f), new Vector3(0.8f, 0.06f, 0.08f), Lens);
                if (index == 6) Prims.Cylinder("Scope", t, new Vector3(0f, 0.25f, 0f), new Vector3(0.09f, 0.22f, 0.09f), Dark, new Vector3(0f, 0f, 90f));
                break;
        }
        // The top sits near y = -0.11, high enough to meet the underside of even the slimmest
        // body.
        Prims.Box("Grip", t, new Vector3(-0.25f, -0.32f, 0f), new Vector3(0.14f, 0.42f, 0.1f), Grip, new Vector3(0f, 0f, 14f));
        return root;
    }

    private static void Body(Transform t, Material paint, float length, float height) =>
        Prims.Box("Body", t, Vector3.Zero, new Vector3(length, height, 0.14f), paint);

    /// <summary>
    /// The cylinder is two units tall before scaling, hence the half length, and is laid along x by
    /// the 90 degree turn. Callers pass half the body length as the start, so the barrel begins at
    /// the body's front face: a 1.4 body with a 1.0 barrel spans 0.7 to 1.7.
    /// </summary>
    private static void Barrel(Transform t, float from, float length, float radius) =>
        Prims.Cylinder("Barrel", t, new Vector3(from + length * 0.5f, 0.04f, 0f), new Vector3(radius * 2f, length * 0.5f, radius * 2f), Metal, new Vector3(0f, 0f, 90f));

    /// <summary>A gun's firing sound: the shot, pitched, repeated in a burst (made on a pool thread, from the
    /// shot once that is made).</summary>
    public static AudioClip FireSound(string name, AudioClip shotClip, int shots, float gap, float pitch) =>
        AudioClip.MadeLater(name, () => MixFireSound(name, shotClip, shots, gap, pitch));

    private static AudioClip MixFireSound(string name, AudioClip shotClip, int shots, float gap, float pitch)
    {
        // Blocks until the shot's samples exist, so this belongs on a pool thread.
        var shot = shotClip.WaitReady();
        var source = shot.Samples;
        int rate = shot.SampleRate;
        // Very low, zero or negative pitch plays at normal speed, which keeps the division below
        // finite.
        float p = pitch > 0.05f ? pitch : 1f;
        int one = (int)(source.Length / p);
        int step = (int)(Math.Max(0f, gap) * rate);
        int n = Math.Max(1, shots);
        // Room for the last shot's start plus its full length: 1000 samples per shot, step 400 and
        // 3 shots give 1800.
        var mix = new float[one + step * (n - 1)];
        for (int s = 0; s < n; s++)
        {
            int offset = s * step;
            float level = 1f - 0.08f * s;
            for (int i = 0; i < one; i++)
            {
                // Linear interpolation between source samples: at pitch 1.5, output 3 reads
                // position 4.5, halfway between samples 4 and 5.
                float at = i * p;
                int k = (int)at;
                if (k + 1 >= source.Length) break;
                float v = source[k] + (source[k + 1] - source[k]) * (at - k);
                // Added, not assigned, because shots overlap whenever the step is shorter than one
                // shot.
                mix[offset + i] += v * level;
            }
        }
        float peak = 0f;
        for (int i = 0; i < mix.Length; i++) peak = MathF.Max(peak, MathF.Abs(mix[i]));
        // Scales down only, so overlapping shots don't clip; quiet mixes keep their level, and
        // silence never divides by zero.
        if (peak > 0.95f) for (int i = 0; i < mix.Length; i++) mix[i] *= 0.95f / peak;
        return new AudioClip(name, mix, rate);
    }
}
