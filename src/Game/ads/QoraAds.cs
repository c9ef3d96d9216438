using Ironshift.Engine.Core;
using Ironshift.Game.Ads.House;

namespace Ironshift.Game.Ads;

/// <summary>
/// The one way the game talks to the ad-mediation service. It starts the service once and offers one short
/// operation per ad action; each logs its name and keeps the caller safe from the service: an error raised there
/// is logged as an error line and goes no further. The first facade created stays in use; later ones remove
/// their own object as they are created.
/// </summary>
[FixedName]
public class QoraAds : Behaviour
{
    /// <summary>The facade in use, kept by the engine context (it reads none once its object is removed).</summary>
    [LiveOrNull]
    private static QoraAds? _instance { get => InstanceSlot<QoraAds>.Value; set => InstanceSlot<QoraAds>.Value = value; }

    /// <summary>The consent flag handed to the service when it initialises.</summary>
    public bool userConsent;

    /// <summary>The facade in use, looked up among the scene's objects when none is known yet; may be none.</summary>
    [LiveOrNull]
    public static QoraAds? Instance
    {
        get
        {
            var known = _instance;
            if (known != null) return known;
            try { _instance = FindObjectOfType<QoraAds>(); }
            catch (Exception e) { Log.Info(e.Message); }
            return _instance;
        }
    }

    private static IAdMediationService Service => AdMediation.Current;

    // An operation's steps: log its line, then ask the service; an error there is logged and goes no further.
    private static void Ask(string line, int index, Action<IAdMediationService, int> call)
    {
        try
        {
            Log.Info(line);
            call(Service, index);
        }
        catch (Exception e) { Log.Error(e.Message); }
    }

    private static void Ask(string line, GameObject view, int index, Action<IAdMediationService, GameObject, int> call)
    {
        try
        {
            Log.Info(line);
            call(Service, view, index);
        }
        catch (Exception e) { Log.Error(e.Message); }
    }

    // A scene's placements come up before its components start: a banner asked for before this facade started
    // is asked for again once the service is ready (the start clears the banner).
    private bool _started;
    private int? _bannerBeforeStart;

    protected override void Awake()
    {
        var known = _instance;
        if (known == null) _instance = this;
        else if (!ReferenceEquals(known, this)) Destroy(GameObject);
    }

    protected override void Start()
    {
        // A copy that is going away starts nothing.
        if (!ReferenceEquals(_instance, this)) return;
        Log.Info("initialized " + ProductName());
        var early = _bannerBeforeStart;
        _bannerBeforeStart = null;
        _started = true;
        initializeAds();
        if (early is int index) ShowSmartBanner(index);
    }

    private static string ProductName()
    {
        try { return Service.ProductName; }
        catch (Exception e) { return "(ad service unavailable: " + e.Message + ")"; }
    }

    public void initializeAds()
    {
        try
        {
            Service.Initialize(userConsent);
            HideBanner();
        }
        catch (Exception e) { Log.Error(e.Message); }
    }

    public void HideBanner()
    {
        if (!_started) _bannerBeforeStart = null;
        try
        {
            Log.Info("HideBanner");
            Service.HideBanner();
        }
        catch (Exception e) { Log.Error(e.Message); }
    }

    public void ShowSmartBanner(int Scene_Index)
    {
        if (!_started) _bannerBeforeStart = Scene_Index;
        try
        {
            var s = Service;
            s.HideBanner();
            Log.Info("ShowSmartBanner");
            s.ShowBanner(Scene_Index);
        }
        catch (Exception e) { Log.Error(e.Message); }
    }

    public void ShowInterstitial(int Scene_Index) => Ask("ShowInterstitial", Scene_Index, static (service, i) => service.ShowInterstitial(i));

    public void ShowNativeAd(GameObject nativePanel, int Scene_Index) =>
        Ask("ShowNativeAd", nativePanel, Scene_Index, static (service, v, i) => service.ShowNativeAd(v, i));

    public void HideNativeAd(int Scene_Index) => Ask("HideNativeAd", Scene_Index, static (service, i) => service.HideNativeAd(i));

    public void ShowAdIcon(GameObject adIcon, int Scene_Index) =>
        Ask("ShowAdIcon", adIcon, Scene_Index, static (service, v, i) => service.ShowIconAd(v, i));

    public void HideAdIcon(GameObject adIcon, int Scene_Index) =>
        Ask("HideAdIcon", adIcon, Scene_Index, static (service, v, i) => service.RemoveIconAd(v, i));

    public void MoreAppsShowAdIcon(GameObject adIcon, int Scene_Index) =>
        Ask("MoreAppsShowAdIcon", adIcon, Scene_Index, static (service, v, i) => service.ShowIconAd(v, i));

    public void MoreAppsHideAdIcon(GameObject adIcon, int Scene_Index) =>
        Ask("MoreAppsHideAdIcon", adIcon, Scene_Index, static (service, v, i) => service.RemoveIconAd(v, i));

    public void ShowRewardedVideo(int Scene_Index) => Ask("ShowRewardedVideo", Scene_Index, static (service, i) => service.ShowRewardedVideo(i));

    // Loading logs the same line as showing.
    public void LoadRewardedVideo(int Scene_Index) => Ask("ShowRewardedVideo", Scene_Index, static (service, i) => service.LoadRewardedVideo(i));

    /// <summary>Whether a rewarded video is ready for the placement. Logs nothing; errors go to the caller.</summary>
    public bool IsRewardedVideoAvailable(int Scene_Index) => Service.IsRewardedVideoAvailable(Scene_Index);

    public void RateUs()
    {
        try
        {
            Application.OpenUrl(Service.RateGameAddress());
            Log.Info("RateUs");
        }
        catch (Exception e) { Log.Error(e.Message); }
    }

    public void MoreApps()
    {
        try
        {
            Log.Info("MoreApps");
            Application.OpenUrl(Service.MoreAppsAddress());
        }
        catch (Exception e) { Log.Error(e.Message); }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
