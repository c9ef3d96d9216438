using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Ads.House;

/// <summary>
/// The house ads' own layer above every scene: the banner along the bottom, the full-window ad (interstitial
/// or rewarded video) above it, and a notice line above both. While a full-window ad is up it holds the game (time
/// scale 0, given back on close if nothing else set it meanwhile) and blocks game input; the banner is put away
/// under it, whichever was asked for first, and its backdrop takes every click, so nothing under it reacts.
/// Runs on real time, so it counts down while the game stands still. Keeps its views readable: never smaller
/// than <see cref="MinScale"/> pixels per unit, and shrunk to fit a small window.
/// </summary>
public sealed class HouseAdsLayer : Behaviour
{
    public const float MinScale = 0.7f;

    /// <summary>The level of the short cues as a full-window ad comes up and goes.</summary>
    public const float AdCueVolume = 0.6f;

    private static readonly string[] CloseIn = ["Close in 0", "Close in 1", "Close in 2", "Close in 3"];
    private static readonly string[] VideoLeft = MakeVideoTexts();

    /// <summary>The object a screen marks the free room for a notice with (a rectangle of its own interface); with
    /// none, the notice runs along the top of the window, where the dialogs leave room.</summary>
    public const string NoticePlaceName = "AdNoticePlace";
    public static readonly Vector2 DefaultNoticeSize = new(620, 64);

    /// <summary>Seconds of real time a notice stays.</summary>
    public const float NoticeSeconds = 4f;

    private HouseAdsService? _service;
    private Canvas? _canvas;
    // Drawn and hit in this order: banners, then the full-window ad, then the notice.
    private Transform _bannerSlot = null!, _fullSlot = null!;
    private GameObject? _notice;
    private Text? _noticeText;
    private float _noticeLeft;
    private GameObject? _noticePlace;
    private GameObject? _banner;
    private GameObject? _full;
    private RectTransform? _card;
    private Text? _countdown;
    private GameObject? _closeButton;
    private Image? _progress;
    private float _fullAge;
    private int _shownSecond = -1;
    private TimeHold _timeHold;
    private bool _focusClose;
    // What the last fit was made for: the window size and the views then up.
    private int _fittedW, _fittedH;
    private float _fittedScale;
    private RectTransform? _fittedCard;
    private GameObject? _fittedBanner;

    /// <summary>The placement of the full-window ad that is up, or null.</summary>
    public int? FullPlacement { get; private set; }
    public bool FullIsRewarded { get; private set; }

    /// <summary>True once the full-window ad offers its close button.</summary>
    public bool CloseOffered => _closeButton != null && _closeButton.ActiveSelf;

    public GameObject? BannerView => _banner != null && _banner.ActiveInHierarchy ? _banner : null;
    public GameObject? FullView => _full != null && _full.ActiveSelf ? _full : null;

    private static string[] MakeVideoTexts()
    {
        var t = new string[(int)HouseAdsService.RewardedSeconds + 2];
        for (int i = 0; i < t.Length; i++) t[i] = "Video ad: " + i + " s left";
        return t;
    }

    internal void Build(HouseAdsService service)
    {
        _service = service;
        _canvas = GetComponent<Canvas>();
        AdViews.Rect(GameObject).Stretch();
        _bannerSlot = Slot("BannerSlot");
        _fullSlot = Slot("FullWindowSlot");
        _notice = AdViews.Image("Notice", Slot("NoticeSlot"), new Color(0.06f, 0.07f, 0.1f, 0.95f)).GameObject;
        _notice.GetComponent<Image>()!.RaycastTarget = false;
        var band = AdViews.Image("NoticeBand", _notice.Transform, AdViews.Badge);
        AdViews.Rect(band.GameObject).Place(new Vector2(0, 0.5f), new Vector2(10, 48), new Vector2(10, 0), new Vector2(0, 0.5f));
        band.RaycastTarget = false;
        _noticeText = AdViews.Label("NoticeText", _notice.Transform, "", 20, TextAnchor.MiddleCenter);
        AdViews.Rect(_noticeText.GameObject).Stretch(28, 4, 12, 4);
        _notice.SetActive(false);
    }

    private Transform Slot(string name)
    {
        var slot = AdViews.Node(name, Transform);
        AdViews.Rect(slot).Stretch();
        return slot.Transform;
    }

    /// <summary>The notice on show, or null.</summary>
    public string? NoticeShown => _notice != null && _notice.ActiveSelf ? _noticeText.OrNull()?.Value : null;

