using Ironshift.Engine.Core;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Combat;

/// <summary>
/// Hit points of the player's machine: its death leaves the effect, fails the mission (the failure dialog,
/// unless the success dialog is already up) and hides the machine. It dies once. Every hit that counts is
/// also reported (<see cref="Damaged"/>) for the HUD's hit flash and direction cue.
/// </summary>
public class DamageManager2 : Behaviour
{
    public GameObject? Effect;
    public int HP = 100;
    public PoolObject? objPool;
    public bool unlockL = true;
    public GameObject? LatestHit;

    private bool _dead;

    public bool IsDead => _dead;

    /// <summary>Hit points at the start of the mission (the HUD's full bar); set by the scene with <see cref="HP"/>.</summary>
    public int StartHP { get; set; } = 100;

    /// <summary>Raised on every hit that counted, with the world point it came from (the owner's position, or
    /// the hit point when the owner is unknown).</summary>
    public event Action<DamageManager2, System.Numerics.Vector3>? Damaged;

    protected override void Awake()
    {
        objPool = GetComponent<PoolObject>();
        StartHP = HP;
    }

    public virtual void ApplyDamage(DamageRecord record)
    {
        if (HP < 0 || _dead) return;
        LatestHit = record.Owner;
        HP -= record.Damage;
        Damaged?.Invoke(this, record.Owner != null ? record.Owner.Transform.Position : record.Point);
        if (HP <= 0) Dead();
    }

    public virtual void ApplyDamage(int damage)
    {
        if (HP < 0 || _dead) return;
        HP -= damage;
        Damaged?.Invoke(this, Transform.Position);
        if (HP <= 0) Dead();
    }

    public void Dead()
    {
        if (_dead) return;
        _dead = true;
        HitPointRules.SpawnEffect(Effect, Transform);
        SendMessage(HitPointRules.OnDead);
        FlyingGameDialogs.instance?.Dia_Failed();
        GameObject.SetActive(false);
    }

    public void Success()
    {
        if (unlockL) HitPointRules.WinPlain();
        unlockL = false;
        FlyingGameDialogs.instance?.Dia_Success();
    }
}
