/*
 * Drives the gun shop scene through a MenuRig, mostly by clicking buttons or calling the shop's
 * methods, stepping frames, and then reading the shop's objects, the stored prefs and the log.
 * Coins and the remembered gun have to be in place before the scene loads, so Shop passes them in
 * the rig's seed callback. The selected gun is a static index that outlives a scene and a rig,
 * which is why Shop sets it for each run it builds. Gun indexes start at 0 while the ownership
 * keys start at 1, so gun 3 is owned when "Gun4" is 1. The layout test instead measures the space
 * that turning models cover on the screen.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Menus;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.Menus;

public class GunShopTests
{
    /// <summary>
    /// Builds a rig with the given coins and remembered gun index, then loads the shop and runs
    /// three frames. The caller owns the rig and must dispose it.
    /// </summary>
    private static MenuRig Shop(int coins = 0, int remembered = 0)
    {
        // The selection lives for the whole run: each test's run remembers the gun it is given.
        return new MenuRig(c =>
        {
            c.Prefs.SetInt("Coins", coins);
            Flying_PlayerSelection.activeObjectIdx = remembered;
        }).Load(MenuData.GunShopScene, 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_gun_turning_on_show_and_the_guns_on_the_stands_stay_clear_of_the_shops_controls(int width, int height)
    {
        using var rig = new MenuRig();
        // The window size is set before the load, so the three frames that follow already run at
        // the size being measured.
        rig.Context.Screen.Width = width;
        rig.Context.Screen.Height = height;
        rig.Load(MenuData.GunShopScene, 3);
        var shop = rig.Find<Flying_PlayerSelection>();
        var controls = new List<(string, Rect)>();
        foreach (var b in EngineObject.FindObjectsOfType<Button>()) controls.Add((b.Name, UiLayout.ScreenRectOf(b.GameObject, width, height)));
        foreach (var name in new[] { "GunCard", "Stats0" }) controls.Add((name, UiLayout.ScreenRectOf(rig.Object(name), width, height)));
        var frame = UiLayout.ScreenRectOf(rig.Object("Shop"), width, height);

        var turning = new List<(string, GameObject, Transform)>();
        // Each gun turns about its parent, while the two side models below turn about themselves,
        // so the axis is stored with each model.
        for (int g = 0; g < shop.GunList.Count; g++) turning.Add(("gun " + g, shop.GunList[g].GameObject, shop.GunList[g].Parent!));
        foreach (var side in new[] { "WeaponTurnL", "WeaponTurnR" }) turning.Add((side, rig.Object(side), rig.Object(side).Transform));
        foreach (var (label, model, axis) in turning)
        {
            var box = Footprint(model, axis, Camera.Main!);
            Assert.True(box.X >= frame.X && box.X + box.Width <= frame.X + frame.Width, $"{label} leaves the screen: {box}");
            // Two rectangles overlap only if they overlap on both axes. The comparisons are
            // strict, so edges that merely touch pass: a box from x 100 to 150 beside a control
            // starting at 150 gives 150 < 150, which is false.
            foreach (var (name, r) in controls)
                Assert.False(box.X < r.X + r.Width && r.X < box.X + box.Width && box.Y < r.Y + r.Height && r.Y < box.Y + box.Height,
                    $"{label} ({box}) turns over {name} ({r}) at {width}x{height}");
        }
    }

    /// <summary>The screen rectangle a model covers at any point of a full turn about its axis.</summary>
    private static Rect Footprint(GameObject model, Transform axis, Camera camera)
    {
        // The extremes start inverted, so the first projected corner replaces all four.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        bool wasActive = model.ActiveSelf;
        // A gun that is not on show may be inactive, so it is switched on for the measurement and
        // gets its earlier state back at the end.
        model.SetActive(true);
        var start = axis.Rotation;
        // Samples 72 poses, from 0 to 355 degrees; 360 would only repeat the first.
        for (int a = 0; a < 360; a += 5)
        {
            // The right factor of the product applies first, so the model keeps its starting pose
            // and is then turned about the vertical axis. Each pose is built from the start
            // rotation, so rounding does not add up over the turn.
            axis.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * MathF.PI / 180f) * start;
            foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.Mesh == null) continue;
                var b = r.Mesh.Bounds;
                var m = r.Transform.LocalToWorldMatrix;
                // The three low bits of c choose the minimum or maximum on X, Y and Z, which gives
                // the eight corners of the bounds. For c = 5, binary 101, the corner is Max.X,
                // Min.Y, Max.Z.
                for (int c = 0; c < 8; c++)
                {
                    var s = camera.WorldToScreenPoint(Vector3.Transform(new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z), m));
                    minX = Math.Min(minX, s.X); maxX = Math.Max(maxX, s.X); minY = Math.Min(minY, s.Y); maxY = Math.Max(maxY, s.Y);
                }
            }
        }
        // Without this, a later gun under the same parent would be measured from a turned pose.
        axis.Rotation = start;
        model.SetActive(wasActive);
        return Rect.MinMax(minX, minY, maxX, maxY);
    }

    [Fact]
    public void First_run_owns_gun_0_and_shows_it_ready_to_play()
    {
        using var rig = Shop(coins: 250);
        var shop = rig.Find<Flying_PlayerSelection>();
        // The seed wrote only coins, so this ownership flag for gun 0 comes from loading the shop.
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
        // From gun 0 it takes exactly last steps to reach the end, so three of these calls push
        // against the stop. With ten guns that is 12 calls, of which 9 move.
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
        // Browsing alone already stores the index under "Bike", before any purchase or play.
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
        // Read right before the click, so the difference counts only the writes the purchase
        // makes.
        long commits = rig.Context.Prefs.Commits;
        rig.Click("BuyGunButton");
        Assert.Equal(1, rig.Pref("Gun" + (gun + 1)));
        Assert.Equal(0, rig.Pref("Coins"));
        Assert.Equal(commits + 1, rig.Context.Prefs.Commits);              // the price and the gun in one write
        Assert.False(shop.isLocked);
        Assert.True(shop.playButton!.ActiveSelf);
        Assert.Equal("$ 0", shop.totalEarningTxt!.Value);

        // A second try on the gun just bought charges nothing and shows the panel.
        rig.Context.Prefs.SetInt("Coins", 99999);
        // Called directly because the buy button is hidden for an owned gun, and the rig's Click
        // throws when it finds no active object of that name.
        shop.ShowDialogs();
        rig.Step();
        Assert.Equal(99999, rig.Pref("Coins"));
        Assert.True(shop.GunPenal!.ActiveSelf);
    }

    [Fact]
    public void One_coin_short_shows_the_panel_and_changes_nothing_until_the_player_goes_back()
    {
        // Remembering gun 3 opens the shop on it without browsing, and the coins are one below its
        // price.
        using var rig = Shop(coins: MenuData.Guns[3].Price - 1, remembered: 3);
        var shop = rig.Find<Flying_PlayerSelection>();
        Assert.True(shop.BuyButton!.ActiveSelf);                                  // the remembered gun is shown locked
        rig.Click("BuyGunButton");
        Assert.Equal(MenuData.Guns[3].Price - 1, rig.Pref("Coins"));
        Assert.Equal(0, rig.Pref("Gun4"));
        Assert.True(shop.GunPenal!.ActiveSelf);
        Assert.False(shop.Shop!.ActiveSelf);
        // The guns' parent has its own active flag, so hiding the Shop object is not enough to
        // prove that the models are gone too.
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
        // Makes gun 3 owned after the shop has loaded; the browsing below has to pick that up, or
        // there would be no play button to click.
        rig.Context.Prefs.SetInt("Gun4", 1);
        var shop = rig.Find<Flying_PlayerSelection>();
        for (int i = 0; i < 3; i++) shop.NextVehicle();
        rig.Step();
        rig.Click("PlayGunButton");
        Assert.True(shop.LoadingPanel!.ActiveSelf);
        Assert.False(shop.Shop!.ActiveSelf);
        Assert.Equal("0%", shop.loadingtext!.Value);
        // The click has already run one frame, so the bar stands at about 5.02 of 10 seconds,
        // still shown as 50%. The 5.1 seconds that follow carry it past the end.
        rig.RunSeconds(5f);
        Assert.Equal("50%", shop.loadingtext.Value);
        Assert.Equal(MenuData.GunShopScene, rig.Scene);
        rig.RunSeconds(5.1f);
        // Three numberings meet here: the index 3 goes to "Bike", ownership is under "Gun4", and
        // the value stored in "Gun" is 5.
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
        // Click runs a single frame afterwards, so the scene change must be complete within it.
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

    [Fact]
    public void A_disabled_arrow_shows_its_icon_greyed_and_an_enabled_one_bright()
    {
        using var rig = Shop();
        rig.Step();
        Ironshift.Engine.Rendering.Color Icon(string arrow) => rig.Object(arrow + "Icon").GetComponent<Ironshift.Engine.UI.Image>()!.Color;
        // At gun 0 the next arrow is enabled, so its icon colour serves as the reference for the
        // enabled look.
        var bright = Icon("NextGunButton");
        Assert.NotEqual(bright, Icon("PreviousGunButton"));           // gun 0: no way back
        Assert.True(Icon("PreviousGunButton").A < bright.A);
        rig.Click("NextGunButton");
        rig.Step();
        // On gun 1 there is a way back, so the previous arrow must regain exactly the reference
        // colour, alpha included.
        Assert.Equal(bright, Icon("PreviousGunButton"));
    }
}
