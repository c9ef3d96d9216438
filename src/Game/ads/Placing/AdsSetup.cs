using Ironshift.Engine.Core;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Ads.Placing;

/// <summary>How the scenes take part in advertising: every scene carries the ad facade, so whichever scene the
/// game opens with has one; the first facade is kept across scene loads and the later copies remove themselves.</summary>
public static class AdsSetup
{
    public static QoraAds Facade()
    {
        var go = new GameObject("QoraAds");
        var ads = go.AddComponent<QoraAds>();
        ads.userConsent = AdsConsentFirstController.Personalised;
        EngineObject.DontDestroyOnLoad(go);
        return ads;
    }
}
