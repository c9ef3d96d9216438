using Ironshift.Engine.Core;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Combat;

/// <summary>
/// Hit points of the player's machine: its death leaves the effect, fails the mission (the failure dialog,
/// unless the success dialog is already up) and hides the machine. It dies once. Every hit that counts is
/// also reported (<see cref="Damaged"/>) for the HUD's hit flash and direction cue. A death that wants to be seen
/// (the robot falling) asks from its "OnDead" receiver for the dialog to wait (<see cref="ShowDeathFor"/>): the
/// machine then stays in view and the failure dialog comes up when the time is over.
/// </summary>
public class DamageManager2 : Behaviour
{
    public GameObject? Effect;
    public int HP = 100;
    public PoolObject? objPool;
    public bool unlockL = true;
    public GameObject? LatestHit;

    private bool _dead;
    private float _showDeath;
    private float _failIn = -1f;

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
        _showDeath = 0f;
        SendMessage(HitPointRules.OnDead);
        if (_showDeath > 0f) { _failIn = _showDeath; return; }
        FlyingGameDialogs.instance?.Dia_Failed();
        GameObject.SetActive(false);
    }

    /// <summary>Called while the death is handled ("OnDead"): the machine stays shown and the failure dialog waits
    /// <paramref name="seconds"/>, so the death is seen before it.</summary>
    public void ShowDeathFor(float seconds)
    {
        if (_dead && seconds > _showDeath) _showDeath = seconds;
    }

    /// <summary>Seconds of the death still shown before the failure dialog; negative when none is waiting.</summary>
    public float FailureIn => _failIn;

    protected override void Update()
    {
        if (_failIn < 0f) return;
        // Real time: the rating prompt that comes with the failure may already have paused the game.
        _failIn -= Time.UnscaledDeltaTime;
        if (_failIn > 0f) return;
        _failIn = -1f;
        FlyingGameDialogs.instance?.Dia_Failed();
    }

    public void Success()
    {
        if (unlockL) HitPointRules.WinPlain();
        unlockL = false;
        FlyingGameDialogs.instance?.Dia_Success();
    }
}
