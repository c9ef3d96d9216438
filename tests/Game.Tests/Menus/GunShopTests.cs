using Ironshift.Engine.Core;
using Ironshift.Game.Menus;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.Menus;

public class GunShopTests
{
    private static MenuRig Shop(int coins = 0, int remembered = 0)
    {
        // The selection lives for the whole run; each test starts a fresh "run" of its own.
        Flying_PlayerSelection.activeObjectIdx = remembered;
        return new MenuRig(c => c.Prefs.SetInt("Coins", coins)).Load(MenuData.GunShopScene, 3);
    }

    [Fact]
    public void First_run_owns_gun_0_and_shows_it_ready_to_play()
    {
        using var rig = Shop(coins: 250);
        var shop = rig.Find<Flying_PlayerSelection>();
        Assert.Equal(1, rig.Pref("Gun1"));
        Assert.Same(shop, Flying_PlayerSelection.ins_Gun);
        Assert.False(shop.isLocked);
        Assert.True(shop.playButton!.ActiveSelf);
        Assert.False(shop.BuyButton!.ActiveSelf);
        Assert.False(shop.Lock!.ActiveSelf);
        Assert.Equal("$ 250", shop.totalEarningTxt!.Value);
        Assert.Equal(ScreenState.NeverSleep, rig.Context.Screen.SleepTimeout);
    }

    [Fact]
    public void The_arrows_stop_at_both_ends_and_the_opposite_arrow_comes_back()
    {
        using var rig = Shop();
        var shop = rig.Find<Flying_PlayerSelection>();
        int last = shop.GunList.Count - 1;
        for (int i = 0; i < last + 3; i++) shop.NextVehicle();
        rig.Step();
        Assert.Equal(last, Flying_PlayerSelection.activeObjectIdx);
        Assert.Equal(last, shop.vehicleindex);
        Assert.False(shop.rightButton!.Interactable);
        Assert.True(shop.leftButton!.Interactable);
        Assert.True(shop.GunList[last].GameObject.ActiveSelf);
        Assert.True(shop.Specifications[last].ActiveSelf);
        Assert.Equal(MenuData.Guns[last].Name, shop.GunNameText!.Value);
        Assert.Equal("$" + MenuData.Guns[last].Price, shop.GunPrice!.Value);
        Assert.Equal(last, rig.Pref("Bike"));
        Assert.True(rig.Context.Log.Contains("Current active obj" + last));
        Assert.True(shop.Lock!.ActiveSelf);                                     // redrawn by the next frame's refresh

        for (int i = 0; i < last + 3; i++) shop.PreviousVehicle();
        rig.Step();
        Assert.Equal(0, Flying_PlayerSelection.activeObjectIdx);
        Assert.False(shop.leftButton.Interactable);
        Assert.True(shop.rightButton.Interactable);
        Assert.True(shop.playButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(9)]
    public void Buying_with_exactly_the_price_owns_the_gun_and_leaves_0_coins(int gun)
    {
        using var rig = Shop(coins: MenuData.Guns[gun].Price);
        var shop = rig.Find<Flying_PlayerSelection>();
        shop.SelectGun(gun);
        shop.Update_Check = true;
        rig.Step();
        Assert.True(shop.isLocked);
        rig.Click("BuyGunButton");
        Assert.Equal(1, rig.Pref("Gun" + (gun + 1)));
        Assert.Equal(0, rig.Pref("Coins"));
        Assert.False(shop.isLocked);
        Assert.True(shop.playButton!.ActiveSelf);
        Assert.Equal("$ 0", shop.totalEarningTxt!.Value);

        // A second try on the gun just bought charges nothing and shows the panel.
        rig.Context.Prefs.SetInt("Coins", 99999);
        shop.ShowDialogs();
        rig.Step();
        Assert.Equal(99999, rig.Pref("Coins"));
        Assert.True(shop.GunPenal!.ActiveSelf);
    }

    [Fact]
    public void One_coin_short_shows_the_panel_and_changes_nothing_until_the_player_goes_back()
    {
        using var rig = Shop(coins: MenuData.Guns[3].Price - 1, remembered: 3);
        var shop = rig.Find<Flying_PlayerSelection>();
        Assert.True(shop.BuyButton!.ActiveSelf);                                  // the remembered gun is shown locked
        rig.Click("BuyGunButton");
        Assert.Equal(MenuData.Guns[3].Price - 1, rig.Pref("Coins"));
        Assert.Equal(0, rig.Pref("Gun4"));
        Assert.True(shop.GunPenal!.ActiveSelf);
        Assert.False(shop.Shop!.ActiveSelf);
        Assert.False(shop.GunList[0].Parent!.GameObject.ActiveSelf);
        rig.Click("GunPanelOkButton");
        Assert.True(shop.Shop.ActiveSelf);
        Assert.True(shop.GunList[0].Parent!.GameObject.ActiveSelf);
        Assert.False(shop.GunPenal.ActiveSelf);
    }

    [Fact]
    public void Play_with_gun_3_stores_gun_5_and_bike_3_after_the_ten_second_bar()
    {
        using var rig = Shop(coins: 0);
        rig.Context.Prefs.SetInt("Gun4", 1);
        var shop = rig.Find<Flying_PlayerSelection>();
        for (int i = 0; i < 3; i++) shop.NextVehicle();
        rig.Step();
        rig.Click("PlayGunButton");
        Assert.True(shop.LoadingPanel!.ActiveSelf);
        Assert.False(shop.Shop!.ActiveSelf);
        Assert.Equal("0%", shop.loadingtext!.Value);
        rig.RunSeconds(5f);
        Assert.Equal("50%", shop.loadingtext.Value);
        Assert.Equal(MenuData.GunShopScene, rig.Scene);
        rig.RunSeconds(5.1f);
        Assert.Equal(5, rig.Pref("Gun"));
        Assert.Equal(3, rig.Pref("Bike"));
        Assert.True(rig.Context.Log.Contains("Gun selected :5"));
        Assert.Equal("GamePlay_New", rig.Scene);
        Assert.Null(Flying_PlayerSelection.ins_Gun);                              // the shop left nothing behind
        Assert.Equal(3, Flying_PlayerSelection.activeObjectIdx);                   // the selection is kept for the run
    }

    [Theory]
    [InlineData("BackButton", "MainMenu")]
    [InlineData("LevelsButton", "LevelSelection_New")]
    [InlineData("ShopMainMenuButton", "MainMenu")]
    public void The_shops_own_scene_names_lead_to_real_scenes(string button, string scene)
    {
        using var rig = Shop();
        rig.Click(button);
        Assert.Equal(scene, rig.Scene);
    }

    [Fact]
    public void Rank_and_back_swap_the_shop_with_the_rank_panel()
    {
        using var rig = Shop();
        var shop = rig.Find<Flying_PlayerSelection>();
        rig.Click("RankButton");
        Assert.True(shop.rankpanel!.ActiveSelf);
        Assert.False(shop.Shop!.ActiveSelf);
        rig.Click("RankBackButton");
        Assert.False(shop.rankpanel.ActiveSelf);
        Assert.True(shop.Shop.ActiveSelf);
    }
}
