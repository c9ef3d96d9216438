using Ironshift.Engine.Core;

namespace Ironshift.Game.Ads;

/// <summary>On a panel over a screen: the panel's banner and an interstitial when it comes up, the screen's usual
/// banner once it goes.</summary>
[FixedName]
public class PanelAds : Behaviour
{
    public int PanelAdsIndex;
    public int SmartBannerIndex;

    protected override void OnEnable()
    {
        QoraAds.Instance?.ShowSmartBanner(PanelAdsIndex);
        QoraAds.Instance?.ShowInterstitial(PanelAdsIndex);
    }

    protected override void OnDisable() => QoraAds.Instance?.ShowSmartBanner(SmartBannerIndex);
}
