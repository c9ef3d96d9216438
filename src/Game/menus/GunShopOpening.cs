using Ironshift.Engine.Core;

namespace Ironshift.Game.Menus;

/// <summary>
/// Makes the gun shop open on the gun it remembers: the display, panel, price and name of that gun, and a
/// refresh of the lock and the buttons on the first frame (the shop itself only redraws them on request).
/// </summary>
public class GunShopOpening : Behaviour
{
    public Flying_PlayerSelection? Shop;

    protected override void Start() => Invoke(nameof(Open), 0f);

    public void Open()
    {
        if (Shop == null) return;
        Shop.SelectGun(Flying_PlayerSelection.activeObjectIdx);
        Shop.Update_Check = true;
        if (Shop.leftButton != null) Shop.leftButton.Interactable = Shop.vehicleindex > 0;
    }
}
