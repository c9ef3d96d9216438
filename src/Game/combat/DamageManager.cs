using Ironshift.Engine.Core;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Combat;

/// <summary>
/// Hit points of a mission target (enemy helicopter, robot, bike, traffic car). Its death counts a kill on the
/// dialogs controller, leaves the death effect, wins the mission on the kill that meets the level's goal and
/// removes the object. A target dies once: hits after its death, in the same frame or later, do nothing.
/// </summary>
[FixedName]
public class DamageManager : Behaviour
{
    public GameObject? Effect;
    public int HP = 100;
    public PoolObject? objPool;
    public bool unlockL = true;
    public GameObject? LatestHit;

    private bool _dead;

    /// <summary>True once the death steps have run.</summary>
    public bool IsDead => _dead;

    /// <summary>Hit points the object started with (for a health bar).</summary>
    public int StartHP { get; set; } = 100;

    /// <summary>Raised on every hit that counted (after the hit points changed).</summary>
    public event Action<DamageManager>? Damaged;

    /// <summary>Every mission target's counted hits in the running game, for the HUD's hit marker.</summary>
    public static event Action<DamageManager>? AnyHit
    {
        add => Listeners.Hit += value;
        remove => Listeners.Hit -= value;
    }

    /// <summary>Every mission target's death in the running game, for the HUD's kill cue.</summary>
    public static event Action<DamageManager>? AnyDeath
    {
        add => Listeners.Death += value;
        remove => Listeners.Death -= value;
    }

    // Kept with the game (its context), not the thread: a HUD of an earlier game on this thread that was never
    // taken down neither hears this game's hits nor stays alive through them.
    private sealed class AnyTargetListeners : EngineService
    {
        public Action<DamageManager>? Hit, Death;
    }

    private static AnyTargetListeners Listeners => EngineContext.Require.GetService<AnyTargetListeners>();
    private static AnyTargetListeners? ListenersIfAny => EngineContext.Current?.TryGetService<AnyTargetListeners>();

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
        Take(record.Damage);
    }

    [FixedName]
    public virtual void ApplyDamage(int damage)
    {
        if (HP < 0 || _dead) return;
        Take(damage);
    }

    private void Take(int damage)
    {
        HP -= damage;
        Damaged?.Invoke(this);
        ListenersIfAny?.Hit?.Invoke(this);
        if (HP <= 0) Dead();
    }

    public void Dead()
    {
        if (_dead) return;
        _dead = true;
        var dialogs = FlyingGameDialogs.instance;
        int count = 0, num = 0;
        if (dialogs != null)
        {
            count = ++dialogs.count;
            num = dialogs.Num;
            Log.Info("Counter" + NumberText.Of(count));
            Log.Info("Counter" + NumberText.Of(num));
        }
        if (Effect != null)
        {
            Log.Info("Dead done");
            HitPointRules.SpawnEffect(Effect, Transform);
        }
        SendMessage(HitPointRules.OnDead);
        ListenersIfAny?.Death?.Invoke(this);
        if (dialogs != null)
        {
            Log.Info("num value" + NumberText.Of(num) + "count value" + NumberText.Of(count));
            if (num == 0 && count == 3)
            {
                Success();
                Log.Info("Dead one robot this time");
            }
            else if (num >= 1 && num <= 9 && HitPointRules.MeetsGoal(num, count)) Success();
        }
        Destroy(GameObject);
    }

    public void Success()
    {
        // The win and what the success dialog stores reach the disk in one write.
        using var change = Prefs.Change();
        if (unlockL) HitPointRules.WinMission();
        unlockL = false;
        FlyingGameDialogs.instance?.Dia_Success();
    }

    public void NowComplete() => Success();
}
