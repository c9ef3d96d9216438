using Ironshift.Engine.Core;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Combat;

/// <summary>
/// Hit points of the player's machine: its death leaves the effect, fails the mission (the failure dialog,
/// unless the success dialog is already up) and hides the machine. It dies once. Every hit that counts is
/// also reported (<see cref="Damaged"/>) for the HUD's hit flash and direction cue.
/// The death is seen before the failure dialog comes up: a machine that goes up in its effect is hidden at once and
/// the dialog waits <see cref="BlastShown"/> seconds of game time; a death that wants to be watched (the robot
/// falling) asks from its "OnDead" receiver for the machine to stay in view (<see cref="ShowDeathFor"/>). A wait
/// stands still while the game is paused. When the wait is over and the rating prompt that a robot's death brings is
/// up, the failure dialog is left to the prompt's answer, which opens it, so the two never stand over each other.
/// </summary>
[FixedName]
public class DamageManager2 : Behaviour
{
    public GameObject? Effect;
    public int HP = 100;
    public PoolObject? objPool;
    public bool unlockL = true;
    public GameObject? LatestHit;

    /// <summary>Seconds of game time the blast of a machine that goes up in its effect is watched before the failure
    /// dialog; 0 opens it at once.</summary>
    public float BlastShown;

    /// <summary>Where the machine is now, when that is not this object (its forms move under it); the death effect
    /// goes there. Null or answering null: this object.</summary>
    public Func<Transform?>? EffectPlace;

    private bool _dead;
    private float _showDeath;
    private bool _failurePending;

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

    [FixedName]
    public virtual void ApplyDamage(DamageRecord record)
    {
        if (HP < 0 || _dead) return;
        LatestHit = record.Owner;
        HP -= record.Damage;
        Damaged?.Invoke(this, record.Owner != null ? record.Owner.Transform.Position : record.Point);
        if (HP <= 0) Dead();
    }

    [FixedName]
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
        // Lost from this moment, unless the mission was already won: a kill landing while the death is watched wins nothing.
        if (FlyingGameDialogs.instance is { diaCalled: false } dialogs) dialogs.OnMachineDown();
        HitPointRules.SpawnEffect(Effect, EffectPlace?.Invoke().OrNull() ?? Transform);
        _showDeath = 0f;
        SendMessage(HitPointRules.OnDead);
        bool keepShown = _showDeath > 0f;
        float wait = keepShown ? _showDeath : BlastShown;
        if (wait > 0f)
        {
            // A delayed call, not a per-frame count: it goes on while the machine is hidden, and waits out a pause.
            _failurePending = true;
            Invoke(nameof(ShowFailure), wait);
            // Nothing is left to steer: the controls go while the death is watched.
            FlyingGameDialogs.instance?.clearUI();
        }
        else ShowFailure();
        if (!keepShown) GameObject.SetActive(false);
    }

    /// <summary>Called while the death is handled ("OnDead"): the machine stays shown and the failure dialog waits
    /// <paramref name="seconds"/>, so the death is seen before it.</summary>
    public void ShowDeathFor(float seconds)
    {
        if (_dead && seconds > _showDeath) _showDeath = seconds;
    }

    /// <summary>True from the death until the failure dialog has been asked for.</summary>
    public bool FailurePending => _failurePending;

    /// <summary>The end of the death: the failure dialog, unless the failure-side rating prompt is up (its answer
    /// opens the dialog).</summary>
    public void ShowFailure()
    {
        _failurePending = false;
        if (RatePrompt.Current is { IsOpen: true, StandsInFor: null }) return;
        FlyingGameDialogs.instance?.Dia_Failed();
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
