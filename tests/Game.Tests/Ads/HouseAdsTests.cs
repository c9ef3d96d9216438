using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Engine.UI;
using Ironshift.Game.Ads.House;

namespace Ironshift.Game.Tests.Ads;

public class HouseAdsTests
{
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
        Assert.Equal(0f, rig.Context.Time.TimeScale);
        Assert.False(Keyboard.GetKey(KeyCode.Space));

        rig.RunSeconds(1.9f);
        Assert.False(layer.CloseOffered);
        rig.RunSeconds(0.2f);
        Assert.True(layer.CloseOffered);

        var close = layer.FullView!.GetComponentsInChildren<Button>().Single(b => b.Name == "CloseAdButton");
        close.Click();
        Assert.Null(house.InterstitialPlacement);
        Assert.Null(layer.FullView);
        Assert.Equal(1f, rig.Context.Time.TimeScale);
        Assert.True(Keyboard.GetKey(KeyCode.Space));
        Assert.False(Keyboard.GetKeyDown(KeyCode.Space));   // no false press when the block lifts
    }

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
        rig.RunSeconds(HouseAdsService.RewardedSeconds - 0.2f);
        Assert.NotNull(house.RewardedPlacement);
        rig.RunSeconds(0.4f);
        Assert.Null(house.RewardedPlacement);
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

        var icon = house.IconView(frame)!;
        var first = icon.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "IconCaption").Value;

        rig.Facade.HideNativeAd(AdPlacements.Pause);
        rig.Facade.HideAdIcon(frame, AdPlacements.MenuIcon);
        rig.Step();
        Assert.Equal(0, panel.Transform.ChildCount);
        Assert.Null(house.IconView(frame));
        Assert.False(icon.ActiveSelf);

        // The icon's refresh shows the next creative in the view it already has.
        rig.Facade.ShowAdIcon(frame, AdPlacements.MenuIcon);
        Assert.Same(icon, house.IconView(frame));
        Assert.Equal(1, frame.Transform.ChildCount);
        Assert.NotEqual(first, icon.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "IconCaption").Value);
    }

    [Theory]
    [InlineData(AdPlacements.Gameplay, "banner")]        // configured to show none: the old banner goes, nothing comes
    [InlineData(AdPlacements.Splash, "interstitial")]    // a banner-only placement shows no interstitial
    public void A_format_a_placement_does_not_serve_shows_nothing(int placement, string format)
    {
        using var rig = new AdRig();
        rig.Facade!.ShowSmartBanner(AdPlacements.Splash);
        if (format == "banner") rig.Facade.ShowSmartBanner(placement);
        else rig.Facade.ShowInterstitial(placement);
        var house = AdMediation.House!;
        Assert.Null(house.InterstitialPlacement);
        Assert.Equal(format == "banner" ? null : AdPlacements.Splash, house.BannerPlacement);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Unknown_placement_is_a_service_error_the_facade_logs()
    {
        using var rig = new AdRig();
        rig.Facade!.ShowInterstitial(99);
        Assert.Contains(rig.Errors, e => e.Message.Contains("placement 99 is not configured"));
    }

    [Fact]
    public void Store_addresses_come_from_settings_and_only_web_addresses_open()
    {
        using var rig = new AdRig();
        var opened = new List<Uri>();
        rig.Context.Application.LinkOpener = u => { opened.Add(u); return true; };
        rig.Facade!.RateUs();
        rig.Context.Prefs.SetString(HouseAdsService.MoreAppsAddressSetting, "https://example.org/our-games");
        rig.Facade.MoreApps();
        rig.Context.Prefs.SetString(HouseAdsService.RateAddressSetting, "file:///etc/passwd");
        rig.Facade.RateUs();
        Assert.Equal(new[] { HouseAdsService.DefaultRateAddress, "https://example.org/our-games" }, opened.Select(u => u.AbsoluteUri));
        Assert.Equal(new[] { "RateUs", "MoreApps", "RateUs" }, rig.Log.Where(l => l is "RateUs" or "MoreApps"));
    }

    [Fact]
    public void Every_placement_row_names_a_creative_and_indices_are_unique()
    {
        Assert.Equal(AdPlacements.Table.Length, AdPlacements.Table.Select(p => p.Index).Distinct().Count());
        Assert.All(AdPlacements.Table, p => Assert.NotNull(HouseCreatives.Get(p.Creative)));
    }
}
