using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Combat;

/// <summary>
/// What the three hit-point classes share: the kill goals, the death effect, and the winning bookkeeping.
/// </summary>
public static class HitPointRules
{
    public const string OnDead = "OnDead";
    public const int FirstClearReward = 300;

    /// <summary>Kills that win each level index 0 to 9; no other index is won by kills.</summary>
    public static readonly int[] KillGoals = { 3, 5, 7, 9, 9, 8, 9, 10, 12, 13 };

    /// <summary>True when <paramref name="count"/> kills meet the goal of level <paramref name="level"/>.</summary>
    public static bool MeetsGoal(int level, int count) => (uint)level < (uint)KillGoals.Length && count == KillGoals[level];

    /// <summary>The death effect where <paramref name="at"/> stands: from the shared pool when there is one and
    /// the template carries the pool marker, else a new copy; nothing when no effect is set.</summary>
    public static GameObject? SpawnEffect(GameObject? effect, Transform at)
    {
        if (effect == null) return null;
        var pool = WeaponPool.Shared;
        if (pool != null && effect.GetComponent<PoolObject>() != null) return pool.Take(effect, at.Position, at.Rotation);
        return EngineObject.Instantiate(effect, at.Position, at.Rotation);
    }

    /// <summary>
    /// The next level index after a win. After the last level it stays at <see cref="ProgressKeys.LevelCount"/>:
    /// replaying the last mission (which the scene plays while "level_number" holds 10) does not push the index
    /// or the mode's progress past 10, so a replay never pays again.
    /// </summary>
    public static int AdvanceLevel()
    {
        int n = Saturating.Add(Prefs.GetInt(ProgressKeys.LevelNumber), 1);
        if (n > ProgressKeys.LevelCount) n = ProgressKeys.LevelCount;
        Prefs.SetInt(ProgressKeys.LevelNumber, n);
        return Prefs.GetInt(ProgressKeys.LevelNumber);
    }

    /// <summary>True once the player's machine is down in this mission: a kill after that wins nothing.</summary>
    public static bool MissionLost => FlyingGameDialogs.instance is { MachineDown: true };

    /// <summary>A mission target's win: next level; the mode's progress key rises to open it; 300 coins are paid
    /// for the first win of the mission played, whatever order the missions are won in.</summary>
    public static void WinMission()
    {
        if (MissionLost) return;
        // The level, the mode's progress, the record of paid wins and the pay reach the disk together, or none does.
        using var change = Prefs.Change();
        int won = ProgressKeys.MissionToPlay(Prefs.GetInt(ProgressKeys.LevelNumber));
        int n = AdvanceLevel();
        int mode = Prefs.GetInt(ProgressKeys.SelectMode);
        var key = ProgressKeys.ModeProgress(mode);
        if (key == null) return;
        bool opens = Prefs.GetInt(key) < n;
        // A level outside the missions has no record: it pays when it opens a level, as it always has.
        bool pays = (uint)won < ProgressKeys.LevelCount ? FirstClears.Claim(mode, won) : opens;
        if (opens) Prefs.SetInt(key, n);
        if (pays) Prefs.SetInt(ProgressKeys.Coins, Saturating.Add(Prefs.GetInt(ProgressKeys.Coins), FirstClearReward));
    }

    /// <summary>The plain and player hit points' win: next level and the day mode's progress, no coins.</summary>
    public static void WinPlain()
    {
        if (MissionLost) return;
        using var change = Prefs.Change();
        int n = AdvanceLevel();
        if (Prefs.GetInt(ProgressKeys.Compare) < n) Prefs.SetInt(ProgressKeys.Compare, n);
    }
}
