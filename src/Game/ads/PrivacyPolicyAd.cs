using Ironshift.Engine.Core;

namespace Ironshift.Game.Ads;

/// <summary>No banner while a privacy text is shown; the banner of its placement comes back when it closes.
/// Placement 0 counts as forgotten and is reported, but the steps still run.</summary>
[FixedName]
public class PrivacyPolicyAd : Behaviour
{
    public int sceneIndex;

    protected override void OnEnable()
    {
        if (sceneIndex == 0) Log.Error("Add Scene Index in PrivacyPolicyAd");
        QoraAds.Instance?.HideBanner();
    }

    protected override void OnDisable() => QoraAds.Instance?.ShowSmartBanner(sceneIndex);
}
