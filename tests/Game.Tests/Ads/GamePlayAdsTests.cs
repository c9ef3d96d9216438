/*
 * Plays the real gameplay scene without a window and checks which ads appear at the commercial
 * break and in the dialogs, and when they must hold back. Play loads the level, brings the break
 * forward and presses the play button; a test then runs the host until a condition holds, clicks
 * buttons by name and reads the state of the house ads. RunUntil takes its limit in frames, and at
 * 50 frames a second the limits are written as seconds times 50. The tests own the context that
 * Play returns and dispose of it.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.UI;
using Ironshift.Game.Ads.House;
using Ironshift.Game.Ads.Placing;
using Ironshift.Game.Ads;
using Ironshift.Game.Combat;
using Ironshift.Game.Flow;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.Ads;

/// <summary>The gameplay scene as built: its dialogs' placements and the commercial break reached in play.</summary>
public class GamePlayAdsTests
{
    /// <summary>The first break in these tests, sooner than the game's, so a test plays less.</summary>
    private const float Break = 45f;

    /// <summary>Level 5 with the interstitial cap off and the break <see cref="Break"/> seconds into play; with
    /// <paramref name="calm"/> no enemy is about, so nothing fires at the player unless the test says so.</summary>
    private static (EngineContext, HeadlessHost) Play(bool calm = true, int mode = 0)
    {
        var ctx = GameRuntime.Create(RunSetup.Test);
        // Counted from zero, so 4 is the fifth level.
        ctx.Prefs.SetInt("level_number", 4);
        ctx.Prefs.SetInt("selectmode", mode);
        // Both settings go to 0 before the scene loads, so an interstitial that is missing in a
        // test was held back by something other than the cap.
        ctx.Prefs.SetInt(InterstitialCap.FirstAfterSetting, 0);
        ctx.Prefs.SetInt(InterstitialCap.GapSetting, 0);
        ctx.Scenes.LoadNow("GamePlay_New");
        var breaks = EngineObject.FindObjectOfType<CommercialBreaks>()!;
        // Checks the game's own value before replacing it, as the tests below would not notice if
        // the scene stopped using it.
        Assert.Equal(GamePlayAds.FirstBreak, breaks.FirstAfter);
        breaks.FirstAfter = Break;
        var host = new HeadlessHost(ctx, 1f / 50f);
        // Waits at most 120 frames for the play button. The result is not checked here, since
        // Click below fails by name if the button is missing.
        host.RunUntil(() => GameObject.Find("PlayButton") != null, 120);
        if (calm)
        {
            // The spawner goes first, so that it cannot add enemies after the present ones are
            // switched off.
            EngineObject.FindObjectOfType<AISpawner>()!.GameObject.SetActive(false);
            foreach (var enemy in GameObject.FindGameObjectsWithTag("Enemy")) enemy.SetActive(false);
        }
        Click("PlayButton");
        host.Run(2);
        return (ctx, host);
    }

    /// <summary>
    /// Presses the button directly and not through the pointer, so its place on screen and anything
    /// above it do not matter. A missing or inactive object fails the test with its name.
    /// </summary>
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
        // Starts the round count at 2. The break counts it to 3 and the rating round leaves it
        // there, as checked near the end.
        manager.addcall = 2;

        // (45 + 1) * 50 is 2300 frames, or 46 seconds of play, a second more than the break needs.
        Assert.True(host.RunUntil(() => dialogs.commercialpanel!.ActiveSelf, (int)((Break + 1) * 50)));
        Assert.InRange(ctx.Time.GameTime, Break, Break + 2);
        Assert.Equal(AdPlacements.CommercialBreak, house.InterstitialPlacement);
        Assert.Equal(AdPlacements.CommercialBreak, house.BannerPlacement);
        Assert.True(ctx.Input.GameInputBlocked);

        host.RunSeconds(2.1f);
        house.CloseFullAd();
        Click("CloseButton");
        // Closing the panel must set time running again, or play would stay frozen behind it.
        Assert.Equal(1f, ctx.Time.TimeScale);
        Assert.True(manager.obj2!.ActiveSelf);        // the whole play interface is back
        Assert.True(dialogs.PauseBtn!.ActiveSelf);
        Assert.Null(house.BannerPlacement);           // the gameplay placement keeps the bottom clear

        // Five seconds later the second round asks for a rating instead of counting the round.
        var rate = GameObject.Find("RatePanel");
        // Allows six seconds, one more than the wait for the second round.
        Assert.True(host.RunUntil(() => GameObject.Find("RatePanel") != null, 6 * 50));
        Assert.Equal(0f, ctx.Time.TimeScale);
        Click("LaterButton");
        Assert.Equal(1, ctx.Prefs.GetInt("RateSeen"));
        Assert.Equal(3, manager.addcall);
        Assert.Equal(1f, ctx.Time.TimeScale);
        Assert.False(dialogs.failedPanel!.ActiveSelf);
        // Looked up before the wait above, so it shows that the prompt was not yet there when the
        // break had just closed.
        Assert.Null(rate);
    }

    [Fact]
    public void The_commercial_break_waits_until_no_enemy_has_fired_at_the_player_for_ten_seconds_and_offers_no_video()
    {
        var (ctx, host) = Play();
        using var _ = ctx;
        var dialogs = FlyingGameDialogs.instance!;
        var shots = ctx.GetService<Ironshift.Game.Platform.Weapons.AimedShots>();
        // A fight runs past the break's time: a shot at the player every two seconds until five seconds after it.
        float lastShot = -10f;
        bool shown = false;
        host.RunUntil(() =>
        {
            // lastShot starts at -10, so the first pass notes a shot at once; after that one
            // follows for every two seconds of game time.
            if (ctx.Time.GameTime - lastShot >= 2f) { shots.Note("Player"); lastShot = ctx.Time.GameTime; }
            // Added up over the frames, so a break that opened and closed again during the fight
            // would still be caught.
            shown |= dialogs.commercialpanel!.ActiveSelf;
            return ctx.Time.GameTime >= Break + 5f;
        }, (int)((Break + 6f) * 50));
        Assert.False(shown, "no break during the fight");
        // Goes on without shots until 0.2 seconds before the quiet time is over, and stops early
        // if the break appears. The 550 frames are 11 seconds, enough for the whole wait.
        host.RunUntil(() => (shown |= dialogs.commercialpanel!.ActiveSelf) || ctx.Time.GameTime >= lastShot + UnderFire.Seconds - 0.2f, 11 * 50);
        Assert.False(shown, $"no break {ctx.Time.GameTime - lastShot:0.00} s after the last shot");
        Assert.True(host.RunUntil(() => dialogs.commercialpanel!.ActiveSelf, 50));
        // Ties the break to the last shot: not before the quiet time has passed, and no more than
        // half a second after it.
        Assert.InRange(ctx.Time.GameTime - lastShot, UnderFire.Seconds, UnderFire.Seconds + 0.5f);
        Assert.Null(GameObject.Find("WatchVideoButton"));
        Assert.NotNull(GameObject.Find("CloseButton"));
    }

    [Fact]
    public void A_death_just_before_a_commercial_break_is_watched_to_its_end_with_no_break_and_no_ad()
    {
        var (ctx, host) = Play();
        using var _ = ctx;
        var house = AdMediation.House!;
        var dialogs = FlyingGameDialogs.instance!;
        // The break would come about 0.6 s after the machine goes down.
        Assert.True(host.RunUntil(() => ctx.Time.GameTime >= Break - 0.1f, (int)((Break + 1) * 50)));
        Assert.False(dialogs.commercialpanel!.ActiveSelf);
        var hp = EngineObject.FindObjectOfType<PlayerCombat>()!.Health!;
        // One point more than the health that is left, so the hit kills whatever the machine's
        // starting health is.
        hp.ApplyDamage(hp.HP + 1);
        bool breakShown = false;
        // Looks for a break or an interstitial in each frame before it checks for the rate panel,
        // so the frame in which the panel appears is covered too.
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
        // Resuming must remove the native ad with the dialog; the two frames before this give it
        // time to go.
        Assert.Null(house.NativeView(AdPlacements.Pause));

        FlyingGameDialogs.instance!.Dia_Success();
        Assert.Equal(AdPlacements.Success, house.InterstitialPlacement);
        Assert.Equal(AdPlacements.Success, house.BannerPlacement);
        house.CloseFullAd();
        // Closing the ad must not restart time, because the success dialog is still open under it.
        Assert.Equal(0f, ctx.Time.TimeScale);          // the dialog still holds the game
    }

    [Theory]
    [InlineData(0, HouseCreativeId.DayMode)]
    [InlineData(1, HouseCreativeId.NightMode)]
    [InlineData(2, HouseCreativeId.SnowMode)]
    public void The_dialogs_show_no_house_ad_twice_at_once_and_never_the_mode_being_played(int mode, HouseCreativeId played)
    {
        var (ctx, host) = Play(mode: mode);
        using var _ = ctx;
        var house = AdMediation.House!;
        Click("PauseButton");
        // Both creatives are read while the pause dialog is up, as it is their being on screen
        // together that must not show the same ad twice.
        var banner = house.BannerCreative;
        var native = house.NativeCreative(AdPlacements.Pause);
        Assert.NotNull(banner);
        Assert.NotNull(native);
        Assert.NotEqual(banner, native);
        Assert.NotEqual(played, banner);
        Assert.NotEqual(played, native);
        Click("ResumeButton");
        host.Run(2);

        FlyingGameDialogs.instance!.Dia_Success();
        Assert.NotNull(house.FullCreative);
        Assert.NotEqual(played, house.FullCreative);
        Assert.NotEqual(played, house.BannerCreative);
    }

    [Theory]
    [InlineData("success", AdPlacements.Success)]
    [InlineData("failure", AdPlacements.Failure)]
    [InlineData("time-up", AdPlacements.Failure)]
    public void A_result_dialog_right_after_a_shot_still_gets_its_interstitial_while_play_under_fire_gets_none(string result, int placement)
    {
        var (ctx, host) = Play();
        using var _ = ctx;
        var house = AdMediation.House!;
        var dialogs = FlyingGameDialogs.instance!;
        ctx.GetService<Ironshift.Game.Platform.Weapons.AimedShots>().Note("Player");
        // Five frames are a tenth of a second, so the shot is still recent when the request is
        // made.
        host.Run(5);
        Assert.True(UnderFire.Now(ctx));
        QoraAds.Instance!.ShowInterstitial(placement);          // asked for in play: refused
        // The refusal leaves no interstitial behind, so the one found at the end must have come
        // from the dialog.
        Assert.Null(house.InterstitialPlacement);

        switch (result)
        {
            case "success": dialogs.Dia_Success(); break;
            case "failure": dialogs.Dia_Failed(); break;
            default: dialogs.Dia_TimesUp(); break;
        }
        // Opening a result dialog ends the state of being under fire, though hardly any time has
        // passed since the shot. That is what lets its interstitial through.
        Assert.False(UnderFire.Now(ctx));
        Assert.Equal(placement, house.InterstitialPlacement);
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
        // Rating must carry on to the failure dialog, since the prompt was put in front of it and
        // the player would otherwise be left with no dialog.
        Assert.True(FlyingGameDialogs.instance!.failedPanel!.ActiveSelf);
        Assert.Null(GameObject.Find("RatePanel"));
    }

    [Fact]
    public void A_scene_opened_directly_still_gets_the_banner_its_screen_asked_for_before_the_facade_started()
    {
        var ctx = GameRuntime.Create(RunSetup.Test);
        using var _ = ctx;
        // Loads the menu directly, with no earlier scene to have started the facade. The banner
        // request must be kept until the facade runs, within the three frames below.
        ctx.Scenes.LoadNow("MainMenu");
        new HeadlessHost(ctx, 0.02f).Run(3);
        Assert.Equal(AdPlacements.MainMenu, AdMediation.House!.BannerPlacement);
    }
}
