using Ironshift.Engine.Core;

namespace Ironshift.Game.Ads;

/// <summary>An interstitial and a banner every time its screen is shown.</summary>
[FixedName]
public class SelectionSceneAds : Behaviour
{
    public int sceneIndex;

    protected override void OnEnable()
    {
        QoraAds.Instance?.ShowInterstitial(sceneIndex);
        QoraAds.Instance?.ShowSmartBanner(sceneIndex);
    }
}
