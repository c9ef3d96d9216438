/*
 * Checks the mission countdown: its display, its single failure at zero, and how pausing, retrying
 * and untimed levels affect it. Rigs are built with withTimer: true, which is why Timer and
 * TimerText are used without null checks. The stored level_number picks the limit from the timer's
 * table, so it is set before the rig is built. The time-over flag is static and is read through
 * the class, while the countdown itself belongs to the rig's timer.
 */
using Ironshift.Engine.Core;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Tests.Flow;

public class MissionTimerTests
{
    /// <summary>
    /// Both parts are cut down and not rounded, so 59.6 reads 00:59. A single 0 goes before the
    /// minutes: 125 is 2 * 60 + 5 and reads 02:05, while 600 gives 010:00. Values below zero read
    /// as zero.
    /// </summary>
    [Theory]
    [InlineData(125f, "02:05")]
    [InlineData(59.6f, "00:59")]
    [InlineData(9.2f, "00:09")]
    [InlineData(0.4f, "00:00")]
    [InlineData(600f, "010:00")]
    [InlineData(0f, "00:00")]
    [InlineData(-0.2f, "00:00")]
    public void The_display_reads_minutes_and_seconds(float remaining, string shown) =>
        Assert.Equal(shown, FlyingTimeController.Format(remaining));

    [Fact]
    public void Ten_minutes_of_play_fail_the_mission_once_and_the_display_stays_at_zero()
    {
        using var rig = new MissionRig(c => c.Prefs.SetInt("level_number", 1), withTimer: true);
        rig.Step();
        Assert.Equal("010:00", rig.TimerText!.Value);
        rig.Step();
        // One more frame takes only a fraction of a second off 600, but cutting the fraction
        // already drops the display to 09:59.
        Assert.Equal("09:59", rig.TimerText.Value);
        rig.Play();

        // At 60 frames a second this bound allows 610 s, ten more than the limit, so a countdown
        // that never ends cannot hang the test.
        rig.Host.RunUntil(() => FlyingTimeController.isTimeOver, 60 * 610);
        Assert.True(rig.FailedPanel.ActiveSelf);
        Assert.Equal(0f, rig.TimeScale);
        rig.Manager.StartGame();   // even if play went on, the failure is not asked for again
        rig.RunSeconds(2f);
        Assert.Equal("00:00", rig.TimerText.Value);
        Assert.Equal(1, rig.Context.Log.Count("Analytics: Fail_Level_ 1"));
    }

    [Fact]
    public void Starting_the_retry_time_arms_the_failure_again()
    {
        using var rig = new MissionRig(c => c.Prefs.SetInt("level_number", 12), withTimer: true);
        rig.Play();
        rig.Host.RunUntil(() => FlyingTimeController.isTimeOver, 60 * 30);
        Assert.Equal(1, rig.Context.Log.Count("Analytics: Fail_Level_ 12"));

        rig.Timer!.starton_failtime();
        Assert.False(FlyingTimeController.isTimeOver);
        // The failure froze the time scale, so play has to be set going again before the new
        // countdown can move.
        rig.Manager.StartGame();
        rig.Step();
        // The full ten minutes would read 010:00, six characters; the retry time of ten seconds
        // takes five.
        Assert.Equal("010:00".Length - 1, rig.TimerText!.Value.Length);
        Assert.Equal("00:10", rig.TimerText.Value);
        rig.RunSeconds(9.9f);
        Assert.False(FlyingTimeController.isTimeOver);
        rig.RunSeconds(0.2f);
        Assert.True(FlyingTimeController.isTimeOver);
        Assert.Equal(2, rig.Context.Log.Count("Analytics: Fail_Level_ 12"));
    }

    [Fact]
    public void Pausing_holds_the_countdown_and_resuming_goes_on_from_the_same_value()
    {
        using var rig = new MissionRig(c => c.Prefs.SetInt("level_number", 0), withTimer: true);
        rig.Play();
        rig.RunSeconds(3f);
        rig.Manager.OnTapPause();
        // Runs one frame after the pause, so the value and the display have settled before they
        // are noted.
        rig.Step();
        float held = rig.Timer!.timeToCompleteLevel;
        string shown = rig.TimerText!.Value;
        rig.RunSeconds(20f);
        Assert.Equal(held, rig.Timer.timeToCompleteLevel);
        Assert.Equal(shown, rig.TimerText.Value);
        rig.Manager.OnTapResume();
        rig.RunSeconds(1f);
        Assert.InRange(rig.Timer.timeToCompleteLevel, held - 1.05f, held - 0.95f);
    }

    [Theory]
    [InlineData(13)]   // past the default table
    [InlineData(3)]    // a level the scene leaves untimed
    public void A_level_without_a_limit_runs_no_countdown(int level)
    {
        using var rig = new MissionRig(c => c.Prefs.SetInt("level_number", level), withTimer: true);
        // Makes level 3 untimed before the mission plays. Level 13 lies past the table, so this
        // entry has no bearing on it.
        rig.Timer!.timeToCompleteLevels[3] = 0;
        rig.Play();
        rig.RunSeconds(5f);
        Assert.False(rig.Timer.IsCounting);
        Assert.False(rig.TimerText!.GameObject.ActiveSelf);
        Assert.False(FlyingTimeController.isTimeOver);
        Assert.False(rig.FailedPanel.ActiveSelf);
    }

    [Fact]
    public void Delay_fails_after_the_given_game_time_and_ok_freezes_behind_its_panel()
    {
        using var rig = new MissionRig(withTimer: true);
        var panel = new GameObject("HintPanel");
        panel.SetActive(false);
        var radar = new GameObject("Radar");
        rig.Timer!.PanelOnHoja = panel;
        rig.Timer.RadarOFFHoja = radar;
        rig.Play();
        // The coroutine is started by its name in a string, so the compiler will not catch a
        // renamed Delay.
        rig.Timer.StartCoroutine("Delay", 1.5f);
        rig.RunSeconds(1.4f);
        Assert.False(rig.FailedPanel.ActiveSelf);
        rig.RunSeconds(0.2f);
        Assert.True(rig.FailedPanel.ActiveSelf);

        rig.Timer.ok();
        Assert.True(panel.ActiveSelf);
        Assert.False(radar.ActiveSelf);
        Assert.Equal(0f, rig.TimeScale);
    }
}
