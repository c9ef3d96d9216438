using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Combat;

/// <summary>
/// An enemy aimed at a target the scene gives it (no look-up by tag): under 10 units it faces the target and
/// fires; beyond 10 it closes in from any distance; it stops both once dead.
/// </summary>
[FixedName]
public class EnemyShootController : Behaviour
{
    public const float FireBand = 10f;

    public Transform? Target;
    public Animator? anim;
    public GameObject? shoot1, shoot2;
    public List<GameObject?> WeaponLists = new();
    public int CurrentWeapon;
    public bool dead;
    public GameObject? DeadAI;

    protected override void Start() { }

    protected override void Update()
    {
        if (Target == null) return;
        var self = Transform;
        var target = Target.Position;
        float d = Vector3.Distance(self.Position, target);
        if (d < FireBand && !dead) ShooterMoves.Engage(this, anim, target);
        else if (d > FireBand && !dead) ShooterMoves.CloseInAndFace(self, target);
    }

    [FixedName]
    public void LaunchWeapon() => ShooterMoves.Launch(WeaponLists, CurrentWeapon);

    [FixedName]
    public void Die() => ShooterMoves.Fall(this, ref dead, anim, DeadAI, Target, shoot1, shoot2);

    [FixedName]
    public void onHit() => ShooterMoves.Trigger(anim, ShooterMoves.HitTrigger);

    public void offthis_obj() => GameObject.SetActive(false);
}
