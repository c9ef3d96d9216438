using Ironshift.Engine.Core;
using Ironshift.Game.Platform.Controls;

namespace Ironshift.Game.Platform.Weapons;

/// <summary>
/// A machine's arsenal: a list of launchers of which one is current. While the fire button (by default
/// "GroundPunch") is held it asks the current launcher to shoot every frame; the launcher decides by its own
/// rate and ammunition whether a shot leaves, so the request is safe to make every frame, from here or from
/// anything else through <see cref="LaunchWeapon"/>. The button counts from the keys, the pad and the on-screen
/// buttons under that name. With <see cref="ShowCurrentOnly"/> the launchers'
/// objects other than the current one are hidden.
/// </summary>
public class WeaponController : Behaviour
{
    public List<WeaponLauncher> Launchers = new();
    public int CurrentWeapon;
    /// <summary>The button that fires while held; empty fires only on request.</summary>
    public string FireButton = "GroundPunch";
    public bool ShowCurrentOnly;

    public WeaponLauncher? CurrentLauncher =>
        (uint)CurrentWeapon < (uint)Launchers.Count && Launchers[CurrentWeapon] != null ? Launchers[CurrentWeapon] : null;

    /// <summary>True while the fire button was held this frame.</summary>
    public bool Firing { get; private set; }

    protected override void OnEnable()
    {
        if (ShowCurrentOnly) ShowOnly(CurrentWeapon);
    }

    protected override void Update()
    {
        Firing = !string.IsNullOrEmpty(FireButton) && OnScreenInput.GetButton(FireButton);
        if (Firing) LaunchWeapon();
    }

    /// <summary>Asks the current launcher to shoot; true when a shot left.</summary>
    [FixedName]
    public bool LaunchWeapon()
    {
        var l = CurrentLauncher;
        return l != null && l.IsActiveAndEnabled && l.Shoot();
    }

    /// <summary>Makes another launcher current; an index outside the list changes nothing.</summary>
    public void SwitchWeapon(int index)
    {
        if ((uint)index >= (uint)Launchers.Count) return;
        CurrentWeapon = index;
        if (ShowCurrentOnly) ShowOnly(index);
    }

    private void ShowOnly(int index)
    {
        for (int i = 0; i < Launchers.Count; i++)
        {
            var l = Launchers[i];
            if (l == null || l.GameObject == GameObject) continue;
            bool on = i == index;
            if (l.GameObject.ActiveSelf != on) l.GameObject.SetActive(on);
        }
    }
}
