using Ironshift.Engine.Core;

namespace Ironshift.Game.Ads;

/// <summary>A banner every time its object is shown.</summary>
[FixedName]
public class ShowSmartBanner : Behaviour
{
    public int sceneIndex;

    protected override void OnEnable() => QoraAds.Instance?.ShowSmartBanner(sceneIndex);
}
