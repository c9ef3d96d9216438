using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Menus;

/// <summary>A rate-the-game button: its click opens the store's rating page through the ad facade.</summary>
public class RateUS : Behaviour
{
    public Button? RateUSButton;

    protected override void Start()
    {
        RateUSButton = GetComponent<Button>();
        RateUSButton?.OnClick.AddListener(StoreLinks.RateUs);
    }
}
