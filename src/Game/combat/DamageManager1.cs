using Ironshift.Engine.Core;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Combat;

/// <summary>Hit points of a plain destructible (a barrel, a parked car): its death leaves the effect and hides
/// the object; it counts nothing. It dies once.</summary>
[FixedName]
public class DamageManager1 : Behaviour
{
    public GameObject? Effect;
    public int HP = 100;
    public PoolObject? objPool;
    public bool unlockL = true;
    public GameObject? LatestHit;

    private bool _dead;

    public bool IsDead => _dead;

    protected override void Awake() => objPool = GetComponent<PoolObject>();

    [FixedName]
    public virtual void ApplyDamage(DamageRecord record)
    {
        if (HP < 0 || _dead) return;
        LatestHit = record.Owner;
        HP -= record.Damage;
        if (HP <= 0) Dead();
    }

    [FixedName]
    public virtual void ApplyDamage(int damage)
    {
        if (HP < 0 || _dead) return;
        HP -= damage;
        if (HP <= 0) Dead();
    }

    public void Dead()
    {
        if (_dead) return;
        _dead = true;
        HitPointRules.SpawnEffect(Effect, Transform);
        SendMessage(HitPointRules.OnDead);
        GameObject.SetActive(false);
    }

    public void Success()
    {
        // The win and what the success dialog stores reach the disk in one write.
        using var change = Prefs.Change();
        if (unlockL) HitPointRules.WinPlain();
        unlockL = false;
        FlyingGameDialogs.instance?.Dia_Success();
    }
}
