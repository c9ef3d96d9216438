/*
 * Maps a tween's fraction of elapsed time to the fraction of the distance covered, keeping no
 * state between calls. Evaluate settles the two ends first, so the curve formulas, and Bounce with
 * them, see only values strictly between 0 and 1. The Back curves and Spring leave the 0..1 range
 * on the way, so callers must accept values past either end.
 */
namespace Ironshift.Engine.Tweening;

/// <summary>Easing curves: how far along its way a tween is at each fraction of its time.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    OutBounce,
    /// <summary>Overshoots and settles like a spring.</summary>
    Spring,
}

public static class Easing
{
    private const float Back = 1.70158f;

    /// <summary>The eased progress for <paramref name="t"/> in 0..1; 0 at 0 and 1 at 1 for every curve.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Written as a negated test so that NaN, which fails every comparison, also returns 0.
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = 1f - t; return 1f - 4f * u * u * u; }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
            {
                if (t < 0.5f) { float u = 2f * t; return 0.5f * (1f - MathF.Sqrt(1f - u * u)); }
                float v = 2f - 2f * t;
                return 0.5f * (1f + MathF.Sqrt(1f - v * v));
            }
            // Negative until t passes Back / (Back + 1), about 0.63; at t = 0.5 it gives roughly
            // -0.088.
            case Ease.InBack: return t * t * ((Back + 1f) * t - Back);
            case Ease.OutBack: { float u = t - 1f; return 1f + u * u * ((Back + 1f) * u + Back); }
            case Ease.InOutBack:
            {
                const float s = Back * 1.525f;
                if (t < 0.5f) { float u = 2f * t; return 0.5f * u * u * ((s + 1f) * u - s); }
                // v runs from -1 to 0, and at -1 the result is 0.5, where the first half ends.
                float v = 2f * t - 2f;
                return 0.5f * (v * v * ((s + 1f) * v + s) + 2f);
            }
            case Ease.OutBounce: return Bounce(t);
            // First passes 1 at t = 1/9, where the cosine turns negative.
            case Ease.Spring:
                // A damped oscillation that has settled on 1 exactly when the time is up (cos(4.5π) = 0).
                return 1f - MathF.Exp(-6f * t) * MathF.Cos(4.5f * MathF.PI * t);
            // Linear lands here, as does any undefined enum value.
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas, each shifted to its own low point; since n equals d squared, they meet at 1.
    /// At t = 2/d the second gives 0.25 + 0.75.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
