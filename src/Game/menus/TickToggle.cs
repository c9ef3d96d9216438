using Ironshift.Engine.Core;
using Ironshift.Game.Ads;

namespace Ironshift.Game.Menus;

/// <summary>The tick box: one spot on the consent picture that ticks when unticked and unticks when ticked.</summary>
public class TickToggle : Behaviour
{
    public AdsConsentFirstController? Controller;
    public GameObject? TickPanel;

    [FixedName]
    public void Toggle()
    {
        if (Controller == null) return;
        if (TickPanel != null && TickPanel.ActiveSelf) Controller.On_Untickbutton();
        else Controller.On_tickbutton();
    }
}
