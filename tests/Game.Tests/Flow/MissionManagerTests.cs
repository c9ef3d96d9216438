/*
 * Drives a mission through a MissionRig and checks the time scale, panels, scheduled steps and
 * stored preferences that calls on its manager leave behind. Each test builds and disposes its own
 * rig, and stored values a case depends on go in through the callback given to the constructor.
 * Tests that need a running mission call Play first, then act on the manager. Time passes when a
 * test runs the rig, so a delay is checked by stopping just short of it and then just past it.
 */
using Ironshift.Engine.Core;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform;

namespace Ironshift.Game.Tests.Flow;

public class MissionManagerTests
{
    [Fact]
    public void Scene_runs_half_a_second_then_freezes_behind_the_play_button_until_play()
    {
        using var rig = new MissionRig();
        // The two runs bracket the half second: 0.45 s is still short of it, and 0.1 s more makes
        // 0.55 s.
        rig.RunSeconds(0.45f);
        Assert.Equal(1f, rig.TimeScale);
        Assert.False(rig.PlayButton.ActiveSelf);

        rig.RunSeconds(0.1f);
        Assert.Equal(0f, rig.TimeScale);
        Assert.True(rig.PlayButton.ActiveSelf);

        // Frozen: game time stands still however long the player waits.
        float frozenAt = rig.Context.Time.GameTime;
        rig.RunSeconds(3f);
        Assert.Equal(frozenAt, rig.Context.Time.GameTime);

        rig.Manager.StartGame();
        Assert.Equal(1f, rig.TimeScale);
        Assert.True(rig.Manager.GamePlayed);
        Assert.False(rig.Cam.ActiveSelf);
        Assert.True(rig.Obj2.ActiveSelf);
        Assert.True(rig.PauseBtn.ActiveSelf);
        Assert.True(rig.Flyui1.ActiveSelf);   // no helicopter is up, so the ground display shows
        rig.RunSeconds(1f);
        // One second of running must add at least 0.9 s of game time; the tenth left over absorbs
        // frame rounding.
        Assert.True(rig.Context.Time.GameTime > frozenAt + 0.9f);
    }

    [Fact]
    public void Pause_and_resume_report_and_move_the_time_scale()
    {
        using var rig = new MissionRig(c => c.Prefs.SetInt("level_number", 4));
        rig.Play();
        rig.Manager.OnTapPause();
        Assert.Equal(0f, rig.TimeScale);
        Assert.True(rig.PausedPanel.ActiveSelf);
        Assert.False(rig.PauseBtn.ActiveSelf);
        Assert.True(rig.Context.Log.Contains("Analytics: Pause_Level_ 4"));
        // The log line has a space before the level and the event name has an underscore in its
        // place, hence the two underscores before the 4. The pause event must be the last one
        // reported.
        Assert.Equal("level_started_Pause_Level__4", rig.Context.GetService<AnalyticsService>().Events[^1].Event);

        rig.Manager.OnTapResume();
        Assert.Equal(1f, rig.TimeScale);
        Assert.False(rig.PausedPanel.ActiveSelf);
        Assert.True(rig.PauseBtn.ActiveSelf);
    }

    // The rate prompt is offered on the second and fifth alternative-ad cycle only, while the player has
    // declined it at most once and never accepted it; exactly one step is scheduled, five seconds ahead.
    [Theory]
    [InlineData("OnSuccessAfter", 2, 0, 0, "OnSuccessRate", true)]
    [InlineData("OnSuccessAfter", 5, 0, 0, "OnSuccess", false)]
    [InlineData("OnSuccessAfter", 2, 2, 0, "OnSuccess", false)]
    [InlineData("OnSuccessAfterNoNext", 2, 1, 0, "OnSuccessRate", true)]
    [InlineData("OnSuccessAfterNoNext", 5, 0, 0, "OnSuccessRate", false)]
    [InlineData("OnSuccessAfterNoNext", 5, 0, 1, "OnSuccess", false)]
    [InlineData("OnSuccessAfterNoNext", 3, 0, 0, "OnSuccess", false)]
    [InlineData("ShowAltAddsAfter", 2, 0, 0, "OnSuccessRate", true)]
    [InlineData("ShowAltAddsAfter", 2, 0, 1, "ShowAltAdds", false)]
    [InlineData("ShowAltAddsAfter", 5, 1, 0, "OnSuccessRate", false)]
    [InlineData("ShowAltAddsAfter", 5, 2, 0, "ShowAltAdds", false)]
    public void Follow_up_steps_schedule_one_step_five_seconds_ahead(string operation, int addcall, int rateSeen, int rated, string expected, bool rateShowLine)
    {
        using var rig = new MissionRig(c => { c.Prefs.SetInt("RateSeen", rateSeen); c.Prefs.SetInt("Rated", rated); });
        rig.Play();
        var m = rig.Manager;
        // The same cycle leads to different steps by operation: with nothing declined or accepted,
        // 5 gives OnSuccess through OnSuccessAfter() but OnSuccessRate through
        // OnSuccessAfter(true).
        m.addcall = addcall;
        switch (operation)
        {
            case "OnSuccessAfter": m.OnSuccessAfter(); break;
            case "OnSuccessAfterNoNext": m.OnSuccessAfter(true); break;
            default: m.ShowAltAddsAfter(); break;
        }
        // The line belongs to prompts on cycle 2; the rows that reach OnSuccessRate on cycle 5
        // expect none.
        Assert.Equal(rateShowLine ? 1 : 0, rig.LogCount("rateShow"));
        Assert.False(rig.MobileControls.ActiveSelf);
        Assert.False(rig.PauseBtn.ActiveSelf);
        // All three names are checked, so a second step scheduled beside the expected one fails
        // the test too.
        foreach (var step in new[] { "OnSuccessRate", "OnSuccess", "ShowAltAdds" })
            Assert.Equal(step == expected, m.IsInvoking(step));

        rig.RunSeconds(4.9f);
        Assert.True(m.IsInvoking(expected));
        Assert.False(rig.SuccessPanel.ActiveSelf);
        rig.RunSeconds(0.2f);
        // At 5.1 s the step has fired. Asking without a name also proves that it scheduled no
        // follow-up of its own.
        Assert.False(m.IsInvoking());
        if (expected == "OnSuccess") Assert.True(rig.SuccessPanel.ActiveSelf);
        // Running the step moves the cycle on, from 2 to 3 or from 5 to 6 in these rows.
        if (expected == "ShowAltAdds") Assert.Equal(addcall + 1, m.addcall);
        if (expected == "OnSuccessRate") Assert.False(rig.SuccessPanel.ActiveSelf);
    }

