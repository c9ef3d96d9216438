using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Game.Platform.Weapons;
using Ironshift.Game.Scenes;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Combat;

/// <summary>
/// Readies the player's machine for the fight when the mission scene starts: every form's weapon list that the
/// machine left empty (a <see cref="WeaponController"/> or a <see cref="BulletController"/>) gets the gun chosen
/// in the shop, a machine with no weapon list at all gets a weapon controller with it, and the machine gets its
/// hit points (<see cref="DamageManager2"/> on the root of its forms) unless it has them already.
/// </summary>
public class PlayerCombat : Behaviour
{
    public const string PlayerTag = "Player";

    public CombatArt? Art;
    /// <summary>The shop index of the gun to mount; below 0 reads the player's choice from the store.</summary>
    public int Gun = -1;
    public int HitPoints = 600;
    /// <summary>The machine's factor on the damage of every gun and rocket it is given (see <see cref="MachineStats"/>).</summary>
    public float Firepower = 1f;
    public GameObject? DeathEffect;

    /// <summary>Seconds the machine's blast is watched before the failure dialog (the robot's fall sets its own).</summary>
    public float BlastShown = 1.5f;

    private readonly List<GameObject> _roots = new();

    /// <summary>The player's hit points once readied.</summary>
    public DamageManager2? Health { get; private set; }

    /// <summary>The launchers mounted on the machine, one per weapon list.</summary>
    public List<WeaponLauncher> Mounted { get; } = new();

    protected override void Start() => Ready();

    public void Ready()
    {
        if (Art == null || Health != null) return;
        int gun = Gun >= 0 ? Gun : PlayerGuns.Chosen();
        _roots.Clear();
        EngineContext.Require.World.Walk(go =>
        {
            if (!go.CompareTag(PlayerTag)) return;
            var root = go.Transform.Root.GameObject;
            if (!_roots.Contains(root)) _roots.Add(root);
        }, true);
        for (int r = 0; r < _roots.Count; r++)
        {
            var root = _roots[r];
            Arm(root, gun);
            var hp = root.GetComponent<DamageManager2>();
            if (hp == null)
            {
                hp = root.AddComponent<DamageManager2>();
                hp.HP = HitPoints;
                hp.StartHP = HitPoints;
                hp.Effect = DeathEffect;
                hp.BlastShown = BlastShown;
                var death = root.GetComponent<MachineDeath>();
                if (death != null) hp.EffectPlace = death.Body;
            }
            Health = Health.OrNull() ?? hp;
        }
    }

    private void Arm(GameObject root, int gun)
    {
        bool any = false;
        foreach (var wc in root.GetComponentsInChildren<WeaponController>(true))
        {
            any = true;
            if (wc.GetComponent<HelicopterController>() != null && wc.GetComponentInChildren<TurretController>(true) == null)
            {
                var fuse = HeliArms.Fit(wc.GameObject, Art!, root).rocket.OrNull()?.GetComponent<RocketFuse>();
                if (fuse != null) fuse.Damage = Stats.Scaled(fuse.Damage);
            }
            if (wc.Launchers.Count > 0) continue;
            var l = Mount(wc.Transform, gun, root, ChestOf(wc.GameObject));
            wc.Launchers.Add(l);
            wc.CurrentWeapon = 0;
            Mounted.Add(l);
        }
        foreach (var bc in root.GetComponentsInChildren<BulletController>(true))
        {
            any = true;
            if (bc.WeaponLists.Count > 0) continue;
            var l = Mount(bc.Transform, gun, root, ChestOf(bc.GameObject));
            bc.WeaponLists.Add(l.GameObject);
            bc.CurrentWeapon = 0;
            Mounted.Add(l);
        }
        if (any) return;
        var controller = root.AddComponent<WeaponController>();
        var launcher = Mount(root.Transform, gun, root, ChestOf(root));
        controller.Launchers.Add(launcher);
        Mounted.Add(launcher);
    }

    private MachineStats Stats => new(HitPoints, 1f, Firepower);

    /// <summary>The shop gun on a form, dealing the machine's share of its damage.</summary>
    private WeaponLauncher Mount(Transform parent, int gun, GameObject root, Vector3 at)
    {
        var l = PlayerGuns.Mount(parent, gun, Art!, root, at);
        l.Damage = Stats.Scaled(l.Damage);
        return l;
    }

    /// <summary>Where a gun sits on a form: beside its chest, or a little ahead of a form without a body volume.</summary>
    private static Vector3 ChestOf(GameObject form)
    {
        var cc = form.GetComponent<CharacterController>();
        if (cc != null) return new Vector3(cc.Radius + 0.3f, cc.Center.Y + cc.Height * 0.2f, cc.Radius + 0.2f);
        var capsule = form.GetComponent<CapsuleCollider>();
        if (capsule != null) return new Vector3(capsule.Radius + 0.3f, capsule.Center.Y + capsule.Height * 0.2f, capsule.Radius + 0.2f);
        var box = form.GetComponent<BoxCollider>();
        if (box != null) return new Vector3(0f, box.Center.Y - box.Size.Y * 0.2f, box.Center.Z + box.Size.Z * 0.5f + 0.3f);
        return new Vector3(0.6f, 1.2f, 1.2f);
    }
}
