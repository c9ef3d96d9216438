/*
 * Condenses run rows into a markdown table, merging the seeds of each mode, level, machine and
 * skill into one line.
 */
using System.Globalization;
using System.Text;

namespace Ironshift.Playtest;

/// <summary>The table in short: per mode, level and skill, the wins, the mean time and armour left of the runs.</summary>
public static class Summary
{
    public static string Table(IReadOnlyList<RunResult> rows)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("| mode | level | machine | skill | won | mean s | armour left % | hits by gunship/hunter/robot/bike |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|");
        // Groups come out in order of first appearance, so the lines follow the order of the rows
        // passed in.
        foreach (var g in rows.GroupBy(r => (r.Mode, r.Level, r.Machine, r.Skill)))
        {
            var list = g.ToList();
            // Hits are totals over the group, not means: three seeds with 4, 0 and 5 show 9. The
            // index follows RunResult.Kinds, which the heading's gunship/hunter/robot/bike must
            // match.
            var hits = Enumerable.Range(0, RunResult.Kinds.Length).Select(k => list.Sum(r => r.HitsTaken[k]).ToString(c));
            sb.Append("| ").Append(g.Key.Mode).Append(" | ").Append(g.Key.Level).Append(" | ").Append(g.Key.Machine).Append(" | ")
              .Append(g.Key.Skill).Append(" | ").Append(list.Count(r => r.Won)).Append('/').Append(list.Count)
              .Append(" | ").Append(list.Average(r => r.Seconds).ToString("0", c))
              .Append(" | ").Append(list.Average(r => r.ArmourLeftPercent).ToString("0", c))
              .Append(" | ").Append(string.Join('/', hits)).AppendLine(" |");
        }
        return sb.ToString();
    }
}
