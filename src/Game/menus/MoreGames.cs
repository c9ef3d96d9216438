using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Menus;

/// <summary>A more-games button: its click opens the developer's page through the ad facade.</summary>
public class MoreGames : Behaviour
{
    public Button? MoreAppsButton;

    protected override void Start()
    {
        MoreAppsButton = GetComponent<Button>();
        MoreAppsButton?.OnClick.AddListener(StoreLinks.MoreApps);
    }
}
