using Ironshift.Engine.Core;

namespace Ironshift.Game.Ads;

/// <summary>Turns its own object into a native-ad panel while the object is active.</summary>
[FixedName]
public class QoraNativeAd : Behaviour
{
    public int sceneIndex;

    protected override void OnEnable() => QoraAds.Instance?.ShowNativeAd(GameObject, sceneIndex);

    protected override void OnDisable() => QoraAds.Instance?.HideNativeAd(sceneIndex);
}
