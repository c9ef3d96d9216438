using Ironshift.Engine.Core;
using Ironshift.Engine.UI;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Menus;

/// <summary>Shows the player's coins in a label, redrawn only when the figure changes.</summary>
public class CoinReadout : Behaviour
{
    public Text? Label;
    public string Prefix = "";
    private int _shown = int.MinValue;

    protected override void LateUpdate()
    {
        if (Label == null) return;
        int coins = Prefs.GetInt(ProgressKeys.Coins);
        if (coins == _shown) return;
        _shown = coins;
        Label.Value = Prefix + NumberText.Of(coins);
    }
}
