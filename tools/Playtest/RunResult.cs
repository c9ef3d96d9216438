/*
 * Counts what happens in a run and carries the result to and from a CSV row. Observe is called
 * each frame until it finds the player's health and subscribes to the damage and death events;
 * those fill the counters, and Result turns them into a RunResult. Header, Row and Parse share one
 * column order, so a change to one needs the same change in the others.
 */
using System.Globalization;
using System.Text;
using Ironshift.Engine.Core;
using Ironshift.Game.Combat;
using Ironshift.Game.Scenes;

namespace Ironshift.Playtest;

/// <summary>One row of the playtest table.</summary>
public sealed record RunResult(
    int Mode, int Level, int Machine, string Skill, int Seed, bool Won, float Seconds, float ArmourLeftPercent,
    int[] Kills, int[] HitsTaken, int FormChanges, bool Finished)
{
    /// <summary>
    /// The order sets both the array indexes and the column order. Other is absent, so looking it
    /// up gives -1.
    /// </summary>
    public static readonly EnemyKind[] Kinds = { EnemyKind.Gunship, EnemyKind.Hunter, EnemyKind.Robot, EnemyKind.Bike };

    public static string Header
    {
        get
        {
            var sb = new StringBuilder("mode,level,machine,skill,seed,result,seconds,armour_left_percent");
            foreach (var k in Kinds) sb.Append(",kills_").Append(k.ToString().ToLowerInvariant());
            sb.Append(",kills_traffic");
            foreach (var k in Kinds) sb.Append(",hits_by_").Append(k.ToString().ToLowerInvariant());
            sb.Append(",form_changes");
            return sb.ToString();
        }
    }

    /// <summary>
    /// Finished has no column: a run that was given up reads "lost". Invariant formatting keeps a
    /// decimal comma from splitting a field.
    /// </summary>
    public string Row()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(Mode).Append(',').Append(Level).Append(',').Append(Machine).Append(',').Append(Skill).Append(',').Append(Seed)
          .Append(',').Append(Won ? "won" : "lost").Append(',').Append(Seconds.ToString("0.0", c))
          .Append(',').Append(ArmourLeftPercent.ToString("0.0", c));
        foreach (var k in Kills) sb.Append(',').Append(k);
        foreach (var h in HitsTaken) sb.Append(',').Append(h);
        sb.Append(',').Append(FormChanges);
        return sb.ToString();
    }

    public static RunResult Parse(string row)
    {
        var f = row.Split(',');
        var c = CultureInfo.InvariantCulture;
        int n = Kinds.Length;
        // With four kinds, fields 8 to 12 are kills (traffic last), 13 to 16 hits and 17 the form
        // changes. Finished comes back true whatever the run was.
        return new RunResult(int.Parse(f[0], c), int.Parse(f[1], c), int.Parse(f[2], c), f[3], int.Parse(f[4], c), f[5] == "won",
            float.Parse(f[6], c), float.Parse(f[7], c),
            f.Skip(8).Take(n + 1).Select(x => int.Parse(x, c)).ToArray(),
            f.Skip(9 + n).Take(n).Select(x => int.Parse(x, c)).ToArray(),
            int.Parse(f[9 + 2 * n], c), true);
    }
}

/// <summary>What the table records of a run, counted from the game as it plays (not what the bot sees): kills of
/// each kind (traffic last), hits the machine took from each kind, and the armour at the end.</summary>
internal sealed class RunTally
{
    private readonly int[] _kills = new int[RunResult.Kinds.Length + 1];
    private readonly int[] _hits = new int[RunResult.Kinds.Length];
    private bool _hooked;
    private DamageManager2? _health;

    public void Observe(PlayerView view)
    {
        // Subscribing twice would count each event twice.
        if (_hooked) return;
        var combat = EngineObject.FindObjectOfType<PlayerCombat>(true);
        if (combat?.Health is not { } health) return;
        _hooked = true;
        _health = health;
        health.Damaged += (hp, _) => Count(_hits, hp.LatestHit?.Name, traffic: false);
        DamageManager.AnyDeath += dm => Count(_kills, dm.GameObject.Name, traffic: true);
    }

    /// <summary>
    /// A hunter's name adds to index 1. Unlisted or null names go to the last slot for kills; for
    /// hits they are dropped, as the last slot there belongs to bikes.
    /// </summary>
    private static void Count(int[] into, string? name, bool traffic)
    {
        var kind = PlayerView.KindOf(name ?? "");
        int i = Array.IndexOf(RunResult.Kinds, kind);
        if (i >= 0) into[i]++;
        else if (traffic) into[^1]++;
    }

    public RunResult Result(RunPlan plan, (bool Won, float Seconds, bool Finished) outcome, int formChanges)
    {
        // Health below zero counts as 0, and so does a run whose health was never found; 150 of
        // 600 gives 25.
        float armour = _health != null && _health.StartHP > 0 ? 100f * Math.Max(0, _health.HP) / _health.StartHP : 0f;
        return new RunResult(plan.Mode, plan.Level, plan.Machine, plan.Skill.Name, plan.Seed, outcome.Won, outcome.Seconds,
            armour, (int[])_kills.Clone(), (int[])_hits.Clone(), formChanges, outcome.Finished);
    }
}
