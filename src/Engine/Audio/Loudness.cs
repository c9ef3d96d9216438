namespace Ironshift.Engine.Audio;

/// <summary>
/// Volume sliders as the ear hears them: a slider's travel is spread evenly over <see cref="RangeDb"/> decibels,
/// so every step sounds like the same step (a straight gain slider does nearly nothing over its top half and
/// everything in its last tenth). The bottom of the slider is silence.
/// </summary>
public static class Loudness
{
    /// <summary>The slider's span, from its first step above silence to full.</summary>
    public const float RangeDb = 40f;

    /// <summary>The gain of a slider at <paramref name="slider"/> (0 to 1).</summary>
    public static float FromSlider(float slider)
    {
        if (!float.IsFinite(slider) || slider <= 0f) return 0f;
        if (slider >= 1f) return 1f;
        return MathF.Pow(10f, RangeDb * (slider - 1f) / 20f);
    }

    /// <summary>The slider position that gives <paramref name="gain"/> (the inverse of <see cref="FromSlider"/>).</summary>
    public static float ToSlider(float gain)
    {
        if (!float.IsFinite(gain) || gain <= 0f) return 0f;
        if (gain >= 1f) return 1f;
        return Math.Max(0f, 1f + 20f * MathF.Log10(gain) / RangeDb);
    }

    /// <summary>A gain in decibels (negative infinity for silence).</summary>
    public static float Decibels(float gain) => gain > 0f ? 20f * MathF.Log10(gain) : float.NegativeInfinity;
}
