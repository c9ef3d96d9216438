/*
 * Checks the level selection scene: which levels and modes are open, how a pick leads to the
 * mission, and how the level buttons slide in and out. The first class sets the stored progress
 * before the scene loads, then reads Level_Selectors and its three button lists. The second works
 * on the day page's LevelSelectionHandler, which starts its animation once the page is shown, so
 * its timings are set before that. Positions are compared with the handler's InPlace and OutRight,
 * and times are chosen to fall just before or after a move is due.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.UI;
using Ironshift.Game.Menus;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.Menus;

public class LevelSelectionTests
{
    /// <summary>
    /// One key for each mode: compare for day, compare1 for night and compare2 for snow.
    /// </summary>
    private static MenuRig Levels(int day = 0, int night = 0, int snow = 0) => new MenuRig(c =>
    {
        c.Prefs.SetInt("compare", day);
        c.Prefs.SetInt("compare1", night);
        c.Prefs.SetInt("compare2", snow);
    }).Load(MenuData.LevelSelectionScene);

    /// <summary>
    /// Counts the open buttons but does not say which ones they are.
    /// </summary>
    private static int Open(List<Button> buttons) => buttons.Count(b => b.Interactable);

    /// <summary>
    /// Progress n opens n + 1 levels: 2 opens three, -1 opens none, and 10 still opens ten because
    /// there are no more. The first lock is closed at day progress 1 and lifted at 2; the second is
    /// closed at night progress 4 and lifted in the row with 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 1, 1, true, true)]
    [InlineData(1, 0, 0, 2, 1, 1, true, true)]
    [InlineData(2, 0, 0, 3, 1, 1, false, true)]
    [InlineData(2, 4, 0, 3, 5, 1, false, true)]
    [InlineData(2, 5, 3, 3, 6, 4, false, false)]
    [InlineData(10, 10, 10, 10, 10, 10, false, false)]
    [InlineData(-1, 0, 0, 0, 1, 1, true, true)]
    public void The_progress_keys_open_their_levels_and_lift_the_mode_locks(int day, int night, int snow,
        int openDay, int openNight, int openSnow, bool lock1, bool lock2)
    {
        using var rig = Levels(day, night, snow);
        var s = rig.Find<Level_Selectors>();
        Assert.Equal(openDay, Open(s.LevelNumDay));
        Assert.Equal(openNight, Open(s.LevelNumNight));
        Assert.Equal(openSnow, Open(s.LevelNumSnow));
        Assert.Equal(lock1, s.Lock1!.ActiveSelf);
        Assert.Equal(lock2, s.Lock2!.ActiveSelf);
        // A locked mode card takes no press; an open one does.
        Assert.Equal(!lock1, rig.Get<Button>("ModeNIGHTButton").Interactable);
        Assert.Equal(!lock2, rig.Get<Button>("ModeSNOWButton").Interactable);
    }

    [Fact]
    public void Picking_level_4_stores_it_and_loads_the_mission_after_five_seconds()
    {
        using var rig = Levels(day: 6);
        rig.Click("ModeDAYButton");
        Assert.Equal(0, rig.Pref("selectmode"));
        Assert.Equal(1, rig.Events("Mission_Selected_", "0"));
        var s = rig.Find<Level_Selectors>();
        s.LevelSelection(4);
        Assert.Equal(4, rig.Pref("level_number"));
        Assert.Equal(1, rig.Events("Started_Level_", "4"));
        Assert.True(s.LoadingPanel!.ActiveSelf);
        Assert.False(s.LevelPanel!.ActiveSelf);
        // 4.9 s and then 5.1 s in total lie on either side of the five-second wait.
        rig.RunSeconds(4.9f);
        Assert.Equal(MenuData.LevelSelectionScene, rig.Scene);
        rig.RunSeconds(0.2f);
        Assert.Equal("GamePlay_New", rig.Scene);
    }

    [Fact]
    public void Night_and_snow_hide_their_messages_four_seconds_later_day_hides_nothing()
    {
        using var rig = Levels(day: 2, night: 5);
        var s = rig.Find<Level_Selectors>();
        s.ModeSelect(0);
        // Five seconds is longer than the four-second delay, so messages hidden by day mode would
        // be gone by now.
        rig.RunSeconds(5f);
        Assert.True(s.msg1!.ActiveSelf);
        Assert.True(s.msg2!.ActiveSelf);
        s.ModeSelect(2);
        rig.RunSeconds(3.9f);
        Assert.True(s.msg2.ActiveSelf);
        rig.RunSeconds(0.2f);
        Assert.False(s.msg1.ActiveSelf);
        Assert.False(s.msg2.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Unlock_levels_opens_the_current_modes_inner_buttons_and_hides_their_lock_marks(int mode)
    {
        using var rig = Levels();
        var s = rig.Find<Level_Selectors>();
        // Two different limits, so using the wrong one shows: day reads the first, night and snow
        // the second.
        s.numberunlocklvel = 3;
        s.numberunlocklvel1 = 6;
        rig.Context.Prefs.SetInt("selectmode", mode);
        s.UnlockLevels();
        var list = mode == 0 ? s.LevelNumDay : mode == 1 ? s.LevelNumNight : s.LevelNumSnow;
        int upTo = mode == 0 ? 3 : 6;
        for (int i = 0; i < list.Count; i++)
        {
            // Each list entry holds an inner button, which in turn holds its lock mark at the same
            // child position. The limit is inclusive, so 3 opens entries 0 to 3.
            var inner = list[i].Transform.GetChild(Level_Selectors.LayoutChild);
            Assert.Equal(i <= upTo, inner.GameObject.GetComponent<Button>()!.Interactable);
            Assert.Equal(i > upTo, inner.GetChild(Level_Selectors.LayoutChild).GameObject.ActiveSelf);
        }
        // The other modes stay as they were.
        var other = mode == 0 ? s.LevelNumSnow : s.LevelNumDay;
        // Entry 1 lies within both limits, so it would be open if the wrong list had been
        // unlocked.
        Assert.False(other[1].Transform.GetChild(Level_Selectors.LayoutChild).GameObject.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void Back_reports_and_returns_to_the_machine_selection()
    {
        using var rig = Levels();
        rig.Click("BackButton");
        Assert.Equal(1, rig.Events("PlayerSelection", "_Back"));
        Assert.Equal(MenuData.PlayerSelectionScene, rig.Scene);
    }

    [Fact]
    public void Back_from_a_level_page_returns_to_the_modes_first()
    {
        using var rig = Levels();
        rig.Click("ModeDAYButton");
        Assert.True(rig.Shows("LevelPageDAY"));
        rig.Click("BackButton");
        Assert.Equal(MenuData.LevelSelectionScene, rig.Scene);
        Assert.True(rig.Shows("ModePage"));
        Assert.False(rig.Shows("LevelPageDAY"));
    }
}

public class LevelSelectionAnimationTests
{
    /// <summary>
    /// Returns the page still hidden, so a test can set its timings and then start it with
    /// SetActive(true). A null startdelay keeps the value the scene gave it. The caller has to
    /// dispose of the rig.
    /// </summary>
    private static (MenuRig, LevelSelectionHandler) Page(float? startdelay = null)
    {
        var rig = new MenuRig().Load(MenuData.LevelSelectionScene, 1);
        var page = GameObject.Find("LevelPanel")!.Transform.Find("LevelPageDAY")!.GameObject;
        var h = page.GetComponent<LevelSelectionHandler>()!;
        if (startdelay is float d) h.startdelay = d;
        return (rig, h);
    }

    private static Vector2 At(LevelSelectionHandler h, int i) => h.levels[i].GetComponent<RectTransform>()!.AnchoredPosition;

    [Fact]
    public void Defaults_wait_two_seconds_then_bring_the_buttons_in_one_delay_apart()
    {
        var (rig, h) = Page(startdelay: 2f);
        // The rig arrives in a tuple, which a using declaration cannot take apart, so it is bound
        // again here for disposal.
        using var _ = rig;
        // A new handler shows the class default, since the page's own value was set by Page.
        Assert.Equal(2f, new LevelSelectionHandler().startdelay);
        h.Delay = 0.5f;
        h.GameObject.SetActive(true);
        rig.Step();
        // The first button is due at 2 s and the second one Delay later, at 2.5 s. The checks fall
        // at about 1.95, 2.05 and 2.55 s.
        rig.RunSeconds(1.95f);
        Assert.Equal(LevelSelectionHandler.OutRight, At(h, 0));
        rig.RunSeconds(0.1f);
        Assert.NotEqual(LevelSelectionHandler.OutRight, At(h, 0));           // the first is on its way
        Assert.Equal(LevelSelectionHandler.OutRight, At(h, 1));
        rig.RunSeconds(0.5f);
        Assert.NotEqual(LevelSelectionHandler.OutRight, At(h, 1));
        rig.RunSeconds(3f);
        for (int i = 0; i < 5; i++) Assert.Equal(LevelSelectionHandler.InPlace, At(h, i));
        for (int i = 5; i < 10; i++) Assert.Equal(LevelSelectionHandler.OutRight, At(h, i));
        Assert.True(h.leftbutton!.ActiveSelf);
        Assert.False(h.Rightbutton!.ActiveSelf);
    }

    [Fact]
    public void The_second_half_comes_in_and_the_first_leaves_linearly_then_back_with_in_out_circular()
    {
        var (rig, h) = Page(startdelay: 0f);
        using var _ = rig;
        h.Delay = 0.05f;
        h.GameObject.SetActive(true);
        rig.RunSeconds(1.5f);

        h.SecondAnimation();
        // A quarter of the half-second tween. On a straight line that is 1370 * 0.25 = 342.5, give
        // or take 30 for frame timing.
        rig.RunSeconds(0.125f);
        // a quarter of the way out on a straight line
        Assert.InRange(At(h, 0).X, 1370f * 0.25f - 30f, 1370f * 0.25f + 30f);
        rig.RunSeconds(1.5f);
        for (int i = 0; i < 5; i++) Assert.Equal(LevelSelectionHandler.OutRight, At(h, i));
        for (int i = 5; i < 10; i++) Assert.Equal(LevelSelectionHandler.InPlace, At(h, i));
        Assert.True(h.Rightbutton!.ActiveSelf);
        Assert.False(h.leftbutton!.ActiveSelf);

        h.FirstAnimation();
        // The same quarter of the time on the in-out circular curve covers (1 - sqrt(0.75)) / 2,
        // about 6.7% or 92 units, well under the limit of about 164.
        rig.RunSeconds(0.125f);
        // in-out circular starts slowly: well short of a quarter of the way
        Assert.InRange(At(h, 5).X, 1f, 1370f * 0.12f);
        rig.RunSeconds(1.5f);
        for (int i = 0; i < 5; i++) Assert.Equal(LevelSelectionHandler.InPlace, At(h, i));
        for (int i = 5; i < 10; i++) Assert.Equal(LevelSelectionHandler.OutRight, At(h, i));
        // The page began with a delay of 0, so the 0.2 was written by the animation calls.
        Assert.Equal(0.2f, h.startdelay);
    }

    [Fact]
    public void First_animation_below_5_moves_nothing_out_but_still_brings_the_first_half_in()
    {
        var (rig, h) = Page(startdelay: 0f);
        using var _ = rig;
        h.GameObject.SetActive(true);
        rig.Step();
        // Below 5, the second half is not sent out again. It never came in here, so it must still
        // be at OutRight at the end.
        h.secondhalflevel = 3;
        h.FirstAnimation();
        rig.RunSeconds(2f);
        for (int i = 0; i < 5; i++) Assert.Equal(LevelSelectionHandler.InPlace, At(h, i));
        for (int i = 5; i < 10; i++) Assert.Equal(LevelSelectionHandler.OutRight, At(h, i));
    }

    [Fact]
    public void A_paused_game_holds_the_waits_but_not_the_tweens()
    {
        var (rig, h) = Page(startdelay: 0f);
        using var _ = rig;
        h.Delay = 0.3f;
        h.GameObject.SetActive(true);
        // Two frames let the first button's tween begin before time is frozen.
        rig.Step(2);
        rig.Context.Time.TimeScale = 0f;
        // One second of real time outlasts both the tween and the 0.3 s wait, so only a wait held
        // by the time scale can keep the second button out.
        rig.RunSeconds(1f);
        Assert.Equal(LevelSelectionHandler.InPlace, At(h, 0));                 // its tween ran on real time
        Assert.Equal(LevelSelectionHandler.OutRight, At(h, 1));                // the wait before it did not
        rig.Context.Time.TimeScale = 1f;
        rig.RunSeconds(3f);
        Assert.Equal(LevelSelectionHandler.InPlace, At(h, 4));
    }
}
