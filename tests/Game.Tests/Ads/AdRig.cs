/*
 * Gives the ad tests a running game context with a recordable ad service and the facade that the
 * game's screens call. AdRig builds the context, changes settings and service while no facade
 * exists yet, then adds the facade and steps once so that it starts. RecordingAdService turns
 * requests into short strings with their game time, which the tests compare as lists. The start-up
 * leaves entries of its own in those lists, so a test that compares whole lists clears them first
 * or expects them.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Scenes;
using Ironshift.Game.Ads.House;
using Ironshift.Game.Ads;
using Ironshift.Game.Runtime;

namespace Ironshift.Game.Tests.Ads;

/// <summary>An ad service that writes down every request ("banner 3", "interstitial 3", ...) with the game time,
/// and can be told to throw on one operation.</summary>
public sealed class RecordingAdService : IAdMediationService
{
    /// <summary>
    /// Kept apart from Timed: clearing one list leaves the other as it was.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<(string Call, float Time)> Timed = new();
    /// <summary>
    /// The beginning of the call text to fail on, compared by exact characters: "banner" stops
    /// "banner 3" but not "hide banner". Null lets the requests through.
    /// </summary>
    public string? FailOn;

    private void Note(string call)
    {
        // Throws before the call is written down, so a failed request is missing from both lists.
        if (FailOn != null && call.StartsWith(FailOn, StringComparison.Ordinal)) throw new AdServiceException("no fill for " + call);
        Calls.Add(call);
        Timed.Add((call, Time.GameTime));
    }

    public string ProductName => "recording service";
    public void Initialize(bool userConsent) => Note("init " + userConsent);
    public void HideBanner() => Note("hide banner");
    public void ShowBanner(int placement) => Note("banner " + placement);
    public void ShowInterstitial(int placement) => Note("interstitial " + placement);
    public void ShowNativeAd(GameObject panel, int placement) => Note("native " + placement);
    public void HideNativeAd(int placement) => Note("hide native " + placement);
    public void ShowIconAd(GameObject frame, int placement) => Note("icon " + placement);
    public void RemoveIconAd(GameObject frame, int placement) => Note("hide icon " + placement);
    public void ShowRewardedVideo(int placement) => Note("rewarded " + placement);
    public void LoadRewardedVideo(int placement) => Note("load rewarded " + placement);
    /// <summary>
    /// Answers without noting anything, so asking for availability does not disturb a compared
    /// list.
    /// </summary>
    public bool IsRewardedVideoAvailable(int placement) => true;
    public string RateGameAddress() { Note("rate address"); return "https://example.com/rate"; }
    public string MoreAppsAddress() { Note("more address"); return "https://example.com/more"; }
}

/// <summary>A context with a facade on a chosen service, stepped at 1/50 s (so 0.5 s is a whole number of frames).</summary>
public sealed class AdRig : IDisposable
{
    public const float FrameTime = 0.02f;

    /// <summary>Unless <paramref name="capped"/>, the house ads' interstitial cap is off, so each request shows.</summary>
    public AdRig(IAdMediationService? service = null, SceneCatalog? scenes = null, string? dataFolder = null, bool withFacade = true, bool capped = false)
    {
        // A missing catalog becomes an empty one, so a test has to supply its own scenes if it
        // needs them.
        Context = GameRuntime.Create(RunSetup.Test with { Scenes = scenes ?? new SceneCatalog(), DataFolder = dataFolder });
        if (!capped)
        {
            // Written before the facade is added, so the cap is already off when the first request
            // can come.
            Context.Prefs.SetInt(InterstitialCap.FirstAfterSetting, 0);
            Context.Prefs.SetInt(InterstitialCap.GapSetting, 0);
        }
        Host = new HeadlessHost(Context, FrameTime);
        // Has to come before the facade, which initialises whichever service is set when it
        // starts. With null the context keeps the one it was created with.
        if (service != null) Context.GetService<AdMediation>().Service = service;
        if (withFacade)
        {
            Facade = new GameObject("QoraAds").AddComponent<QoraAds>();
            // Runs the facade's first frame, so its start-up requests are already recorded when
            // the constructor returns.
            Step();
        }
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    /// <summary>
    /// Null when the rig was built without a facade; such tests may add one themselves after
    /// changing settings.
    /// </summary>
    public QoraAds? Facade { get; }

    public void Step(int frames = 1) => Host.Run(frames);
    public void RunSeconds(float s) => Host.RunSeconds(s);

    public IReadOnlyList<string> Log => Context.Log.Messages;

    /// <summary>
    /// Throws with the name instead of returning null, so a misspelt or inactive object is reported
    /// where it was looked up.
    /// </summary>
    public GameObject Object(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no active object \"{name}\"");
    public IEnumerable<LogEntry> Errors => Context.Log.Entries.Where(e => e.Level == LogLevel.Error);

    public void Dispose() => Context.Dispose();
}