    /// <summary>Shows a line at the top of the window for <see cref="NoticeSeconds"/> (what a link could not do).</summary>
    internal void Notice(string text)
    {
        if (_notice == null || _noticeText == null) return;
        _noticeText.Value = text;
        _notice.SetActive(true);
        _noticeLeft = NoticeSeconds;
        _noticePlace = GameObject.Find(NoticePlaceName);
        PlaceNotice();
    }

    /// <summary>Lays the notice over the room its screen keeps for it (<see cref="NoticePlaceName"/>), at that
    /// screen's scale, or along the top of the window.</summary>
    private void PlaceNotice()
    {
        if (_notice == null || _canvas == null) return;
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        var rect = AdViews.Rect(_notice);
        var top = new Vector2(0.5f, 1f);
        if (_noticePlace == null || !_noticePlace.ActiveInHierarchy)
        {
            rect.Place(top, DefaultNoticeSize, new Vector2(0, -12), top);
            return;
        }
        var room = UiLayout.ScreenRectOf(_noticePlace, w, h);
        float s = _canvas.ScaleFactor(w, h);
        var topLeft = new Vector2(0f, 1f);
        rect.Place(topLeft, new Vector2(room.Width / s, room.Height / s), new Vector2(room.X / s, -room.Y / s), topLeft);
    }

    internal void ShowBanner(AdPlacement p, HouseCreative creative, Action onAction)
    {
        HideBanner();
        _banner = AdViews.Node("Banner" + p.Index, _bannerSlot);
        var (anchor, x) = p.Banner switch
        {
            BannerPosition.BottomLeft => (new Vector2(0, 0), 0f),
            BannerPosition.BottomRight => (new Vector2(1, 0), 0f),
            _ => (new Vector2(0.5f, 0), 0f),
        };
        AdViews.Rect(_banner).Place(anchor, new Vector2(760, 96), new Vector2(x, 0), anchor);
        AdViews.FillBanner(_banner, creative, onAction);
        FitToWindow();
    }

    internal void HideBanner()
    {
        if (_banner != null) DestroyImmediate(_banner);
        _banner = null;
    }

    internal void ShowFull(AdPlacement p, HouseCreative creative, bool rewarded, Action onAction)
    {
        if (_full != null) CloseFull();
        _full = AdViews.Node(rewarded ? "RewardedVideo" + p.Index : "Interstitial" + p.Index, _fullSlot);
        _bannerSlot.GameObject.SetActive(false);
        AdViews.Rect(_full).Stretch();
        var backdrop = _full.AddComponent<Image>();
        backdrop.Color = new Color(0f, 0f, 0f, 0.86f);
        _card = AdViews.FillCard(_full, creative, onAction, out _);

        _countdown = AdViews.Label("Countdown", _card.Transform, "", 22, TextAnchor.MiddleRight, new Color(0.85f, 0.85f, 0.85f));
        AdViews.Rect(_countdown.GameObject).Place(new Vector2(1, 1), new Vector2(260, 36), new Vector2(-16, -6), new Vector2(1, 1));
        var close = AdViews.ActionButton("CloseAdButton", _card.Transform, "X  CLOSE", 22, CloseFull);
        close.GetComponent<Image>()!.Color = new Color(0.72f, 0.18f, 0.16f);
        AdViews.Rect(close.GameObject).Place(new Vector2(1, 1), new Vector2(150, 48), new Vector2(-10, -6), new Vector2(1, 1));
        _closeButton = close.GameObject;
        _closeButton.SetActive(false);
        // The ad is on top, so the keyboard and pad act on it, not on the dialog under it: they reach the close
        // button once it is offered (and nothing else of the ad), and Esc closes it then.
        var keys = _full.AddComponent<NavigationGroup>();
        keys.OnCancel.AddBinding(this, nameof(CloseIfOffered));
        keys.FirstSelected = close;
        foreach (var b in _full.GetComponentsInChildren<Button>(true)) b.Navigable = ReferenceEquals(b, close);
        _progress = null;
        if (rewarded)
        {
            var bar = AdViews.Image("VideoProgress", _card.Transform, AdViews.Badge);
            AdViews.Rect(bar.GameObject).Place(new Vector2(0.5f, 1), new Vector2(800, 10), new Vector2(0, -432), new Vector2(0.5f, 1));
            bar.FillMethod = ImageFill.Horizontal;
            bar.FillAmount = 0f;
            _progress = bar;
        }

        FullPlacement = p.Index;
        FullIsRewarded = rewarded;
        _fullAge = 0f;
        _shownSecond = -1;
        Hold(true);
        Sound.InterfaceSound.Play(Art.Sounds.AdOpen, AdCueVolume);
        UpdateCountdown();
        FitToWindow();
        Context0.Log.Info(rewarded ? "house ads: rewarded video " + p.Index + " playing" : "house ads: interstitial " + p.Index + " shown");
    }

