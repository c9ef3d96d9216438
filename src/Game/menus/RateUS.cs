using Ironshift.Engine.Core;
using Ironshift.Engine.UI;
using Ironshift.Game.Ads;

namespace Ironshift.Game.Menus;

/// <summary>A rate-the-game button: its click opens the store's rating page through the ad facade in use when
/// the button started.</summary>
[FixedName]
public class RateUS : Behaviour
{
    public Button? RateUSButton;

    protected override void Start()
    {
        RateUSButton = GetComponent<Button>();
        var ads = QoraAds.Instance;
        if (RateUSButton != null && ads != null) RateUSButton.OnClick.AddListener(ads.RateUs);
    }
}
