using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Combat;

/// <summary>
/// A long-range enemy (a gunship on its patrol path): under 50 units from the object tagged "Player" it faces the
/// player and fires, asking its weapon every frame from 1 second on; it never leaves its path to chase.
/// </summary>
[FixedName]
public class EnemyShoot1 : Behaviour
{
    public const float FireBand = 50f;

    public GameObject? Target;
    public Animator? anim;
    public GameObject? shoot1, shoot2;
    public List<GameObject?> WeaponLists = new();
    public int CurrentWeapon;
    public bool dead;
    public GameObject? DeadAI;
    public GameObject? Enemy;

    protected override void Start() { }

    protected override void Update()
    {
        Target = GameObject.FindWithTag(PlayerTag.Name);
        if (Target == null) return;
        var self = Transform;
        var target = Target.Transform.Position;
        if (Vector3.Distance(self.Position, target) < FireBand) ShooterMoves.Engage(this, anim, target);
    }

    [FixedName]
    public void LaunchWeapon() => ShooterMoves.Launch(WeaponLists, CurrentWeapon);

    [FixedName]
    public void Die() => ShooterMoves.Fall(this, ref dead, anim, DeadAI, Target != null ? Target.Transform : null, shoot1, shoot2);

    [FixedName]
    public void onHit() => ShooterMoves.Trigger(anim, ShooterMoves.HitTrigger);

    public void offthis_obj() { }
}
