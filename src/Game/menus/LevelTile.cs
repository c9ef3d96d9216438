using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Menus;

/// <summary>
/// Keeps a level tile's two layers in step: the tile (outer button) and its play strip (the inner button at
/// child 2) open together, whichever was opened, and the lock mark (child 2 of the strip) shows exactly while
/// the level is closed.
/// </summary>
public class LevelTile : Behaviour
{
    public Button? Outer;
    public Button? Inner;
    public GameObject? LockMark;
    public Text? Number;

    protected override void LateUpdate()
    {
        if (Outer == null || Inner == null) return;
        bool open = Outer.Interactable || Inner.Interactable;
        if (open && !Outer.Interactable) Outer.Interactable = true;
        if (open && !Inner.Interactable) Inner.Interactable = true;
        if (LockMark != null && LockMark.ActiveSelf == open) LockMark.SetActive(!open);
        if (Number != null) Number.Enabled = open;
    }
}
