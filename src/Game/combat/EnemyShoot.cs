using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;
using Ironshift.Game.Platform.Waypoints;

namespace Ironshift.Game.Combat;

/// <summary>
/// An enemy that hunts the object tagged "Player": under 10 units it faces the player and fires (from 1 second
/// on, asking its weapon every frame); under 30 it leaves its waypoint path for good and closes in at 2 units
/// per second; farther away it leaves the moving to its path.
/// </summary>
[FixedName]
public class EnemyShoot : Behaviour
{
    public const float FireBand = 10f, ChaseBand = 30f;

    public GameObject? Target;
    public Animator? anim;
    public GameObject? shoot1, shoot2;
    public List<GameObject?> WeaponLists = new();
    public int CurrentWeapon;
    public bool dead;
    public GameObject? DeadAI;
    public GameObject? Enemy;

    private WaypointFollower? _follower;
    private bool _followerLooked;

    protected override void Start() { }

    protected override void Update()
    {
        Target = GameObject.FindWithTag(PlayerTag.Name);
        if (Target == null) return;
        var self = Transform;
        var target = Target.Transform.Position;
        float d = Vector3.Distance(self.Position, target);
        if (d < FireBand)
        {
            ShooterMoves.Engage(this, anim, target);
            return;
        }
        if (d < ChaseBand)
        {
            if (!_followerLooked)
            {
                _follower = GetComponent<WaypointFollower>();
                _followerLooked = true;
            }
            if (_follower != null) _follower.Stop();
            ShooterMoves.CloseInAndFace(self, target);
        }
    }

    [FixedName]
    public void LaunchWeapon() => ShooterMoves.Launch(WeaponLists, CurrentWeapon);

    [FixedName]
    public void Die() => ShooterMoves.Fall(this, ref dead, anim, DeadAI, Target != null ? Target.Transform : null, shoot1, shoot2);

    [FixedName]
    public void onHit() => ShooterMoves.Trigger(anim, ShooterMoves.HitTrigger);

    public void offthis_obj() { }
}
