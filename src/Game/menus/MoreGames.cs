using Ironshift.Engine.Core;
using Ironshift.Engine.UI;
using Ironshift.Game.Ads;

namespace Ironshift.Game.Menus;

/// <summary>A more-games button: its click opens the developer's page through the ad facade in use when the
/// button started.</summary>
[FixedName]
public class MoreGames : Behaviour
{
    public Button? MoreAppsButton;

    protected override void Start()
    {
        MoreAppsButton = GetComponent<Button>();
        var ads = QoraAds.Instance;
        if (MoreAppsButton != null && ads != null) MoreAppsButton.OnClick.AddListener(ads.MoreApps);
    }
}
