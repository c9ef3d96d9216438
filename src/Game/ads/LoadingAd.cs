using Ironshift.Engine.Core;

namespace Ironshift.Game.Ads;

/// <summary>A banner while a loading screen is up; every banner goes with it.</summary>
[FixedName]
public class LoadingAd : Behaviour
{
    public int sceneIndex;

    protected override void OnEnable() => QoraAds.Instance?.ShowSmartBanner(sceneIndex);

    protected override void OnDisable() => QoraAds.Instance?.HideBanner();

    protected override void OnDestroy() => QoraAds.Instance?.HideBanner();
}
