using Ironshift.Engine.Core;

namespace Ironshift.Game.Ads.House;

/// <summary>
/// The ad-mediation service the ad facade talks to. Every request carries a placement index; the service's own
/// placement table decides what that index stands for. Any operation may throw: the facade catches and logs.
/// </summary>
public interface IAdMediationService
{
    /// <summary>Shown in the facade's start-up log line.</summary>
    string ProductName { get; }

    void Initialize(bool userConsent);
    void HideBanner();
    void ShowBanner(int placement);
    void ShowInterstitial(int placement);
    void ShowNativeAd(GameObject panel, int placement);
    void HideNativeAd(int placement);
    void ShowIconAd(GameObject frame, int placement);
    void RemoveIconAd(GameObject frame, int placement);
    void ShowRewardedVideo(int placement);
    void LoadRewardedVideo(int placement);
    bool IsRewardedVideoAvailable(int placement);
    string RateGameAddress();
    string MoreAppsAddress();
}

/// <summary>An error raised by the ad-mediation service.</summary>
public sealed class AdServiceException(string message) : Exception(message);

/// <summary>
/// Where the ad facade finds its service: one per engine context, the local house-ads service unless something
/// (a test, a tool) puts another in place first.
/// </summary>
public sealed class AdMediation : EngineService
{
    private IAdMediationService? _service;

    /// <summary>The service of this context; made on first use.</summary>
    public IAdMediationService Service
    {
        get => _service ??= new HouseAdsService(Context);
        set => _service = value;
    }

    /// <summary>The service of the current context.</summary>
    public static IAdMediationService Current => EngineContext.Require.GetService<AdMediation>().Service;

    /// <summary>The house-ads service of the current context, if that is the one in use.</summary>
    public static HouseAdsService? House => Current as HouseAdsService;
}
