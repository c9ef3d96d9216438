using Ironshift.Engine.Core;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Dressing;

/// <summary>Shows the kill popup each time the mission's kill counter rises (the popup hides itself).</summary>
public class KillPopup : Behaviour
{
    public GameObject? Popup;
    private int _seen;

    protected override void Update()
    {
        var d = FlyingGameDialogs.instance;
        if (d == null || Popup == null) return;
        if (d.count > _seen)
        {
            Popup.SetActive(false);
            Popup.SetActive(true);
        }
        _seen = d.count;
    }
}
