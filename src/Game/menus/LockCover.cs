using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Menus;

/// <summary>A lock over a button: while the lock shows, the button under it takes no press.</summary>
public class LockCover : Behaviour
{
    public Button? Covered;

    protected override void OnEnable() { if (Covered != null) Covered.Interactable = false; }

    protected override void OnDisable() { if (Covered != null && !Covered.IsRemoved) Covered.Interactable = true; }
}