    [Fact]
    public void A_decline_counted_at_the_top_of_the_range_stays_there()
    {
        using var rig = new MissionRig(c => c.Prefs.SetInt("RateSeen", int.MaxValue));
        rig.Play();
        // A plain increment here would wrap to int.MinValue, which reads as fewer declines than
        // the limit and would let the prompt come back.
        rig.Manager.OnLater();
        Assert.Equal(int.MaxValue, rig.Context.Prefs.GetInt("RateSeen"));
    }

    [Fact]
    public void Failure_rate_prompt_waits_for_play_and_counts_a_decline()
    {
        using var rig = new MissionRig(c => c.Prefs.SetInt("Rated", 1));
        rig.Play();
        rig.Manager.OnTapPause();
        // Called while paused, so the step is scheduled with game time standing still. With Rated
        // at 1 the log says "rated", where an unrated player gets "rateShow".
        rig.Manager.OnFailRate();
        Assert.True(rig.Context.Log.Contains("rated"));
        rig.RunSeconds(10f);
        Assert.False(rig.FailedPanel.ActiveSelf);   // paused: the scheduled step stands still

        rig.Manager.OnTapResume();
        // None of the 10 s spent paused counted towards the delay, so the full five seconds still
        // have to pass after the resume.
        rig.RunSeconds(5.1f);
        Assert.True(rig.FailedPanel.ActiveSelf);
        // The step counts a decline even though Rated is already 1.
        Assert.Equal(1, rig.Context.Prefs.GetInt("RateSeen"));
        Assert.Equal(0f, rig.TimeScale);
    }

    [Fact]
    public void Accepting_the_prompt_stores_rated_and_fails_at_once()
    {
        using var rig = new MissionRig();
        rig.Play();
        rig.Manager.OnFailRate();
        Assert.True(rig.Context.Log.Contains("rateShow"));
        rig.Manager.OnRated();
        Assert.True(FlyingGameDialogs.rateUsFlag);
        Assert.Equal(1, rig.Context.Prefs.GetInt("Rated"));
        // No time is run after OnRated, so the panel has to open within that call and not through
        // the scheduled step.
        Assert.True(rig.FailedPanel.ActiveSelf);
        Assert.False(rig.MobileControls.ActiveSelf);
    }

    [Fact]
    public void Fail_after_a_delay_runs_on_game_time()
    {
        using var rig = new MissionRig();
        rig.Play();
        rig.Manager.OnFailAfter(2f);
        // 1.9 s is short of the 2 s asked for; the next 0.2 s crosses it.
        rig.RunSeconds(1.9f);
        Assert.False(rig.FailedPanel.ActiveSelf);
        rig.RunSeconds(0.2f);
        Assert.True(rig.FailedPanel.ActiveSelf);
    }

    [Fact]
    public void Closing_the_commercial_break_brings_the_controls_back_only_while_obj1_is_up()
    {
        using var rig = new MissionRig();
        rig.Play();
        var cadd = new GameObject("CommercialBreak");
        rig.Manager.CAdd = cadd;
        // Hidden by hand first, so that controls seen later can only have been brought back by
        // closeCAdds.
        rig.MobileControls.SetActive(false);
        rig.Manager.closeCAdds();   // no obj1: the controls stay hidden
        Assert.False(rig.MobileControls.ActiveSelf);
        Assert.False(cadd.ActiveSelf);
        Assert.True(rig.PauseBtn.ActiveSelf);

        rig.Manager.obj1 = new GameObject("Obj1");
        rig.Manager.closeCAdds();
        Assert.True(rig.MobileControls.ActiveSelf);
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void Quitting_marks_the_store()
    {
        using var rig = new MissionRig();
        rig.Step();
        // Shut down by hand, because the preference has to be read before the using disposes the
        // rig.
        rig.Context.Shutdown();
        Assert.Equal(1, rig.Context.Prefs.GetInt("InventoryStoredToLoad"));
    }
}
