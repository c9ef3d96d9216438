using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.UI;
using Ironshift.Game.Ads.House;
using Ironshift.Game.Ads.Placing;
using Ironshift.Game.Ads;
using Ironshift.Game.Combat;
using Ironshift.Game.Flow;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.Ads;

/// <summary>The gameplay scene as built: its dialogs' placements and the commercial break reached in play.</summary>
public class GamePlayAdsTests
{
    private static (EngineContext, HeadlessHost) Play()
    {
        var ctx = new EngineContext(new EngineOptions { LogToConsole = false, RethrowCallbackExceptions = true, Scenes = GameScenes.CreateCatalog(), Bindings = Ironshift.Game.Platform.GameBindings.CreateDefault() });
        ctx.Prefs.SetInt("level_number", 4);
        ctx.Scenes.LoadNow("GamePlay_New");
        var host = new HeadlessHost(ctx, 1f / 50f);
        host.RunUntil(() => GameObject.Find("PlayButton") != null, 120);
        Click("PlayButton");
        host.Run(2);
        return (ctx, host);
    }

    private static void Click(string name)
    {
        var button = GameObject.Find(name)?.GetComponent<Button>();
        Assert.True(button != null, "no active button " + name);
        button!.Click();
    }

    [Fact]
    public void The_commercial_break_comes_in_play_its_second_round_offers_the_rate_prompt_and_play_goes_on()
    {
        var (ctx, host) = Play();
        using var _ = ctx;
        var house = AdMediation.House!;
        var manager = GameManager.instance!;
        var dialogs = FlyingGameDialogs.instance!;
        manager.addcall = 2;

        Assert.True(host.RunUntil(() => dialogs.commercialpanel!.ActiveSelf, (int)((GamePlayAds.FirstBreak + 1) * 50)));
        Assert.InRange(ctx.Time.GameTime, GamePlayAds.FirstBreak, GamePlayAds.FirstBreak + 2);
        Assert.Equal(AdPlacements.CommercialBreak, house.InterstitialPlacement);
        Assert.Equal(AdPlacements.CommercialBreak, house.BannerPlacement);
        Assert.True(ctx.Input.GameInputBlocked);

        host.RunSeconds(2.1f);
        house.CloseFullAd();
        Click("CloseButton");
        Assert.Equal(1f, ctx.Time.TimeScale);
        Assert.True(manager.obj2!.ActiveSelf);        // the whole play interface is back
        Assert.True(dialogs.PauseBtn!.ActiveSelf);
        Assert.Null(house.BannerPlacement);           // the gameplay placement keeps the bottom clear

        // Five seconds later the second round asks for a rating instead of counting the round.
        var rate = GameObject.Find("RatePanel");
        Assert.True(host.RunUntil(() => GameObject.Find("RatePanel") != null, 6 * 50));
        Assert.Equal(0f, ctx.Time.TimeScale);
        Click("LaterButton");
        Assert.Equal(1, ctx.Prefs.GetInt("RateSeen"));
        Assert.Equal(3, manager.addcall);
        Assert.Equal(1f, ctx.Time.TimeScale);
        Assert.False(dialogs.failedPanel!.ActiveSelf);
        Assert.Null(rate);
    }

    [Fact]
    public void A_death_just_before_a_commercial_break_is_watched_to_its_end_with_no_break_and_no_ad()
    {
        var (ctx, host) = Play();
        using var _ = ctx;
        var house = AdMediation.House!;
        var dialogs = FlyingGameDialogs.instance!;
        // The break would come about 0.6 s after the machine goes down.
        Assert.True(host.RunUntil(() => ctx.Time.GameTime >= GamePlayAds.FirstBreak - 0.1f, (int)((GamePlayAds.FirstBreak + 1) * 50)));
        Assert.False(dialogs.commercialpanel!.ActiveSelf);
        var hp = EngineObject.FindObjectOfType<PlayerCombat>()!.Health!;
        hp.ApplyDamage(hp.HP + 1);
        bool breakShown = false;
        host.RunUntil(() => { breakShown |= dialogs.commercialpanel.ActiveSelf || house.InterstitialPlacement != null; return GameObject.Find("RatePanel") != null; }, 5 * 50);
        Assert.False(breakShown);
        Assert.NotNull(GameObject.Find("RatePanel"));
    }

    [Fact]
    public void Success_dialog_brings_its_banner_and_interstitial_and_the_pause_dialog_a_native_ad()
    {
        var (ctx, host) = Play();
        using var _ = ctx;
        var house = AdMediation.House!;
        Click("PauseButton");
        Assert.Equal(AdPlacements.Pause, house.BannerPlacement);
        var native = house.NativeView(AdPlacements.Pause);
        Assert.NotNull(native);
        Assert.True(native!.ActiveInHierarchy);
        Click("ResumeButton");
        host.Run(2);
        Assert.Null(house.NativeView(AdPlacements.Pause));

        FlyingGameDialogs.instance!.Dia_Success();
        Assert.Equal(AdPlacements.Success, house.InterstitialPlacement);
        Assert.Equal(AdPlacements.Success, house.BannerPlacement);
        house.CloseFullAd();
        Assert.Equal(0f, ctx.Time.TimeScale);          // the dialog still holds the game
    }

    [Fact]
    public void The_robots_death_offers_the_rate_prompt_and_rating_leads_to_the_failure_dialog()
    {
        var (ctx, host) = Play();
        using var _ = ctx;
        GameManager.instance!.OnFailRate();
        Assert.NotNull(GameObject.Find("RatePanel"));
        Assert.Equal(0f, ctx.Time.TimeScale);
        Click("RateButton");
        Assert.Equal(1, ctx.Prefs.GetInt("Rated"));
        Assert.True(FlyingGameDialogs.instance!.failedPanel!.ActiveSelf);
        Assert.Null(GameObject.Find("RatePanel"));
    }

    [Fact]
    public void A_scene_opened_directly_still_gets_the_banner_its_screen_asked_for_before_the_facade_started()
    {
        var ctx = new EngineContext(new EngineOptions { LogToConsole = false, RethrowCallbackExceptions = true, Scenes = GameScenes.CreateCatalog(), Bindings = Ironshift.Game.Platform.GameBindings.CreateDefault() });
        using var _ = ctx;
        ctx.Scenes.LoadNow("MainMenu");
        new HeadlessHost(ctx, 0.02f).Run(3);
        Assert.Equal(AdPlacements.MainMenu, AdMediation.House!.BannerPlacement);
    }
}
