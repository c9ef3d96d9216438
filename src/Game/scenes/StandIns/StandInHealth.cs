using Ironshift.Engine.Core;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.Weapons;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Scenes.StandIns;

/// <summary>
/// Stand-in for the player machine's hit points until combat's damage handler lands: every form of the machine
/// carries one, and all of them draw on one pool (the one whose <see cref="Pool"/> is unset). "ApplyDamage" takes
/// the hit off the pool; when it runs out the robot dies (its death animation, then the failure dialog), or a
/// vehicle or helicopter blows up and the mission is lost the same way.
/// </summary>
public class StandInHealth : Behaviour
{
    public StandInHealth? Pool;
    public int HP = 100;
    public MyThirdPersonCharacter? Robot;
    public GameObject? Effect;

    private bool _dead;

    public StandInHealth Holder => Pool ?? this;

    public bool IsDead => Holder._dead;

    public void ApplyDamage(DamageRecord record) => ApplyDamage(record.Damage);

    public void ApplyDamage(int damage)
    {
        var pool = Holder;
        if (pool._dead || damage <= 0) return;
        pool.HP -= damage;
        if (pool.HP > 0) return;
        pool._dead = true;
        if (Robot != null) { Robot.die(); return; }
        if (Effect != null) Destroy(Instantiate(Effect, Transform.Position, Transform.Rotation), 3f);
        GameObject.SetActive(false);
        GameManager.instance?.OnFailRate();
    }
}
