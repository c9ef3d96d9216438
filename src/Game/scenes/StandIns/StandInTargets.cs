using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform;

namespace Ironshift.Game.Scenes.StandIns;

/// <summary>
/// Stand-in for the weapons and hit points until combat lands: pressing fire ("GroundPunch") while an enemy
/// stand-in is ahead destroys it, counts the kill on the dialogs controller and, on the kill that meets the
/// level's goal, records the win the way a mission target does (next level, mode progress, first-clear coins)
/// and opens the success dialog. Sits on the player stand-in.
/// </summary>
public class StandInTargets : Behaviour
{
    public const string EnemyTag = "Enemy";
    public const int FirstClearReward = 300;

    /// <summary>Kills that win each level index; other indices are never won by kills.</summary>
    public List<int> KillGoals = new();

    /// <summary>How far ahead a target can be hit, in metres.</summary>
    public float Range = 90f;

    /// <summary>How far off the facing direction (horizontally) a target may be, in degrees.</summary>
    public float ConeDegrees = 25f;

    /// <summary>Spawned where a target dies (may be empty).</summary>
    public GameObject? Effect;

    /// <summary>Seconds the spawned effect stays.</summary>
    public float EffectSeconds = 2f;

    /// <summary>Played through this object's audio source on every kill (may be empty).</summary>
    public AudioClip? KillSound;

    private readonly TaggedObjects _enemies = new(EnemyTag);
    private bool _won;

    protected override void Update()
    {
        if (Ironshift.Game.Platform.Controls.OnScreenInput.GetButtonDown(GameBindings.GroundPunch)) Fire();
    }

    /// <summary>Fires at the enemy ahead, if any (the on-screen fire button calls this too).</summary>
    public void Fire()
    {
        if (Time.TimeScale <= 0f) return;
        var target = FindTargetAhead();
        if (target != null) Kill(target);
    }

    /// <summary>The nearest enemy stand-in within range and inside the cone in front, or null.</summary>
    public GameObject? FindTargetAhead()
    {
        var from = Transform.Position;
        var forward = Transform.Forward;
        var flatForward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z) + new Vector3(0f, 0f, 1e-6f));
        float cosCone = MathF.Cos(ConeDegrees * MathF.PI / 180f);
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        var found = _enemies.Refresh();
        for (int i = 0; i < found.Count; i++)
        {
            var e = found[i];
            if (e == null) continue;
            var to = e.Transform.Position - from;
            float distance = to.Length();
            if (distance > Range || distance >= bestDistance) continue;
            var flat = new Vector3(to.X, 0f, to.Z);
            if (flat.LengthSquared() < 1e-6f || Vector3.Dot(Vector3.Normalize(flat), flatForward) < cosCone) continue;
            best = e;
            bestDistance = distance;
        }
        return best;
    }

    public void Kill(GameObject target)
    {
        var dialogs = FlyingGameDialogs.instance;
        if (target == null || dialogs == null) return;
        if (Effect != null)
        {
            var fx = Instantiate(Effect, target.Transform.Position, target.Transform.Rotation);
            Destroy(fx, EffectSeconds);
        }
        Destroy(target);
        if (KillSound != null) GetComponent<AudioSource>()?.PlayOneShot(KillSound);
        dialogs.count++;
        Log.Info("Counter" + NumberText.Of(dialogs.count));
        int level = dialogs.Num;
        if (!_won && (uint)level < (uint)KillGoals.Count && dialogs.count == KillGoals[level]) Win(dialogs);
    }

    /// <summary>The win bookkeeping: next level, the mode's progress only rises, coins on a first clear.</summary>
    private void Win(FlyingGameDialogs dialogs)
    {
        _won = true;
        int next = Prefs.GetInt(ProgressKeys.LevelNumber) + 1;
        Prefs.SetInt(ProgressKeys.LevelNumber, next);
        var progressKey = ProgressKeys.ModeProgress(Prefs.GetInt(ProgressKeys.SelectMode));
        if (progressKey != null && Prefs.GetInt(progressKey) < next)
        {
            Prefs.SetInt(progressKey, next);
            Prefs.SetInt(ProgressKeys.Coins, Prefs.GetInt(ProgressKeys.Coins) + FirstClearReward);
        }
        dialogs.Dia_Success();
    }
}
