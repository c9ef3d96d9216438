/*
 * Exercises the house ad service end to end: most tests build a rig, ask the facade for an ad,
 * advance time, then read the outcome back from the service, its overlay layer, the log or the
 * saved preferences. The service is reached through the static AdMediation.House, so it is read
 * only after a rig exists, and the using declaration disposes that rig when the test ends. Time
 * moves only when a test steps the rig, which lets the waits be checked just before and just after
 * their limits.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Engine.UI;
using Ironshift.Game.Ads.House;

namespace Ironshift.Game.Tests.Ads;

public class HouseAdsTests
{
    /// <summary>
    /// The key is held before the ad opens, so a false reading while it is up can only come from
    /// the block, and a true one after closing shows that the block has lifted.
    /// </summary>
    [Fact]
    public void Interstitial_holds_the_game_blocks_its_input_and_offers_close_after_two_seconds()
    {
        using var rig = new AdRig();
        rig.Context.Input.SetKey(KeyCode.Space, true);
        rig.Context.Time.TimeScale = 1f;
        rig.Facade!.ShowInterstitial(AdPlacements.CommercialBreak);
        var house = AdMediation.House!;
        var layer = house.OverlayLayer!;
        Assert.Equal(AdPlacements.CommercialBreak, house.InterstitialPlacement);
        // Game time is stopped here, yet the close button still appears below, so its delay has to
        // run on real time.
        Assert.Equal(0f, rig.Context.Time.TimeScale);
        Assert.False(Keyboard.GetKey(KeyCode.Space));

        // The two runs add up to 1.9 s and then 2.1 s, one on either side of the two-second delay.
        rig.RunSeconds(1.9f);
        Assert.False(layer.CloseOffered);
        rig.RunSeconds(0.2f);
        Assert.True(layer.CloseOffered);

        // The button is looked up by name in the open view, and Single fails the test if it is
        // absent or present twice. Click goes straight to the button, without the mouse.
        var close = layer.FullView!.GetComponentsInChildren<Button>().Single(b => b.Name == "CloseAdButton");
        close.Click();
        Assert.Null(house.InterstitialPlacement);
        Assert.Null(layer.FullView);
        Assert.Equal(1f, rig.Context.Time.TimeScale);
        Assert.True(Keyboard.GetKey(KeyCode.Space));
        Assert.False(Keyboard.GetKeyDown(KeyCode.Space));   // no false press when the block lifts
    }

    /// <summary>
    /// Closing must put back the time scale found at opening. A service that simply set it to 1
    /// would pass the test above but would unfreeze the game behind a dialog here.
    /// </summary>
    [Fact]
    public void Interstitial_over_a_frozen_dialog_leaves_the_game_frozen_when_it_closes()
    {
        using var rig = new AdRig();
        rig.Context.Time.TimeScale = 0f;
        rig.Facade!.ShowInterstitial(AdPlacements.Success);
        AdMediation.House!.CloseFullAd();
        Assert.Equal(0f, rig.Context.Time.TimeScale);
    }

    [Fact]
    public void Rewarded_video_counts_down_on_real_time_and_closes_itself_granting_nothing()
    {
        using var rig = new AdRig();
        rig.Context.Time.TimeScale = 1f;
        rig.Facade!.ShowRewardedVideo(AdPlacements.CommercialBreak);
        var house = AdMediation.House!;
        Assert.Equal(AdPlacements.CommercialBreak, house.RewardedPlacement);
        // Stops 0.2 s short of the countdown's end, and the 0.4 s run below then lands 0.2 s past
        // it, so the ad has to close by itself between the two checks.
        rig.RunSeconds(HouseAdsService.RewardedSeconds - 0.2f);
        Assert.NotNull(house.RewardedPlacement);
        rig.RunSeconds(0.4f);
        Assert.Null(house.RewardedPlacement);
        // Nothing in this test writes the coin count, so zero shows that running out the countdown
        // paid nothing.
        Assert.Equal(0, rig.Context.Prefs.GetInt("Coins"));
        Assert.False(rig.Context.Input.GameInputBlocked);
    }

    [Fact]
    public void Native_and_icon_ads_are_drawn_inside_the_objects_handed_to_them_and_go_when_hidden()
    {
        using var rig = new AdRig();
        var house = AdMediation.House!;
        var panel = new GameObject("Panel");
        panel.AddComponent<RectTransform>();
        var frame = new GameObject("Frame");
        frame.AddComponent<RectTransform>();

        rig.Facade!.ShowNativeAd(panel, AdPlacements.Pause);
        rig.Facade.ShowAdIcon(frame, AdPlacements.MenuIcon);
        Assert.Same(panel.Transform, house.NativeView(AdPlacements.Pause)!.Transform.Parent);
        Assert.Same(frame.Transform, house.IconView(frame)!.Transform.Parent);
        Assert.Contains(house.NativeView(AdPlacements.Pause)!.GetComponentsInChildren<Text>(), t => t.Value == "SNOW MODE");

        // The view is kept in a local because IconView returns null once the icon is hidden, and
        // the same object is needed later to prove that it is reused.
        var icon = house.IconView(frame)!;
        var first = icon.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "IconCaption").Value;

        rig.Facade.HideNativeAd(AdPlacements.Pause);
        rig.Facade.HideAdIcon(frame, AdPlacements.MenuIcon);
        // The checks on what hiding did are made after one more frame. The native view has then
        // left its panel, while the icon view is only inactive and stays under its frame.
        rig.Step();
        Assert.Equal(0, panel.Transform.ChildCount);
        Assert.Null(house.IconView(frame));
        Assert.False(icon.ActiveSelf);

        // The icon's refresh shows the next creative in the view it already has.
        rig.Facade.ShowAdIcon(frame, AdPlacements.MenuIcon);
        Assert.Same(icon, house.IconView(frame));
        // A count of one shows that the second request added no further view beside the old one.
        Assert.Equal(1, frame.Transform.ChildCount);
        Assert.NotEqual(first, icon.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "IconCaption").Value);
    }

    [Theory]
    [InlineData(AdPlacements.Gameplay, "banner")]        // configured to show none: the old banner goes, nothing comes
    [InlineData(AdPlacements.Splash, "interstitial")]    // a banner-only placement shows no interstitial
    public void A_format_a_placement_does_not_serve_shows_nothing(int placement, string format)
    {
        using var rig = new AdRig();
        // Both cases start with the splash banner up. Asking for a banner where none is served
        // must take it away, while asking for an interstitial there must leave it alone.
        rig.Facade!.ShowSmartBanner(AdPlacements.Splash);
        if (format == "banner") rig.Facade.ShowSmartBanner(placement);
        else rig.Facade.ShowInterstitial(placement);
        var house = AdMediation.House!;
        Assert.Null(house.InterstitialPlacement);
        Assert.Equal(format == "banner" ? null : AdPlacements.Splash, house.BannerPlacement);
        // A format that a placement does not serve is an ordinary outcome and logs no error,
        // unlike the unknown placement in the next test.
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Index 99 is in no configured row. The call must return normally, with the failure visible
    /// only as a logged error.
    /// </summary>
    [Fact]
    public void Unknown_placement_is_a_service_error_the_facade_logs()
    {
        using var rig = new AdRig();
        rig.Facade!.ShowInterstitial(99);
        Assert.Contains(rig.Errors, e => e.Message.Contains("placement 99 is not configured"));
    }

    [Fact]
    public void Store_addresses_come_from_settings_only_web_addresses_open_and_a_missing_one_says_so_on_screen()
    {
        using var rig = new AdRig();
        var opened = new List<Uri>();
        // Replaces the real opener, so no browser starts. It records the address and returns true
        // to report that the link was opened.
        rig.Context.Application.LinkOpener = u => { opened.Add(u); return true; };
        var layer = AdMediation.House!.OverlayLayer!;
        // No address is stored yet, so the player gets a notice on screen and the log gets an
        // error naming the setting to fill in.
        rig.Facade!.RateUs();
        Assert.Equal(HouseAdsService.NoRateAddressNotice, layer.NoticeShown);
        Assert.Contains(rig.Errors, e => e.Message.Contains(HouseAdsService.RateAddressSetting));
        rig.Facade.MoreApps();
        Assert.Equal(HouseAdsService.NoMoreAppsAddressNotice, layer.NoticeShown);
        // Lets the notice expire first, so that the null check after the next calls proves they
        // raised no notice of their own.
        rig.RunSeconds(HouseAdsLayer.NoticeSeconds + 0.1f);
        Assert.Null(layer.NoticeShown);

        rig.Context.Prefs.SetString(HouseAdsService.MoreAppsAddressSetting, "https://example.org/our-games");
        rig.Facade.MoreApps();
        // An address that is present but not a web one is not handed to the opener, and it does
        // not bring up the missing-address notice either.
        rig.Context.Prefs.SetString(HouseAdsService.RateAddressSetting, "file:///etc/passwd");
        rig.Facade.RateUs();
        Assert.Null(layer.NoticeShown);
        Assert.Equal(new[] { "https://example.org/our-games" }, opened.Select(u => u.AbsoluteUri));
        // "RateUs" follows an opened link, so the first call, with no address, has none; "MoreApps" comes before.
        Assert.Equal(new[] { "MoreApps", "MoreApps", "RateUs" }, rig.Log.Where(l => l is "RateUs" or "MoreApps"));
    }

    /// <summary>
    /// Checks the placement table itself, without a rig. Two rows sharing an index would make the
    /// distinct count smaller than the table's length.
    /// </summary>
    [Fact]
    public void Every_placement_row_names_a_creative_and_indices_are_unique()
    {
        Assert.Equal(AdPlacements.Table.Length, AdPlacements.Table.Select(p => p.Index).Distinct().Count());
        Assert.All(AdPlacements.Table, p => Assert.NotNull(HouseCreatives.Get(p.Creative)));
    }

    [Theory]
    [InlineData(true)]    // the interstitial asked for first, then the banner (a screen's placements in that order)
    [InlineData(false)]   // the banner first
    public void A_full_window_ad_covers_the_banner_and_takes_the_click_meant_for_it(bool interstitialFirst)
    {
        using var rig = new AdRig();
        var mouse = new TestMouse();
        // Clicks in this test go through a simulated mouse at a screen position, because what
        // matters is which view on top of the others receives them. Calling Click on a button
        // would bypass that.
        rig.Context.InputSource = mouse;
        var house = AdMediation.House!;
        if (interstitialFirst) rig.Facade!.ShowInterstitial(AdPlacements.MainMenu);
        rig.Facade!.ShowSmartBanner(AdPlacements.MainMenu);
        if (!interstitialFirst) rig.Facade.ShowInterstitial(AdPlacements.MainMenu);
        rig.Step();
        // The banner is remembered as the current placement although its view is gone, and that is
        // what allows it to return when the full-window ad closes.
        Assert.Equal(AdPlacements.MainMenu, house.BannerPlacement);
        Assert.Null(house.OverlayLayer!.BannerView);                      // put away under the full-window ad
        Assert.Equal(AdPlacements.MainMenu, house.InterstitialPlacement);

        // The banner's action button sits at the bottom right; click there.
        mouse.At = new System.Numerics.Vector2(1280 - 60, 720 - 40);
        // A click needs the button down in one frame and up in a later one, hence the step between
        // the two changes. The two further steps leave time for a wrongly opened link to reach the
        // log.
        mouse.Down = true;
        rig.Step();
        mouse.Down = false;
        rig.Step(2);
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("house ads: opening", StringComparison.Ordinal));
        Assert.Equal(AdPlacements.MainMenu, house.InterstitialPlacement);

        // Closed, the banner is back on top and takes the click.
        rig.RunSeconds(HouseAdsService.CloseDelay + 0.1f);
        house.CloseFullAd();
        rig.Step();
        Assert.NotNull(house.OverlayLayer.BannerView);
        // The mouse has not moved, so the same press at the same point now reaches the banner and
        // its link is opened.
        mouse.Down = true;
        rig.Step();
        mouse.Down = false;
        rig.Step(2);
        Assert.Contains(rig.Log, l => l.StartsWith("house ads: opening", StringComparison.Ordinal));
    }

    /// <summary>
    /// Seconds played at the attempts are 1, 119, 120.5, 290.5, 302.5, 312 and 312.6. The third
    /// passes the 120 s wait, and the fourth comes 170 s after it, short of 180. The shot at 302.5
    /// then blocks that attempt and the one 9.5 s later, but not the one after 10.1 s. That last
    /// success also shows that refused attempts do not restart the 180 s spacing.
    /// </summary>
    [Fact]
    public void Interstitials_wait_two_minutes_into_a_run_three_between_them_and_for_the_player_to_be_out_of_fire()
    {
        using var rig = new AdRig(capped: true);
        var house = AdMediation.House!;
        var shots = rig.Context.GetService<Ironshift.Game.Platform.Weapons.AimedShots>();
        // (seconds to play first, a shot at the player just before, shown, the reason in the log when not)
        (float Wait, bool Shot, bool Shown, string Why)[] steps =
        {
            (1f, false, false, "none in the first 120 s of a run"),
            (118f, false, false, "none in the first 120 s of a run"),
            (1.5f, false, true, ""),
            (170f, false, false, "one every 180 s at most"),
            (12f, true, false, "the player is under fire"),
            (9.5f, false, false, "the player is under fire"),
            (0.6f, false, true, ""),
        };
        int step = 0;
        foreach (var (wait, shot, shown, why) in steps)
        {
            rig.RunSeconds(wait);
            if (shot) shots.Note("Player");
            // Remembers the log's length so that only lines written by this attempt are examined,
            // and a reason logged in an earlier step cannot satisfy the check.
            int lines = rig.Log.Count;
            rig.Facade!.ShowInterstitial(AdPlacements.Success);
            var logged = rig.Log.Skip(lines).ToList();
            Assert.Equal("ShowInterstitial", logged[0]);           // the facade's line, capped or not
            Assert.True(shown == (house.InterstitialPlacement != null), $"step {step}: shown {!shown}");
            if (!shown) Assert.Contains(logged, l => l.Contains("no fill: " + why));
            // Closes a shown ad so that the next step starts with no interstitial open. After a
            // refusal there is nothing to close, and the call is made all the same.
            house.CloseFullAd();
            step++;
        }
    }

    /// <summary>
    /// A modePage of -1 means that the destination has no mode to check. Otherwise it is the index
    /// of the mode whose level page must open.
    /// </summary>
    [Theory]
    [InlineData(HouseCreativeId.SevenMachines, "PlayerSelection", -1)]
    [InlineData(HouseCreativeId.Helicopter, "PlayerSelection", -1)]
    [InlineData(HouseCreativeId.GunShop, "GunShop", -1)]
    [InlineData(HouseCreativeId.DayMode, "LevelSelection_New", 0)]
    [InlineData(HouseCreativeId.NightMode, "LevelSelection_New", 1)]
    [InlineData(HouseCreativeId.SnowMode, "LevelSelection_New", 2)]
    public void Each_house_ad_leads_to_the_screen_it_advertises(HouseCreativeId creative, string scene, int modePage)
    {
        using var rig = new Ironshift.Game.Tests.Menus.MenuRig(c => { c.Prefs.SetInt("compare", 2); c.Prefs.SetInt("compare1", 5); }, quietAds: false);
        rig.Load("MainMenu", 3);
        // Takes the first row that advertises this creative as a banner. First throws when there
        // is none, so each creative listed above needs at least one banner placement.
        var placement = AdPlacements.Table.First(p => p.Creative == creative && (p.Formats & AdFormat.Banner) != 0);
        var house = AdMediation.House!;
        house.ShowBanner(placement.Index);
        var action = house.OverlayLayer!.BannerView!.GetComponentsInChildren<Button>().Single(b => b.Name == "BannerAction");
        Assert.Equal(HouseCreatives.Get(creative).CallToAction, action.GetComponentInChildren<Text>()!.Value);
        action.Click();
        rig.Step(3);
        Assert.Equal(scene, rig.Scene);
        // The ad must skip the choice of mode: for page 1 the mode page is hidden, the level page
        // named after ModeNames[1] is up, and 1 is stored as the selected mode.
        if (modePage >= 0)
        {
            Assert.False(rig.Shows("ModePage"));
            Assert.True(rig.Shows("LevelPage" + Ironshift.Game.Scenes.MenuData.ModeNames[modePage]));
            Assert.Equal(modePage, rig.Pref("selectmode"));
        }
    }
}
