/*
 * Drives the menu scenes through MenuRig with key taps, clicks and frame steps, then checks which
 * scene is up, where the focus sits and what the preferences hold. The catalog test pins the scene
 * names and build positions, and the other tests compare the running scene with those names. The
 * longer walks keep one rig from start to end, so a step depends on the scene and the preferences
 * that the step before it left behind. Scene changes and timed pages need frames to finish, which
 * is why steps and waits stand between one input and the next.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Input;
using Ironshift.Engine.UI;
using Ironshift.Game.Flow;
using Ironshift.Game.Menus;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.Menus;

public class MenuRoadTests
{
    [Fact]
    public void The_build_list_holds_the_screens_in_order_and_the_shops_names_resolve()
    {
        // The three menu screens must sit at indexes 1, 2 and 3; the main menu's place matters
        // because the gameplay's main menu button is expected to lead to index 1.
        var catalog = GameScenes.CreateCatalog();
        Assert.Equal(MenuData.MainMenuScene, catalog.BuildList[1].Name);
        Assert.Equal(MenuData.PlayerSelectionScene, catalog.BuildList[2].Name);
        Assert.Equal(MenuData.LevelSelectionScene, catalog.BuildList[3].Name);
        // GunShop maps to itself, so a name that is already real must resolve as well as an alias
        // does. The alias doubles as the assertion message, which tells which pair broke.
        foreach (var (alias, real) in new[] { ("MENU", "MainMenu"), ("LEVEL", "LevelSelection_New"), ("GamePlay", "GamePlay_New"), ("GunShop", "GunShop") })
        {
            Assert.True(catalog.TryResolve(alias, out var def, out _), alias);
            Assert.Equal(real, def.Name);
        }
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("PlayerSelection")]
    [InlineData("GunShop")]
    [InlineData("LevelSelection_New")]
    public void Each_menu_builds_and_runs_without_a_warning(string scene)
    {
        using var rig = new MenuRig().Load(scene, 300);
        // Whatever is not Info fails here, so an error counts as much as a warning.
        Assert.DoesNotContain(rig.Context.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.NotNull(rig.Ui.Focused);                                           // the keyboard has somewhere to start
    }

    [Fact]
    public void The_road_from_the_main_menu_to_a_mission_and_back_with_keys_and_clicks()
    {
        // The 2000 coins have to cover the price of machine 1, or the purchase below is refused
        // and the walk ends in the showroom.
        using var rig = new MenuRig(c => c.Prefs.SetInt("Coins", 2000)).Load(MenuData.MainMenuScene);

        rig.Tap(KeyCode.Return);                                                  // PLAY has the focus
        Assert.Equal(MenuData.PlayerSelectionScene, rig.Scene);
        rig.Step(2);
        rig.Tap(KeyCode.RightArrow);
        Assert.Equal("BuyButton", rig.FocusedName);                               // the way on for a locked machine
        rig.Tap(KeyCode.Return);
        Assert.Equal(1, rig.Pref("Player1"));
        // Computed from the price table, so another price needs no change here as long as 2000
        // coins still pay for it.
        int left = 2000 - MenuData.Machines[1].Price;
        Assert.Equal(left, rig.Pref("Coins"));
        Assert.Equal(left.ToString(), rig.Find<FlyingMonster_Selection>().totalprice!.Value);
        Assert.Equal("SelectButton", rig.FocusedName);
        rig.Tap(KeyCode.Return);
        rig.Step(2);
        Assert.Equal(MenuData.LevelSelectionScene, rig.Scene);
        Assert.Equal(1, rig.Pref("SelectedHorse"));

        rig.Click("ModeNIGHTButton");                                             // locked: nothing happens
        Assert.True(rig.Shows("ModePage"));
        // A locked mode must neither turn the page nor report a mission as selected.
        Assert.Equal(0, rig.Events("Mission_Selected_", "1"));
        rig.Click("ModeDAYButton");
        // The level buttons are looked up only after the level page has had 1.5 s to come up.
        rig.RunSeconds(1.5f);
        Assert.False(rig.Get<Button>("LevelDAY2").Interactable);
        Assert.Equal("LevelDAY1", rig.FocusedName);
        rig.Tap(KeyCode.Return);
        rig.RunSeconds(5.1f);
        Assert.Equal("GamePlay_New", rig.Scene);
        // Both stored numbers count from zero: the first level of the DAY mode is recorded as
        // level 0, mode 0.
        Assert.Equal(0, rig.Pref("level_number"));
        Assert.Equal(0, rig.Pref("selectmode"));

        // The mission is won (the gameplay's own win records these keys and opens the dialog).
        rig.Host.RunUntil(() => GameObject.Find("PlayButton") != null, 120);
        rig.Click("PlayButton");
        // With these two values stored, the level page further down must open LevelDAY2 and still
        // keep LevelDAY3 locked.
        rig.Context.Prefs.SetInt("level_number", 1);
        rig.Context.Prefs.SetInt("compare", 1);
        FlyingGameDialogs.instance!.Dia_Success();
        // A full-window ad may come over the dialog: its close button takes the focus once it is offered.
        rig.Host.RunUntil(() => rig.FocusedName is "NextButton" or "CloseAdButton", 900);
        // The ad may or may not come, so the tap is sent only when its close button holds the
        // focus; otherwise Return would already press NEXT.
        if (rig.FocusedName == "CloseAdButton") rig.Tap(KeyCode.Return);
        rig.Step();
        Assert.Equal("NextButton", rig.FocusedName);
        rig.Tap(KeyCode.Return);                                                  // NEXT
        Assert.Equal(MenuData.LevelSelectionScene, rig.Scene);
        Assert.Null(GameManager.instance);                                        // nothing of the mission is left
        Assert.Null(FlyingGameDialogs.instance);
        // The time scale belongs to the context and outlives the scene, so a value left over from
        // the dialog would slow or freeze the menus.
        Assert.Equal(1f, rig.Context.Time.TimeScale);
        rig.Click("ModeDAYButton");
        rig.RunSeconds(1.5f);
        Assert.True(rig.Get<Button>("LevelDAY2").Interactable);
        Assert.False(rig.Get<Button>("LevelDAY3").Interactable);

        // Back through the menus to the main menu, by Esc.
        rig.Tap(KeyCode.Escape);                                                  // level page -> modes
        rig.Tap(KeyCode.Escape);                                                  // modes -> machine selection
        Assert.Equal(MenuData.PlayerSelectionScene, rig.Scene);
        rig.Step(2);
        rig.Tap(KeyCode.Escape);
        Assert.Equal(MenuData.MainMenuScene, rig.Scene);
    }

    [Fact]
    public void The_gameplay_main_menu_button_leads_to_build_index_1_running()
    {
        using var rig = new MenuRig().Load("GamePlay_New");
        rig.Host.RunUntil(() => GameObject.Find("PlayButton") != null, 120);
        rig.Click("PlayButton");
        rig.Click("PauseButton");
        Assert.Equal(0f, rig.Context.Time.TimeScale);
        // Pausing has set the time scale to 0; leaving from the pause screen has to put it back to
        // 1, or the main menu would stand still.
        rig.Click("MainMenuButton");
        Assert.Equal(MenuData.MainMenuScene, rig.Scene);
        Assert.Equal(1f, rig.Context.Time.TimeScale);
    }

    /// <summary>
    /// The owned text lists machine numbers separated by commas, and machine 0 needs no entry.
    /// Traced for "2", 3, 2: Player2 is set to 1, three steps right from machine 0 end on machine
    /// 3, which is locked, and Esc must leave 2 in SelectedHorse.
    /// </summary>
    [Theory]
    [InlineData("", 1, 0)]     // STRIKER (locked) on show: the first machine is played
    [InlineData("2", 3, 2)]    // BLAZE owned, VIPER (locked) on show: BLAZE is played
    public void Leaving_the_showroom_on_a_locked_machine_keeps_the_last_owned_one_through_the_gun_shop(string owned, int steps, int played)
    {
        // Empty items are dropped because they would write a key named Player with no number
        // behind it.
        using var rig = new MenuRig(c => { foreach (var o in owned.Split(',', StringSplitOptions.RemoveEmptyEntries)) c.Prefs.SetInt("Player" + o, 1); })
            .Load(MenuData.MainMenuScene);
        rig.Tap(KeyCode.Return);                                                  // PLAY
        rig.Step(2);
        for (int i = 0; i < steps; i++) rig.Tap(KeyCode.RightArrow);
        Assert.Equal(steps, rig.Find<FlyingMonster_Selection>()._currentID);
        rig.Tap(KeyCode.Escape);
        Assert.Equal(MenuData.MainMenuScene, rig.Scene);
        Assert.Equal(played, rig.Pref("SelectedHorse"));

        // The gun shop is entered from the main menu, after the showroom is gone, so the mission
        // has to take its machine from what was stored and not from what was last on show.
        rig.Click("GunShopButton", 2);
        rig.Click("PlayGunButton");
        // The dialogs controller's instance is the sign that the mission scene is up; the wait is
        // bounded by 60 * 15 = 900.
        rig.Host.RunUntil(() => FlyingGameDialogs.instance != null, 60 * 15);
        Assert.Equal("GamePlay_New", rig.Scene);
        // The robot's name starts with the entry of Names at the played index, which ties the
        // stored number to the machine that is really in the mission.
        Assert.Equal(Ironshift.Game.Art.MachineModels.Names[played] + "Robot", FlyingGameDialogs.instance!.robot!.Name);
    }
}
