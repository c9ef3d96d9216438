/*
 * Plays missions in a MissionRig and wins them by reporting fresh targets dead, then reads the
 * success panel, the log and the stored values. The rig's callback sets those values before Play:
 * "selectmode" is the mode, "level_number" the level, and "compare", "compare1" or "compare2" the
 * progress of that mode. A win moves the level on, and when the level was not yet cleared it also
 * raises the mode's progress and pays 300 coins. The tests go through the goals, first wins,
 * replays and the limits of the level and coin ranges.
 */
using Ironshift.Engine.Core;
using Ironshift.Game.Combat;
using Xunit;

namespace Ironshift.Game.Tests.Combat;

public class KillGoalTests
{
    /// <summary>
    /// Reports n new targets dead without any damage being dealt. The mission's count carries over
    /// between calls, so Kill(goal - 1) followed by Kill(1) meets the goal exactly.
    /// </summary>
    private static void Kill(int n)
    {
        for (int i = 0; i < n; i++) new GameObject("T" + i).AddComponent<DamageManager>().Dead();
    }

    /// <summary>
    /// Level, then the kills that win it. The goals do not rise at every level: level 4 takes 9 and
    /// level 5 takes 8.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 5)]
    [InlineData(2, 7)]
    [InlineData(3, 9)]
    [InlineData(4, 9)]
    [InlineData(5, 8)]
    [InlineData(6, 9)]
    [InlineData(7, 10)]
    [InlineData(8, 12)]
    [InlineData(9, 13)]
    public void The_kill_that_meets_the_goal_wins_and_not_one_before(int level, int goal)
    {
        using var rig = new MissionRig(c => c.Prefs.SetInt("level_number", level));
        rig.Play();
        Kill(goal - 1);
        Assert.False(rig.SuccessPanel.ActiveSelf);
        Kill(1);
        Assert.True(rig.SuccessPanel.ActiveSelf);
        Assert.Equal(level + 1, rig.Context.Prefs.GetInt("level_number"));
    }

    [Fact]
    public void Level_zero_logs_its_line_after_the_win_and_a_fourth_kill_wins_nothing_more()
    {
        using var rig = new MissionRig();
        rig.Play();
        Kill(3);
        // Logged once over three kills, so the first two must not write it.
        Assert.Equal(1, rig.LogCount("Dead one robot this time"));
        Assert.Equal(1, rig.LogCount("num value0count value3"));
        Kill(1);
        // The level would read 2 if the kill after the win were counted as another win.
        Assert.Equal(1, rig.Context.Prefs.GetInt("level_number"));
        Assert.Equal(1, rig.LogCount("Here is succes function"));
    }

    [Theory]
    [InlineData(0, "compare")]
    [InlineData(1, "compare1")]
    [InlineData(2, "compare2")]
    public void A_first_clear_opens_the_next_level_of_its_mode_and_pays_once(int mode, string key)
    {
        // Progress equal to the level, here 2 and 2, is what makes this a first clear. Level 2
        // needs seven kills, so six leave the mission one short.
        using (var rig = new MissionRig(c => { c.Prefs.SetInt("selectmode", mode); c.Prefs.SetInt("level_number", 2); c.Prefs.SetInt(key, 2); c.Prefs.SetInt("Coins", 40); }))
        {
            rig.Play();
            Kill(6);
            // Read just before the winning kill, so that the difference holds the win's writes and
            // not those of the earlier kills.
            long commits = rig.Context.Prefs.Commits;
            Kill(1);
            Assert.Equal(3, rig.Context.Prefs.GetInt("level_number"));
            Assert.Equal(3, rig.Context.Prefs.GetInt(key));
            Assert.Equal(340, rig.Context.Prefs.GetInt("Coins"));
            Assert.Equal(commits + 1, rig.Context.Prefs.Commits);          // the whole win in one write
            // The other modes' progress is untouched.
            foreach (var other in new[] { "compare", "compare1", "compare2" })
                if (other != key) Assert.Equal(0, rig.Context.Prefs.GetInt(other));
        }
        // The replay: the level advances again, nothing opens, nothing is paid.
        using var replay = new MissionRig(c => { c.Prefs.SetInt("selectmode", mode); c.Prefs.SetInt("level_number", 2); c.Prefs.SetInt(key, 3); c.Prefs.SetInt("Coins", 340); });
        replay.Play();
        Kill(7);
        Assert.Equal(3, replay.Context.Prefs.GetInt("level_number"));
        Assert.Equal(3, replay.Context.Prefs.GetInt(key));
        Assert.Equal(340, replay.Context.Prefs.GetInt("Coins"));
    }

