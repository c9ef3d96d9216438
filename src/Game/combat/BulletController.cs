using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Combat;

/// <summary>
/// The player's machine's weapon list: while the fire button "GroundPunch" is held the current weapon is asked
/// to fire every frame, and its launcher decides by its own rate and ammunition whether a shot leaves. The
/// weapons follow the machine's visibility: hidden with it, and only the current one shown again.
/// </summary>
[FixedName]
public class BulletController : Behaviour
{
    public const string FireButton = "GroundPunch";

    public List<GameObject?> WeaponLists = new();
    /// <summary>Not used by the code.</summary>
    public List<Transform?> LeftIks = new();
    /// <summary>Not used by the code.</summary>
    public List<Transform?> RightIks = new();
    public int CurrentWeapon;

    protected override void Update()
    {
        if (FireInput.Held(FireButton)) LaunchWeapon();
    }

    [FixedName]
    public void LaunchWeapon()
    {
        if (CurrentWeapon < WeaponLists.Count) Shoot(CurrentWeapon);
    }

    [FixedName]
    public void LaunchWeapon(int index)
    {
        CurrentWeapon = index;
        if (index < WeaponLists.Count) Shoot(index);
    }

    public void SelectWeapon(int index)
    {
        if (index < 0 || index >= WeaponLists.Count) return;
        if ((uint)CurrentWeapon < (uint)WeaponLists.Count) SetShown(WeaponLists[CurrentWeapon], false);
        CurrentWeapon = index;
        SetShown(WeaponLists[index], true);
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < WeaponLists.Count; i++) SetShown(WeaponLists[i], false);
    }

    protected override void OnEnable()
    {
        if ((uint)CurrentWeapon < (uint)WeaponLists.Count) SetShown(WeaponLists[CurrentWeapon], true);
    }

    private void Shoot(int index)
    {
        if (index < 0) return;
        var weapon = WeaponLists[index];
        if (weapon == null) return;
        var launcher = weapon.GetComponent<WeaponLauncher>();
        if (launcher != null) launcher.Shoot();
    }

    private static void SetShown(GameObject? weapon, bool shown)
    {
        if (weapon != null && weapon.ActiveSelf != shown) weapon.SetActive(shown);
    }
}
