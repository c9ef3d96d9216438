using Ironshift.Engine.Core;
using Ironshift.Game.Combat;

namespace Ironshift.Game.Ads.House;

/// <summary>
/// The house ads' frequency cap on interstitials: none in the first <see cref="FirstAfterSetting"/> seconds of a
/// run (default 120), at most one every <see cref="GapSetting"/> seconds (default 180), and none while the player is
/// under fire. Time is the run's real playing time (a stalled frame counts for little). Both settings are stored
/// values in seconds; 0 turns that part of the cap off.
/// </summary>
public sealed class InterstitialCap
{
    public const string GapSetting = "AdsInterstitialGap";
    public const string FirstAfterSetting = "AdsFirstInterstitialAfter";
    public const int DefaultGap = 180, DefaultFirstAfter = 120;

    private readonly EngineContext _context;
    private double _lastShown = double.NegativeInfinity;

    public InterstitialCap(EngineContext context) { _context = context; }

    private double Now => _context.Time.UnscaledTime;

    /// <summary>Why an interstitial may not show now, or null when it may.</summary>
    public string? Refusal()
    {
        int firstAfter = Math.Max(0, _context.Prefs.GetInt(FirstAfterSetting, DefaultFirstAfter));
        int gap = Math.Max(0, _context.Prefs.GetInt(GapSetting, DefaultGap));
        if (Now < firstAfter) return "none in the first " + firstAfter + " s of a run";
        if (Now - _lastShown < gap) return "one every " + gap + " s at most";
        if (UnderFire.Now(_context)) return "the player is under fire";
        return null;
    }

    public void Shown() => _lastShown = Now;
}
