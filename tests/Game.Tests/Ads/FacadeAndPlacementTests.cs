/*
 * Checks which ad requests the facade and the screens' ad components send, in what order and when.
 * The tests mostly follow one path: build an AdRig, switch an object with an ad component on and
 * off, and compare the strings that RecordingAdService wrote down. Objects are made inactive,
 * given their component and indices, and then activated, because activation is what sends the
 * first requests. Other tests leave out the recorder to look at the house ads themselves, or leave
 * out the facade to show that the components manage without it.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.Diagnostics;
using Ironshift.Game.Ads.House;
using Ironshift.Game.Ads;

namespace Ironshift.Game.Tests.Ads;

public class FacadeAndPlacementTests
{
    [Fact]
    public void Facade_starts_the_service_once_with_the_consent_flag_and_clears_the_banner()
    {
        var rec = new RecordingAdService();
        using var rig = new AdRig(rec);
        // These two requests come from the rig's own first step; the test sends none itself.
        Assert.Equal(new[] { "init False", "hide banner" }, rec.Calls);
        Assert.Contains("initialized recording service", rig.Log);
    }

    [Fact]
    public void Service_error_is_logged_after_the_operation_name_and_the_callers_next_steps_still_run()
    {
        var rec = new RecordingAdService { FailOn = "interstitial" };
        using var rig = new AdRig(rec);
        // Drops the facade's start-up requests, so the list compared below holds the panel's
        // alone.
        rec.Calls.Clear();
        var panel = new GameObject("Panel");
        // Inactive while the component is added, so the two indices are in place before the panel
        // asks for anything.
        panel.SetActive(false);
        var ads = panel.AddComponent<PanelAds>();
        ads.PanelAdsIndex = 3;
        ads.SmartBannerIndex = 1;

        panel.SetActive(true);
        panel.SetActive(false);

        var log = rig.Context.Log.Entries.Select(e => (e.Level, e.Message)).ToList();
        // Finds the operation's name in the log and then demands that the error be the very next
        // entry, so a reader of the log can tell which operation failed.
        int at = log.IndexOf((LogLevel.Info, "ShowInterstitial"));
        Assert.True(at >= 0);
        Assert.Equal((LogLevel.Error, "no fill for interstitial 3"), log[at + 1]);
        // The banner back on the screen's placement still went out after the failed interstitial.
        Assert.Equal(new[] { "hide banner", "banner 3", "hide banner", "banner 1" }, rec.Calls);
    }

    [Fact]
    public void Fail_setting_makes_every_house_ads_operation_fail_into_the_log_only()
    {
        using var rig = new AdRig(withFacade: false);
        // Set before the facade is made, which is why the rig is built without one: the facade's
        // own start-up requests must fail as well.
        rig.Context.Prefs.SetInt(HouseAdsService.FailSetting, 1);
        var facade = new GameObject("QoraAds").AddComponent<QoraAds>();
        rig.Step();
        facade.ShowSmartBanner(0);
        facade.ShowInterstitial(2);
        facade.ShowNativeAd(new GameObject("Frame"), 4);
        facade.RateUs();
        facade.MoreApps();
        // A lower bound, since the facade's start-up sends requests beyond the five calls made
        // above.
        Assert.True(rig.Errors.Count() >= 6);
        Assert.All(rig.Errors, e => Assert.Contains("failed on purpose", e.Message));
        Assert.Null(AdMediation.House!.BannerPlacement);
        // A failed interstitial must not leave the game's input blocked, as there would be no ad
        // on screen to close.
        Assert.False(rig.Context.Input.GameInputBlocked);
    }

    [Fact]
    public void A_second_facade_removes_its_own_object_and_requests_keep_going_to_the_first()
    {
        var rec = new RecordingAdService();
        using var rig = new AdRig(rec);
        var second = new GameObject("QoraAds (2)");
        second.AddComponent<QoraAds>();
        rig.Step();
        Assert.True(second.IsRemoved);
        Assert.Same(rig.Facade, QoraAds.Instance);
        // Counts one start-up for both facades: the second must go without initialising the
        // service again.
        Assert.Equal(1, rec.Calls.Count(c => c.StartsWith("init")));
    }

    [Fact]
    public void Two_quick_banners_leave_only_the_second_and_loading_a_rewarded_video_logs_the_show_text()
    {
        // No recorder is passed, so the requests reach the house ads and their overlay can be
        // inspected.
        using var rig = new AdRig();
        var house = AdMediation.House!;
        rig.Facade!.ShowSmartBanner(AdPlacements.Splash);
        rig.Facade.ShowSmartBanner(AdPlacements.LevelSelect);
        Assert.Equal(AdPlacements.LevelSelect, house.BannerPlacement);
        var layer = house.OverlayLayer!.Transform;
        // Counts the banner objects in the overlay, because the placement alone would look right
        // even if the first banner had stayed underneath.
        Assert.Single(Enumerable.Range(0, layer.ChildCount).Select(layer.GetChild), c => c.Name.StartsWith("Banner"));

        rig.Facade.LoadRewardedVideo(AdPlacements.CommercialBreak);
        // Loading logs the text "ShowRewardedVideo", and as ^1 reads the newest line, nothing may
        // be logged after it.
        Assert.Equal("ShowRewardedVideo", rig.Log[^1]);
        Assert.True(rig.Facade.IsRewardedVideoAvailable(AdPlacements.CommercialBreak));
    }

    [Fact]
    public void Panel_with_indices_3_and_1_gives_banner_3_interstitial_3_then_banner_1()
    {
        var rec = new RecordingAdService();
        using var rig = new AdRig(rec);
        rec.Calls.Clear();
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        var ads = panel.AddComponent<PanelAds>();
        ads.PanelAdsIndex = 3;
        ads.SmartBannerIndex = 1;
        panel.SetActive(true);
        panel.SetActive(false);
        // Activation gives banner 3 and then interstitial 3; deactivation goes back to banner 1. A
        // "hide banner" comes before each of the two banners.
        Assert.Equal(new[] { "hide banner", "banner 3", "interstitial 3", "hide banner", "banner 1" }, rec.Calls);
    }

    [Fact]
    public void Back_to_main_menu_interstitial_comes_every_time_but_the_first_of_a_run()
    {
        var rec = new RecordingAdService();
        using var rig = new AdRig(rec);
        var screen = new GameObject("Menu");
        screen.SetActive(false);
        screen.AddComponent<BackToMainMenuAd>().sceneIndex = 6;
        var shown = new List<string[]>();
        for (int i = 0; i < 3; i++)
        {
            // Cleared on each pass, so an entry in shown holds the requests of one opening and
            // closing.
            rec.Calls.Clear();
            screen.SetActive(true);
            screen.SetActive(false);
            shown.Add(rec.Calls.ToArray());
        }
        Assert.Equal(new[] { "hide banner", "banner 6" }, shown[0]);
        Assert.Equal(new[] { "interstitial 6", "hide banner", "banner 6" }, shown[1]);
        Assert.Equal(shown[1], shown[2]);

        // A new run of the application (a context of its own, on the same thread) starts with the flag down again.
        var nextRun = new RecordingAdService();
        // The first rig is still alive here, so a flag kept for the whole process would already be
        // up and would let the interstitial through.
        using var next = new AdRig(nextRun);
        var again = new GameObject("Menu");
        again.SetActive(false);
        again.AddComponent<BackToMainMenuAd>().sceneIndex = 6;
        again.SetActive(true);
        // Looks for single entries, because this list also holds the start-up requests of the new
        // rig.
        Assert.Contains("banner 6", nextRun.Calls);
        Assert.DoesNotContain("interstitial 6", nextRun.Calls);
    }

    [Theory]
    [InlineData(-1f)]      // stays up: show 0, hide 8, show 8.5, hide 16.5, show 17
    [InlineData(8.2f)]     // deactivated in the half-second gap: hidden, and no icon comes back
    public void Icon_refreshes_every_8_and_a_half_seconds_and_stops_when_deactivated(float deactivateAt)
    {
        var rec = new RecordingAdService();
        using var rig = new AdRig(rec);
        rec.Timed.Clear();
        // The rig has already run a frame, so times are measured from here and not from zero.
        float t0 = Time.GameTime;
        var frame = new GameObject("IconFrame");
        frame.SetActive(false);
        frame.AddComponent<QoraIconAd>().sceneIndex = 10;
        frame.SetActive(true);
        // 20 / 0.02 is 1000 frames. That is past the icon's return at 17 s and short of the next
        // hide, which would come at 25 s.
        int frames = (int)MathF.Round(20f / AdRig.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            // Half a frame either way picks out the single frame nearest the wanted time, where an
            // exact comparison could miss through rounding. The -1 case skips this altogether.
            if (deactivateAt > 0 && MathF.Abs(Time.GameTime - t0 - deactivateAt) < AdRig.FrameTime / 2) frame.SetActive(false);
            rig.Step();
        }
        // Rounded to a tenth of a second, as summing 0.02 many times drifts a little from the
        // exact times.
        var got = rec.Timed.Select(c => (c.Call, MathF.Round(c.Time - t0, 1))).ToArray();
        if (deactivateAt < 0)
            Assert.Equal(new[] { ("icon 10", 0f), ("hide icon 10", 8f), ("icon 10", 8.5f), ("hide icon 10", 16.5f), ("icon 10", 17f) }, got);
        else
            Assert.Equal(new[] { ("icon 10", 0f), ("hide icon 10", 8f), ("hide icon 10", 8.2f) }, got);
    }

    [Fact]
    public void No_facade_means_no_ads_and_nothing_raised()
    {
        using var rig = new AdRig(withFacade: false);
        var panel = new GameObject("Panel");
        panel.AddComponent<PanelAds>();
        panel.AddComponent<QoraIconAd>();
        panel.AddComponent<LoadingAd>();
        // Lets the components run for some frames without a facade before they are switched off
        // and destroyed, so the whole of their life is covered.
        rig.Step(3);
        panel.SetActive(false);
        EngineObject.Destroy(panel);
        rig.Step();
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Privacy_placement_0_is_reported_and_its_steps_still_run()
    {
        var rec = new RecordingAdService();
        using var rig = new AdRig(rec);
        rec.Calls.Clear();
        var text = new GameObject("Privacy");
        text.SetActive(false);
        // The index is left at its default of 0, which is the case that gets reported.
        text.AddComponent<PrivacyPolicyAd>();
        text.SetActive(true);
        text.SetActive(false);
        Assert.Contains(rig.Errors, e => e.Message == "Add Scene Index in PrivacyPolicyAd");
        // The error does not cut the sequence short: the requests still go out, down to the banner
        // with placement 0.
        Assert.Equal(new[] { "hide banner", "hide banner", "banner 0" }, rec.Calls);
    }
}
