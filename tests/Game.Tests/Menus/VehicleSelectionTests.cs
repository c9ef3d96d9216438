/*
 * Tests the machine showroom: stepping through the seven machines, buying one, and what stays
 * stored when the player leaves. Showroom prepares the starting coins and loads the scene; the
 * tests then click or tap and compare the FlyingMonster_Selection component with the preferences.
 * Ownership is a key made of Player and the machine's number, set to 1. SelectedHorse follows the
 * machine on show while the player steps, and leaving on a locked machine must put it back to an
 * owned one.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Game.Menus;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.Menus;

public class VehicleSelectionTests
{
    /// <summary>
    /// The preferences are handed over ahead of Load, so the showroom finds them when it starts. A
    /// null playerSelect1 leaves the key unwritten, which is the first-run case and not the same as
    /// storing 0.
    /// </summary>
    private static MenuRig Showroom(int coins = 0, int? playerSelect1 = null) => new MenuRig(c =>
    {
        c.Prefs.SetInt("Coins", coins);
        if (playerSelect1 is int p) c.Prefs.SetInt("Playerselect1", p);
    }).Load(MenuData.PlayerSelectionScene);

    [Fact]
    public void First_run_shows_machine_0_owned_and_records_it()
    {
        // No ownership is written beforehand, so a Player0 of 1 must come from the showroom
        // itself.
        using var rig = Showroom();
        var s = rig.Find<FlyingMonster_Selection>();
        Assert.Equal(1, rig.Pref("Player0"));
        Assert.Equal(0, rig.Pref("SelectedHorse"));
        Assert.Equal(1, rig.Pref("Playerselect1"));
        Assert.True(s.PlayButton!.ActiveSelf);
        Assert.False(s.BuyButton!.ActiveSelf);
        Assert.False(s.lockImage!.ActiveSelf);
        Assert.Equal("0", s.totalprice!.Value);
        Assert.Single(s.GOList, g => g.ActiveSelf);
        Assert.True(s.GOList[0].ActiveSelf);
        Assert.NotNull(s.selectplayers);                                   // the hall was copied in
    }

    /// <summary>
    /// The value is clamped, not wrapped: 9 becomes 7, where wrapping would give 2, and both -3 and
    /// 0 become 1. Values from 1 to 7 pass through unchanged, and the component must hold the same
    /// number as the preference.
    /// </summary>
    [Theory]
    [InlineData(9, 7)]
    [InlineData(7, 7)]
    [InlineData(-3, 1)]
    [InlineData(0, 1)]
    [InlineData(4, 4)]
    public void Playerselect1_is_normalised_into_1_to_7(int stored, int expected)
    {
        using var rig = Showroom(playerSelect1: stored);
        Assert.Equal(expected, rig.Pref("Playerselect1"));
        Assert.Equal(expected, rig.Find<FlyingMonster_Selection>().levelOpen);
    }

    [Fact]
    public void Stepping_wraps_at_both_ends_and_every_step_moves_the_camera_and_the_selection()
    {
        using var rig = Showroom();
        var s = rig.Find<FlyingMonster_Selection>();
        var camera = s.mainCamera!.GetComponent<StoreCamera>()!;
        // One step back from machine 0 must land on 6, the last of the seven indexes; the step
        // forward further down wraps from 6 to 0.
        rig.Click("PreviousButton");
        Assert.Equal(6, s._currentID);
        Assert.Equal(6, rig.Pref("SelectedHorse"));
        // Compared by reference: the camera must aim at this machine's own entry, not merely at an
        // equal position.
        Assert.Same(s.transforms[6], camera.target);
        Assert.True(s.GOList[6].ActiveSelf);
        Assert.False(s.GOList[0].ActiveSelf);
        Assert.True(s.BuyButton!.ActiveSelf);                                // machine 6 is not owned
        Assert.Equal(MenuData.Machines[6].Price.ToString(), s.PlayerPrice!.Value);

        rig.Click("NextButton");
        Assert.Equal(0, s._currentID);
        Assert.Equal(0, rig.Pref("SelectedHorse"));
        Assert.Same(s.transforms[0], camera.target);
    }

    [Fact]
    public void Arrow_keys_step_right_then_left_and_the_pad_does_too()
    {
        using var rig = Showroom();
        var s = rig.Find<FlyingMonster_Selection>();
        rig.Tap(KeyCode.RightArrow);
        Assert.Equal(1, s._currentID);
        // Two taps to the left take machine 1 to 0 and then around the end to 6, so the pad's step
        // right must wrap back to 0.
        rig.Tap(KeyCode.LeftArrow);
        rig.Tap(KeyCode.LeftArrow);
        Assert.Equal(6, s._currentID);
        rig.Pad(Engine.Input.GamepadButton.DpadRight);
        Assert.Equal(0, s._currentID);
        // Left and right belong to the screen here: the focus stays on the way on.
        Assert.Equal("SelectButton", rig.FocusedName);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_0_coins_and_the_label_follows()
    {
        // Coins equal to the price are the lowest amount that may buy, so a comparison that
        // demands more than the price fails here.
        using var rig = Showroom(coins: MenuData.Machines[1].Price);
        var s = rig.Find<FlyingMonster_Selection>();
        rig.Click("NextButton");
        // Read after the step to machine 1, since stepping stores the selection too and that write
        // must not be counted as part of the purchase.
        long commits = rig.Context.Prefs.Commits;
        rig.Click("BuyButton");
        Assert.Equal(1, rig.Pref("Player1"));
        Assert.Equal(0, rig.Pref("Coins"));
        Assert.Equal(commits + 1, rig.Context.Prefs.Commits);              // the machine and its price in one write
        Assert.True(s.PlayButton!.ActiveSelf);
        Assert.False(s.BuyButton!.ActiveSelf);
        Assert.False(s.lockImage!.ActiveSelf);
        Assert.Equal("0", s.totalprice!.Value);                               // refreshed at once
        Assert.Equal(1, rig.Pref("SelectedHorse"));
    }

    [Fact]
    public void One_coin_short_is_refused_and_the_message_goes_after_3_seconds()
    {
        // One coin below the price is the nearest amount that must be refused, the counterpart to
        // the exact-price purchase.
        int price = MenuData.Machines[2].Price;
        using var rig = Showroom(coins: price - 1);
        var s = rig.Find<FlyingMonster_Selection>();
        s.ShowID(2);
        rig.Click("BuyButton");
        Assert.Equal(0, rig.Pref("Player2"));
        // A refusal must leave both the coins and the ownership as they were.
        Assert.Equal(price - 1, rig.Pref("Coins"));
        Assert.Equal(1, rig.Context.Log.Count(FlyingMonster_Selection.NotEnoughMoneyLine));
        Assert.True(s.message!.ActiveSelf);
        Assert.True(s.BuyButton!.ActiveSelf);
        // The two waits bracket the limit of 3 s: the message is still up after 2.9 s and gone
        // after 3.1 s.
        rig.RunSeconds(2.9f);
        Assert.True(s.message.ActiveSelf);
        rig.RunSeconds(0.2f);
        Assert.False(s.message.ActiveSelf);
    }

    [Fact]
    public void Leaving_on_a_locked_machine_keeps_the_last_owned_one_and_the_buttons_lead_back_and_on()
    {
        using var rig = Showroom();
        // Two steps from machine 0 reach machine 2, which is locked because this rig starts with
        // no purchases.
        rig.Click("NextButton");
        rig.Click("NextButton");
        Assert.Equal(2, rig.Pref("SelectedHorse"));                            // every step records the machine on show
        rig.Click("BackButton");
        Assert.Equal(MenuData.MainMenuScene, rig.Scene);
        Assert.Equal(0, rig.Pref("SelectedHorse"));                            // but it is locked: the owned one stays

        rig.Load(MenuData.PlayerSelectionScene);
        Assert.Equal(0, rig.Pref("SelectedHorse"));                            // entering resets it
        // No frames run after this click, so the loading panel can be seen before the next scene
        // replaces the showroom; the two steps below let the change happen.
        rig.Click("SelectButton", framesAfter: 0);
        Assert.True(rig.Find<FlyingMonster_Selection>().loading!.ActiveSelf);
        rig.Step(2);
        Assert.Equal(MenuData.LevelSelectionScene, rig.Scene);
    }
}