    /// <summary>Takes the full-window ad away and gives the game back.</summary>
    public void CloseFull()
    {
        if (_full == null) return;
        var was = FullPlacement;
        bool rewarded = FullIsRewarded;
        DestroyImmediate(_full);
        _full = null;
        _closeButton = null;
        _countdown = null;
        _progress = null;
        FullPlacement = null;
        _bannerSlot.GameObject.SetActive(true);
        Hold(false);
        Sound.InterfaceSound.Play(Art.Sounds.AdClose, AdCueVolume);
        // The game ties nothing to a finished video: no reward, coin or unlock.
        Context0.Log.Info(rewarded ? "house ads: rewarded video " + was + " closed" : "house ads: interstitial " + was + " closed");
    }

    /// <summary>Closes the full-window ad if its close button is offered (Esc and the pad's back button).</summary>
    public void CloseIfOffered()
    {
        if (CloseOffered) CloseFull();
    }

    private static EngineContext Context0 => EngineContext.Require;

    private void Hold(bool up)
    {
        var ctx = Context0;
        ctx.Input.GameInputBlocked = up;
        if (up) _timeHold.Hold(ctx.Time);
        else _timeHold.Release(ctx.Time);
    }

    protected override void Update()
    {
        FitToWindow();
        if (_noticeLeft > 0f)
        {
            // The room moves with its screen's layout (window size, interface scale): follow it.
            PlaceNotice();
            _noticeLeft -= Time.UnscaledDeltaTime;
            if (_noticeLeft <= 0f && _notice != null) _notice.SetActive(false);
        }
        if (_full == null) return;
        _fullAge += Time.UnscaledDeltaTime;
        UpdateCountdown();
        // The close button joins the keyboard's buttons on the frame after it appears; give it the focus then.
        if (_focusClose && _closeButton != null && _closeButton.GetComponent<Button>() is { } close)
        {
            var ui = UiSystem.Of(Context0);
            if (ReferenceEquals(ui.Focused, close)) _focusClose = false;
            else ui.SetFocus(close);
        }
    }

    private void UpdateCountdown()
    {
        if (_full == null || _countdown == null) return;
        if (FullIsRewarded)
        {
            float left = HouseAdsService.RewardedSeconds - _fullAge;
            if (_progress != null) _progress.FillAmount = _fullAge / HouseAdsService.RewardedSeconds;
            if (left <= 0f) { CloseFull(); return; }
            int s = (int)MathF.Ceiling(left);
            if (s != _shownSecond) { _shownSecond = s; _countdown.Value = VideoLeft[Math.Clamp(s, 0, VideoLeft.Length - 1)]; }
            return;
        }
        if (_fullAge >= HouseAdsService.CloseDelay)
        {
            if (_closeButton != null && !_closeButton.ActiveSelf)
            {
                _closeButton.SetActive(true);
                _countdown.GameObject.SetActive(false);
                _focusClose = true;
            }
            return;
        }
        int sec = (int)MathF.Ceiling(HouseAdsService.CloseDelay - _fullAge);
        if (sec != _shownSecond) { _shownSecond = sec; _countdown.Value = CloseIn[Math.Clamp(sec, 0, CloseIn.Length - 1)]; }
    }

    /// <summary>Keeps at least <see cref="MinScale"/> pixels per unit, and shrinks the card and banner to fit.</summary>
    private void FitToWindow()
    {
        if (_canvas == null) return;
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        // The player's interface scale changes the room as much as the window does.
        float userScale = UiSystem.Of(Context0).UserScale;
        if (w == _fittedW && h == _fittedH && userScale == _fittedScale && _fittedCard == _card && _fittedBanner == _banner) return;
        _fittedW = w;
        _fittedH = h;
        _fittedScale = userScale;
        _fittedCard = _card;
        _fittedBanner = _banner;
        _canvas.ReferenceResolution = Canvas.DefaultReferenceResolution;
        if (_canvas.ScaleFactor(w, h) < MinScale) _canvas.ReferenceResolution = new Vector2(w / MinScale, h / MinScale);
        var size = _canvas.CanvasSize(w, h);
        if (_card != null)
        {
            // The card's tag and countdown stand a little above it: room for them too.
            float k = MathF.Min(1f, MathF.Min((size.X - 24f) / 860f, (size.Y - 72f) / 600f));
            _card.Transform.LocalScale = new Vector3(k, k, 1f);
        }
        if (_banner != null)
        {
            float k = MathF.Min(1f, size.X / 760f);
            _banner.Transform.LocalScale = new Vector3(k, k, 1f);
        }
    }

    protected override void OnDestroy()
    {
        if (_full != null) Hold(false);
    }
}
