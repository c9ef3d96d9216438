/*
 * Checks the main menu scene through clicks, keys and pad buttons, and then the small components
 * that present the store: the easing camera, the turntable, the environment placer and the link
 * buttons. The menu tests load the real scene and read focus, visibility, reported events, log
 * lines and the active scene. Most of the store tests build bare objects instead, and step frames
 * at 1/60 s so that the expected movement can be worked out by hand. The rig is created before
 * such objects, because they are given no context of their own.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Game.Menus;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.Menus;

public class MainMenuTests
{
    /// <summary>
    /// The menu's buttons by object name, looked up through Shows, so a button counts as gone once
    /// no active object of that name is found.
    /// </summary>
    private static readonly string[] Column = { "PlayButton", "GunShopButton", "RateButton", "MoreGamesButton", "SettingsButton", "ExitButton" };

    [Fact]
    public void Exit_then_no_swaps_the_dialog_and_the_buttons_each_press_reporting_its_event()
    {
        using var rig = new MenuRig().Load(MenuData.MainMenuScene);
        var menu = rig.Find<MainMenu>();
        rig.Click("ExitButton");
        Assert.True(menu.dialogexit!.ActiveSelf);
        Assert.False(menu.play!.ActiveSelf);
        Assert.False(menu.feedback!.ActiveSelf);
        Assert.False(menu.exitbt!.ActiveSelf);
        Assert.All(Column, b => Assert.False(rig.Shows(b), b + " is left in the column under the dialog"));
        Assert.Equal(1, rig.Events("MainMenu", "_Exit"));
        rig.Click("ExitNoButton");
        Assert.False(menu.dialogexit.ActiveSelf);
        Assert.True(menu.play.ActiveSelf && menu.feedback.ActiveSelf && menu.exitbt.ActiveSelf);
        Assert.All(Column, b => Assert.True(rig.Shows(b), b + " is back"));
        Assert.Equal(1, rig.Events("MainMenu", "_Exit_No"));
        Assert.False(rig.Context.Application.QuitRequested);

        // The first round ended with no quit requested, so the request checked below can only come
        // from this second round.
        rig.Click("ExitButton");
        rig.Click("ExitYesButton");
        Assert.Equal(1, rig.Events("MainMenu", "_Exit_Yes"));
        Assert.True(rig.Context.Application.QuitRequested);
    }

    [Fact]
    public void Play_reports_and_moves_on_continue_moves_on_the_same_way_without_a_report()
    {
        using var rig = new MenuRig().Load(MenuData.MainMenuScene);
        rig.Click("PlayButton");
        Assert.Equal(1, rig.Events("MainMenu", "_Play"));
        Assert.Equal(MenuData.PlayerSelectionScene, rig.Scene);

        rig.Load(MenuData.MainMenuScene);
        // Counted after the reload, so events from the Play click or from loading the menu cannot
        // hide one reported by Continue.
        int before = rig.Context.GetService<Ironshift.Game.Platform.AnalyticsService>().Events.Count;
        // Set to true by hand so that finding it false afterwards proves it was cleared on the
        // way.
        MainMenu.mainmenufirst = true;
        rig.Find<MainMenu>().Continue();
        rig.Step();
        Assert.Equal(MenuData.PlayerSelectionScene, rig.Scene);
        Assert.False(MainMenu.mainmenufirst);
        Assert.Equal(before, rig.Context.GetService<Ironshift.Game.Platform.AnalyticsService>().Events.Count);
    }

    [Fact]
    public void Coming_back_from_a_paused_mission_finds_the_game_running()
    {
        using var rig = new MenuRig();
        // Stands in for a mission left while paused. The scale is set before the load, so it is
        // loading the menu that has to bring it back to 1.
        rig.Context.Time.TimeScale = 0f;
        rig.Load(MenuData.MainMenuScene);
        Assert.Equal(1f, rig.Context.Time.TimeScale);
    }

    [Fact]
    public void Rate_and_more_games_report_and_go_to_the_store_links_each_press()
    {
        using var rig = new MenuRig().Load(MenuData.MainMenuScene);
        rig.Click("RateButton");
        // The repeated press must count twice in both the events and the link log; a button that
        // worked only once would give 1.
        rig.Click("RateButton");
        rig.Click("MoreGamesButton");
        Assert.Equal(2, rig.Events("MainMenu", "_Rate"));
        Assert.Equal(1, rig.Events("MainMenu", "_More"));
        Assert.Equal(2, rig.LinkCalls("RateUs"));
        Assert.Equal(1, rig.LinkCalls("MoreApps"));
    }

    [Fact]
    public void The_keyboard_walks_the_menu_opens_the_exit_dialog_with_esc_and_closes_it_again()
    {
        using var rig = new MenuRig().Load(MenuData.MainMenuScene);
        Assert.Equal("PlayButton", rig.FocusedName);
        rig.Tap(KeyCode.DownArrow);
        Assert.Equal("GunShopButton", rig.FocusedName);
        rig.Tap(KeyCode.Tab);
        Assert.Equal("RateButton", rig.FocusedName);
        // Shift+Tab steps back from RateButton to GunShopButton, and the up arrow then goes on to
        // PlayButton.
        rig.Tap(KeyCode.Tab, withShift: true);
        rig.Tap(KeyCode.UpArrow);
        Assert.Equal("PlayButton", rig.FocusedName);
        rig.Tap(KeyCode.UpArrow);                                               // nothing above: it stays
        Assert.Equal("PlayButton", rig.FocusedName);

        rig.Tap(KeyCode.Escape);
        Assert.True(rig.Find<MainMenu>().dialogexit!.ActiveSelf);
        Assert.Equal("ExitNoButton", rig.FocusedName);                           // the dialog takes the focus
        rig.Tap(KeyCode.DownArrow);                                              // the menu under it is out of reach
        Assert.Equal("ExitNoButton", rig.FocusedName);
        rig.Tap(KeyCode.LeftArrow);
        Assert.Equal("ExitYesButton", rig.FocusedName);
        rig.Pad(GamepadButton.B);                                                // back: no
        Assert.False(rig.Find<MainMenu>().dialogexit!.ActiveSelf);
        // Closing the dialog must hand the focus back to the menu, which the Return key below
        // relies on to start play.
        Assert.Equal("PlayButton", rig.FocusedName);

        rig.Tap(KeyCode.Return);
        Assert.Equal(MenuData.PlayerSelectionScene, rig.Scene);
    }
}

/// <summary>
/// Tests the parts that show goods in the store, mostly on hand-made objects, so that no scene
/// content affects the numbers.
/// </summary>
public class StorePresentationTests
{
    /// <summary>
    /// Makes a camera without a target and a separate target object. Each test assigns the target
    /// itself, so nothing moves before it is ready, and takes over disposing the returned rig.
    /// </summary>
    private static (MenuRig, Transform cam, StoreCamera store, Transform target) Camera()
    {
        var rig = new MenuRig();
        var cam = new GameObject("Cam");
        var store = cam.AddComponent<StoreCamera>();
        var target = new GameObject("Target").Transform;
        return (rig, cam.Transform, store, target);
    }

    [Fact]
    public void A_camera_within_reach_snaps_onto_the_target_in_one_frame()
    {
        var (rig, cam, store, target) = Camera();
        using var _ = rig;
        target.Position = new System.Numerics.Vector3(3f, 2f, 1f);
        target.Rotation = Ironshift.Engine.Mathematics.Rotations.Euler(10f, 40f, 0f);
        // An offset of 0.005 is small enough to snap. Easing by 1/60 of the distance would leave
        // about 0.0049, and the exact comparison below would fail.
        cam.Position = target.Position + new System.Numerics.Vector3(0.005f, 0f, 0f);
        cam.Rotation = target.Rotation;
        store.target = target;
        rig.Step();
        Assert.Equal(target.Position, cam.Position);
        Assert.Equal(target.Rotation, cam.Rotation);
    }

    [Fact]
    public void A_new_target_sets_the_camera_off_at_once_faster_the_farther_it_is_and_it_eases_in()
    {
        var (rig, cam, store, target) = Camera();
        using var _ = rig;
        store.target = target;
        target.Position = new System.Numerics.Vector3(10f, 0f, 0f);
        rig.Step();
        float near = cam.Position.X;
        // One frame covers 10/60, about 0.167, and the range allows 1% either way.
        Assert.InRange(near, 10f / 60f * 0.99f, 10f / 60f * 1.01f);             // the whole distance per second at first
        // Back to the start, so that the second distance is exactly four times the first.
        cam.Position = System.Numerics.Vector3.Zero;
        target.Position = new System.Numerics.Vector3(40f, 0f, 0f);
        rig.Step();
        // 40/60 is about 0.667, and 3.9 times the first step is about 0.65, so the step has to
        // grow in proportion to the distance.
        Assert.True(cam.Position.X > near * 3.9f);
        rig.RunSeconds(2f);
        // At its starting speed of 40 per second the camera would have arrived after one second.
        // Some distance left after two shows that it slows down.
        float left = 40f - cam.Position.X;
        rig.Step();
        Assert.True(40f - cam.Position.X < left);                                 // still closing in, ever slower
        Assert.True(left - (40f - cam.Position.X) < 40f / 60f);
    }

    [Fact]
    public void Turning_glides_to_the_targets_angles_and_without_a_target_nothing_moves()
    {
        var (rig, cam, store, target) = Camera();
        using var _ = rig;
        target.Rotation = Ironshift.Engine.Mathematics.Rotations.Euler(0f, 90f, 0f);
        store.target = target;
        rig.Step();
        Assert.InRange(cam.EulerAngles.Y, 10f, 89.9f);                            // 90 x 1/60 x 40 = 60 degrees at most
        rig.RunSeconds(1f);
        // The rotation is compared by angle with a small tolerance, not for equality, so a
        // remainder of up to 0.11 degrees passes.
        Assert.InRange(Ironshift.Engine.Mathematics.Rotations.Angle(cam.Rotation, target.Rotation), 0f, 0.11f);

        // A value set by hand, to show that frames without a target leave this field alone as well
        // as the position.
        store.distance = 7f;
        store.target = null;
        var at = cam.Position;
        rig.Step(10);
        Assert.Equal(at, cam.Position);
        Assert.Equal(7f, store.distance);
    }

    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(-10f, -10f)]
    public void The_turntable_turns_its_model_by_its_speed(float speed, float degreesPerSecond)
    {
        using var rig = new MenuRig();
        var model = new GameObject("Model");
        var table = new GameObject("Table").AddComponent<CarRotate>();
        // Checks the default speed on a fresh component, since the table's own speed is
        // overwritten next.
        Assert.Equal(10f, new CarRotate().rotateSpeed);
        table.rotateSpeed = speed;
        table.car = model.Transform;
        rig.Step(31);                                                            // the first frame only starts it
        // Wrapped to the range around zero so that the negative case compares directly: a yaw of
        // 355 degrees reads as -5.
        float yaw = Ironshift.Engine.Mathematics.Rotations.Wrap180(model.Transform.EulerAngles.Y);
        // 30 turning frames are half a second, so a speed of 10 gives 5 degrees, with 0.2 to spare
        // either way.
        Assert.InRange(yaw, degreesPerSecond * 0.5f - 0.2f, degreesPerSecond * 0.5f + 0.2f);
    }

    [Fact]
    public void The_environment_placer_makes_one_copy_where_it_stands()
    {
        using var rig = new MenuRig();
        var env = GameObject.CreateTemplate("Hangar");
        var placer = new GameObject("Placer");
        placer.Transform.Position = new System.Numerics.Vector3(5f, 0f, 2f);
        placer.AddComponent<Env_ins>().Env = env;
        // Five frames rather than one, so a placer that copied again on each frame would be caught
        // by the count.
        rig.Step(5);
        // Matches on the start of the name, so a copy is found even if its name carries a suffix.
        // The single result also means the template itself does not turn up in the search.
        var copies = EngineObject.FindObjectsOfType<Transform>().Where(t => t.Name.StartsWith("Hangar")).ToList();
        Assert.Single(copies);
        Assert.Equal(placer.Transform.Position, copies[0].Position);
        // The copy stands on its own in the scene and not under the placer, so its position has to
        // match without help from a parent.
        Assert.Null(copies[0].Parent);
    }

    [Fact]
    public void The_store_link_buttons_call_their_link_on_every_press()
    {
        using var rig = new MenuRig().Load(MenuData.PlayerSelectionScene);
        rig.Click("StoreRateButton");
        rig.Click("StoreRateButton");
        rig.Click("StoreMoreButton");
        // Both presses of the rate button must reach the log, as on the main menu, though here the
        // buttons belong to the player selection scene.
        Assert.Equal(2, rig.LinkCalls("RateUs"));
        Assert.Equal(1, rig.LinkCalls("MoreApps"));
        Assert.NotNull(rig.Get<RateUS>("StoreRateButton").RateUSButton);
    }
}
