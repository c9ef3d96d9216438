using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.UI;
using Ironshift.Game.Ads;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.Ads;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The gameplay scene's advertising: the facade, the placements on the success, failure, pause and commercial
/// panels (the usual banner of the scene is placement 1, which keeps the bottom of the screen clear during play),
/// a native ad beside the pause menu, and the commercial breaks that come every so often in play.
/// </summary>
public static class GamePlayAds
{
    /// <summary>Seconds of play before the first commercial break, and between later ones.</summary>
    public const float FirstBreak = 45f, BreakInterval = 75f;

    public static void Build(GameManager manager, FlyingGameDialogs dialogs)
    {
        AdsSetup.Facade();

        Panel<PanelAds>(dialogs.successPanel, AdPlacements.Success);
        Panel<PanelAds>(dialogs.failedPanel, AdPlacements.Failure);
        Panel<PanelAds>(dialogs.commercialpanel, AdPlacements.CommercialBreak);
        if (dialogs.pausedPanel != null)
        {
            var paused = dialogs.pausedPanel.AddComponent<MissionStateAds>();
            paused.PanelAdsIndex = AdPlacements.Pause;
            paused.SmartBannerIndex = AdPlacements.Gameplay;
            // The pause menu moves left to make room for a native ad on the right.
            var box = dialogs.pausedPanel.Transform.Find("PausedPanelBox")?.GameObject.GetComponent<RectTransform>();
            if (box != null) box.AnchoredPosition = new Vector2(-250f, 20f);
            var frame = new GameObject("PauseNativeAd", dialogs.pausedPanel.Transform);
            frame.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(440, 380), new Vector2(290f, 20f));
            frame.AddComponent<QoraNativeAd>().sceneIndex = AdPlacements.Pause;
        }

        // Closing the break brings the whole play interface back, not only the controls.
        manager.obj1 = dialogs.mobileControls;
        var close = dialogs.commercialpanel?.Transform.Find("CommercialPanelBox/CloseButton")?.GameObject.GetComponent<Button>();
        close?.OnClick.AddBinding(dialogs, nameof(FlyingGameDialogs.ShowUI));

        // The break also offers a video ad; watching it is the player's choice and grants nothing.
        var breakBox = dialogs.commercialpanel?.Transform.Find("CommercialPanelBox");
        if (breakBox != null)
        {
            var video = breakBox.GameObject.AddComponent<RewardedVideoButton>();
            video.sceneIndex = AdPlacements.CommercialBreak;
            var closeRect = breakBox.Find("CloseButton")?.GameObject.GetComponent<RectTransform>();
            if (closeRect != null) closeRect.AnchoredPosition = new Vector2(-125f, closeRect.AnchoredPosition.Y);
            UiKit.Button("WatchVideoButton", breakBox, new Vector2(0.5f, 0f), new Vector2(220, 64), new Vector2(125f, 34f), "WATCH A VIDEO", video, nameof(RewardedVideoButton.Watch), UiKit.ButtonColor, fontSize: 22);
        }

        var breaks = new GameObject("CommercialBreaks").AddComponent<CommercialBreaks>();
        breaks.FirstAfter = FirstBreak;
        breaks.Interval = BreakInterval;
    }

    private static void Panel<T>(GameObject? panel, int index) where T : PanelAds, new()
    {
        if (panel == null) return;
        var p = panel.AddComponent<T>();
        p.PanelAdsIndex = index;
        p.SmartBannerIndex = AdPlacements.Gameplay;
    }
}

/// <summary>A button that plays the rewarded video of its placement (loading one first when none is ready).</summary>
public class RewardedVideoButton : Behaviour
{
    public int sceneIndex;

    public void Watch()
    {
        var ads = QoraAds.Instance;
        if (ads == null) return;
        bool ready;
        try { ready = ads.IsRewardedVideoAvailable(sceneIndex); }
        catch (Exception e) { Log.Error(e.Message); ready = false; }
        if (!ready) ads.LoadRewardedVideo(sceneIndex);
        ads.ShowRewardedVideo(sceneIndex);
    }
}

/// <summary>
/// Every so often during play (game time, so never while paused or behind a dialog) the scene takes a commercial
/// break: the dialogs controller's commercial panel comes up (its placement shows the break's ads) and the
/// mission manager runs its alternative-ad cycle, whose second and fifth rounds offer the rate prompt.
/// </summary>
public class CommercialBreaks : Behaviour
{
    public float FirstAfter = 45f;
    public float Interval = 75f;

    private float _played;
    private float _next;
    private PlayerCombat? _player;
    private int _lookAgainAt;

    protected override void Start() => _next = FirstAfter;

    protected override void Update()
    {
        var dialogs = FlyingGameDialogs.instance;
        var manager = GameManager.instance;
        if (dialogs == null || manager == null || !manager.GamePlayed || dialogs.diaCalled) return;
        // The machine is down and its death is being watched: the mission is over, the failure dialog comes next.
        if (PlayerDown()) return;
        if (dialogs.commercialpanel != null && dialogs.commercialpanel.ActiveSelf) return;
        if (Time.TimeScale <= 0f) return;
        _played += Time.DeltaTime;
        if (_played < _next) return;
        _next = _played + Interval;
        Open(dialogs, manager);
    }

    private bool PlayerDown()
    {
        if (_player == null && Time.FrameCount >= _lookAgainAt)
        {
            _player = FindObjectOfType<PlayerCombat>();
            _lookAgainAt = Time.FrameCount + 60;
        }
        return _player?.Health is { IsDead: true };
    }

    /// <summary>Takes a break now.</summary>
    public void Open() 
    {
        var dialogs = FlyingGameDialogs.instance;
        var manager = GameManager.instance;
        if (dialogs != null && manager != null) Open(dialogs, manager);
    }

    private static void Open(FlyingGameDialogs dialogs, GameManager manager)
    {
        dialogs.Dia_CommercialBreak();
        manager.ShowAltAddsAfter();
    }
}
