using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Combat;

/// <summary>
/// A bike enemy sent by the spawner: under 10 units from its target it faces it and fires; from 10 to 30 it
/// holds still; beyond 30 it closes in. It has no animator; its death leaves its wreck.
/// </summary>
[FixedName]
public class RobotBikeController : Behaviour
{
    public const float FireBand = 10f, HoldBand = 30f;

    public Transform? Target;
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
        if (d < FireBand && !dead) ShooterMoves.Engage(this, null, target);
        else if (d > HoldBand && !dead) ShooterMoves.CloseInAndFace(self, target);
    }

    [FixedName]
    public void LaunchWeapon() => ShooterMoves.Launch(WeaponLists, CurrentWeapon);

    [FixedName]
    public void Die() => ShooterMoves.Fall(this, ref dead, null, DeadAI, Target, null, null);

    [FixedName]
    public void onHit() { }

    public void offthis_obj() => GameObject.SetActive(false);
}
