using Ironshift.Engine.Core;

namespace Ironshift.Game.Ads;

/// <summary>A banner every time its screen is shown, and an interstitial every time but the first in a run of
/// the application.</summary>
[FixedName]
public class BackToMainMenuAd : Behaviour
{
    /// <summary>Set by the first appearance in this run of the application (not stored). Per thread, like the engine context.</summary>
    private static readonly RunValue<bool> _isBackRun = new(false);
    public static bool isBack { get => _isBackRun.Value; set => _isBackRun.Value = value; }

    public int sceneIndex;

    protected override void OnEnable()
    {
        var ads = QoraAds.Instance;
        if (isBack) ads.OrNull()?.ShowInterstitial(sceneIndex);
        ads.OrNull()?.ShowSmartBanner(sceneIndex);
        isBack = true;
    }
}