    /// <summary>
    /// Coins before and after a reward of 300. From 100 below the top the sum would overflow and is
    /// held at the top; from 300 below it fits exactly. A negative balance is simply added to: -500
    /// becomes -200.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 100, int.MaxValue)]
    [InlineData(int.MaxValue - 300, int.MaxValue)]
    [InlineData(-500, -200)]
    public void A_first_clear_near_the_top_of_the_coin_range_stops_at_the_top_instead_of_turning_negative(int coins, int expected)
    {
        using var rig = new MissionRig(c => { c.Prefs.SetInt("level_number", 0); c.Prefs.SetInt("Coins", coins); });
        rig.Play();
        Kill(3);
        // Shows that the win did count as a first clear, so the coins were held back by the limit
        // and not by a missing reward.
        Assert.Equal(1, rig.Context.Prefs.GetInt("compare"));
        Assert.Equal(expected, rig.Context.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void Winning_the_last_level_stores_ten_and_replaying_it_stays_at_ten_and_pays_nothing()
    {
        // Levels run from 0 to 9, so a stored 10 means that the last one has been won.
        using (var rig = new MissionRig(c => { c.Prefs.SetInt("level_number", 9); c.Prefs.SetInt("compare", 9); }))
        {
            rig.Play();
            Kill(13);
            Assert.Equal(10, rig.Context.Prefs.GetInt("level_number"));
            Assert.Equal(10, rig.Context.Prefs.GetInt("compare"));
            Assert.Equal(300, rig.Context.Prefs.GetInt("Coins"));
        }
        // RESTART after the last win: the last mission plays again, with its goal.
        using var again = new MissionRig(c => { c.Prefs.SetInt("level_number", 10); c.Prefs.SetInt("compare", 10); c.Prefs.SetInt("Coins", 300); });
        again.Play();
        // The stored 10 has no mission of its own: it plays mission 9 with that mission's text and
        // goal of 13.
        Assert.Equal(9, again.Dialogs.Num);
        Assert.False(string.IsNullOrEmpty(again.Statement.Value));
        Kill(13);
        Assert.True(again.SuccessPanel.ActiveSelf);
        Assert.Equal(10, again.Context.Prefs.GetInt("level_number"));
        Assert.Equal(10, again.Context.Prefs.GetInt("compare"));
        Assert.Equal(300, again.Context.Prefs.GetInt("Coins"));
    }

    /// <summary>
    /// DamageManager1 raises "compare" even though mode 2 is selected, and "compare2" stays at 0.
    /// </summary>
    [Fact]
    public void The_plain_classes_success_raises_the_day_progress_whatever_the_mode_and_pays_nothing()
    {
        using var rig = new MissionRig(c => { c.Prefs.SetInt("selectmode", 2); c.Prefs.SetInt("level_number", 4); });
        rig.Play();
        var plain = new GameObject("Plain").AddComponent<DamageManager1>();
        plain.Success();
        // The second call must change nothing: the level goes from 4 to 5 once and not on to 6.
        plain.Success();
        Assert.Equal(5, rig.Context.Prefs.GetInt("level_number"));
        Assert.Equal(5, rig.Context.Prefs.GetInt("compare"));
        Assert.Equal(0, rig.Context.Prefs.GetInt("compare2"));
        Assert.Equal(0, rig.Context.Prefs.GetInt("Coins"));
        Assert.True(rig.SuccessPanel.ActiveSelf);
    }
}
