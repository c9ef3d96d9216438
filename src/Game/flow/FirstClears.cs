using Ironshift.Engine.Core;

namespace Ironshift.Game.Flow;

/// <summary>
/// Which missions of each mode have paid their first win: one bit per mission under the mode's own key
/// ("PaidClears", "PaidClears1", "PaidClears2"). The mode's progress key says how far the mode is open; this record
/// says what has been paid, so a mission won out of order still pays its first win, once. A store written before
/// the record existed counts every mission below the mode's progress as paid: those were won to open the next.
/// </summary>
public static class FirstClears
{
    /// <summary>True when mission <paramref name="level"/> of <paramref name="mode"/> has paid its first win.</summary>
    public static bool Paid(int mode, int level)
    {
        var key = ProgressKeys.PaidClearsOf(mode);
        if (key == null || (uint)level >= ProgressKeys.LevelCount) return false;
        return (Record(mode, key) & (1 << level)) != 0;
    }

    /// <summary>Records the first win of mission <paramref name="level"/> of <paramref name="mode"/>; false when it
    /// was paid before (or names no mission), true when it pays now.</summary>
    public static bool Claim(int mode, int level)
    {
        var key = ProgressKeys.PaidClearsOf(mode);
        if (key == null || (uint)level >= ProgressKeys.LevelCount) return false;
        int paid = Record(mode, key);
        if ((paid & (1 << level)) != 0) return false;
        Prefs.SetInt(key, paid | (1 << level));
        return true;
    }

    private static int Record(int mode, string key)
    {
        if (Prefs.HasKey(key)) return Prefs.GetInt(key);
        int progress = Math.Clamp(Prefs.GetInt(ProgressKeys.ModeProgress(mode)!), 0, ProgressKeys.LevelCount);
        return (1 << progress) - 1;
    }
}
