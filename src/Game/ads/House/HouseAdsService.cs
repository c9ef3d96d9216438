using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Ads.House;

/// <summary>
/// The game's own ad-mediation service: it serves house ads (the game's machines, modes and shops) from a local
/// placement table and draws them through the interface, on a layer above every scene that survives scene loads.
/// Banners sit along the bottom of the window; interstitials and rewarded videos cover the whole window, hold the
/// game still and block its input while they are up; native and icon ads are drawn inside the scene objects
/// handed to them. Every ad's button opens the screen of the game it advertises. Interstitials are capped
/// (<see cref="InterstitialCap"/>): a request the cap refuses is answered with no fill.
/// Settings (preferences store): <see cref="RateAddressSetting"/> and <see cref="MoreAppsAddressSetting"/> (texts)
/// give the two store addresses (with none set, asking for one says so on screen and fails);
/// <see cref="InterstitialCap.GapSetting"/> and <see cref="InterstitialCap.FirstAfterSetting"/> set the cap;
/// <see cref="FailSetting"/> = 1 makes every operation fail on purpose, so the callers' error paths can be seen.
/// </summary>
public sealed class HouseAdsService : IAdMediationService
{
    public const string FailSetting = "AdsFail";
    public const string RateAddressSetting = "AdsRateAddress";
    public const string MoreAppsAddressSetting = "AdsMoreAppsAddress";
    public const string NoRateAddressNotice = "RATE US: no store page is set up for this copy of the game.";
    public const string NoMoreAppsAddressNotice = "MORE GAMES: no store page is set up for this copy of the game.";

    /// <summary>Seconds of real time before a full-window ad offers its close button.</summary>
    public const float CloseDelay = 2f;

    /// <summary>Seconds a rewarded video runs.</summary>
    public const float RewardedSeconds = 5f;

    public const int LayerSortOrder = 1000;

    private readonly EngineContext _context;
    private readonly Dictionary<int, (GameObject View, HouseCreativeId Creative)> _native = new();
    // Each frame's icon, kept (hidden) between showings so a refresh only refills it.
    private readonly Dictionary<GameObject, AdViews.IconParts> _icons = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<int> _loadedRewarded = new();
    private HouseAdsLayer? _layer;
    private int _iconTurn;
    private readonly InterstitialCap _cap;

    public HouseAdsService(EngineContext context)
    {
        _context = context;
        _cap = new InterstitialCap(context);
    }

    public InterstitialCap Cap => _cap;

    public string ProductName => "Ironshift house ads 1.0";

    public bool Initialized { get; private set; }
    public bool UserConsent { get; private set; }

    /// <summary>The placement whose banner is up, or null.</summary>
    public int? BannerPlacement { get; private set; }

    /// <summary>The house ad the banner shows, or null with no banner up.</summary>
    public HouseCreativeId? BannerCreative { get; private set; }

    /// <summary>The house ad of the full-window ad that is up, or null.</summary>
    public HouseCreativeId? FullCreative => Layer(false).OrNull()?.FullPlacement != null ? _fullCreative : null;
    private HouseCreativeId _fullCreative;

    /// <summary>The house ad a placement's native ad shows, or null while it shows none.</summary>
    public HouseCreativeId? NativeCreative(int placement) => NativeView(placement) != null ? _native[placement].Creative : null;

    /// <summary>The placement whose interstitial is up, or null.</summary>
    public int? InterstitialPlacement => Layer(false).OrNull()?.FullPlacement is { } p && !Layer(false)!.FullIsRewarded ? p : null;

    /// <summary>The placement whose rewarded video is running, or null.</summary>
    public int? RewardedPlacement => Layer(false).OrNull()?.FullPlacement is { } p && Layer(false)!.FullIsRewarded ? p : null;

    /// <summary>The view of the native ad of a placement, while it is shown.</summary>
    public GameObject? NativeView(int placement) => _native.TryGetValue(placement, out var v) && v.View != null ? v.View : null;

    /// <summary>The icon view inside a frame, while it is shown.</summary>
    public GameObject? IconView(GameObject frame) => _icons.TryGetValue(frame, out var v) && v.View != null && v.View.ActiveSelf ? v.View : null;

    /// <summary>The overlay layer (banner, full-window ads), once something has been shown.</summary>
    public HouseAdsLayer? OverlayLayer => Layer(false);

    public void Initialize(bool userConsent)
    {
        FailIfAsked("initialise");
        Initialized = true;
        Layer(true);
        UserConsent = userConsent;
        // House ads promote the game itself; the flag says whether they may be chosen from how the player plays.
        _context.Log.Info("House ads ready (" + (userConsent ? "personalised ads allowed" : "nothing is personalised") + ")");
    }

    public void HideBanner()
    {
        FailIfAsked("hide banner");
        BannerPlacement = null;
        BannerCreative = null;
        Layer(false).OrNull()?.HideBanner();
    }

    public void ShowBanner(int placement)
    {
        FailIfAsked("show banner");
        var p = Placement(placement, AdFormat.Banner, "banner");
        if (p == null) return;
        // The banner replaces the one up, so only the native ads on show are to be told apart from it.
        BannerCreative = null;
        var creative = Choose(p.Creative);
        Layer(true)!.ShowBanner(p, creative, Opener(creative));
        BannerPlacement = placement;
        BannerCreative = creative.Id;
    }

    public void ShowInterstitial(int placement)
    {
        FailIfAsked("show interstitial");
        var p = Placement(placement, AdFormat.Interstitial, "interstitial");
        if (p == null) return;
        if (_cap.Refusal() is { } why)
        {
            _context.Log.Info("house ads: placement " + placement + " (" + p.Where + ") no fill: " + why);
            return;
        }
        var creative = Choose(p.Creative);
        Layer(true)!.ShowFull(p, creative, rewarded: false, Opener(creative));
        _fullCreative = creative.Id;
        _cap.Shown();
    }

    public void ShowNativeAd(GameObject panel, int placement)
    {
        FailIfAsked("show native ad");
        if (panel == null) throw new AdServiceException("no panel to show the native ad in");
        var p = Placement(placement, AdFormat.Native, "native ad");
        if (p == null) return;
        HideNativeAd(placement);
        var view = AdViews.Node("NativeAd" + placement, panel.Transform);
        AdViews.Rect(view).Stretch(6, 6, 6, 6);
        var creative = Choose(p.Creative);
        AdViews.FillNative(view, creative, Opener(creative));
        _native[placement] = (view, creative.Id);
    }

    public void HideNativeAd(int placement)
    {
        FailIfAsked("hide native ad");
        if (_native.Remove(placement, out var native) && native.View != null) EngineObject.Destroy(native.View);
    }

    public void ShowIconAd(GameObject frame, int placement)
    {
        FailIfAsked("show icon ad");
        if (frame == null) throw new AdServiceException("no frame to show the icon ad in");
        var p = Placement(placement, AdFormat.Icon, "icon ad");
        if (p == null) return;
        // Each showing takes the next creative, so a refreshed icon shows something new.
        var creative = Choose(HouseCreatives.All[(int)(((uint)(p.Creative) + (uint)_iconTurn++) % (uint)HouseCreatives.All.Length)].Id);
        if (_icons.TryGetValue(frame, out var icon) && icon.View != null && icon.View.Transform.Parent == frame.Transform)
        {
            AdViews.RefillIcon(icon, creative);
            icon.View.SetActive(true);
            return;
        }
        ForgetGoneFrames();
        var view = AdViews.Node("IconAd", frame.Transform);
        AdViews.Rect(view).Stretch(2, 2, 2, 2);
        _icons[frame] = AdViews.FillIcon(view, creative, shown => Open(shown.Destination));
    }

    public void RemoveIconAd(GameObject frame, int placement)
    {
        FailIfAsked("remove icon ad");
        if (frame is null) return;
        if (_icons.TryGetValue(frame, out var icon) && icon.View != null) icon.View.SetActive(false);
    }

    // Forget frames that went with their scene (their icons went with them).
    private void ForgetGoneFrames()
    {
        if (_icons.Count < 16) return;
        foreach (var key in _icons.Keys.ToArray()) if (key == null || _icons[key].View == null) _icons.Remove(key!);
    }

    public void ShowRewardedVideo(int placement)
    {
        FailIfAsked("show rewarded video");
        var p = Placement(placement, AdFormat.Rewarded, "rewarded video");
        if (p == null) return;
        _loadedRewarded.Remove(placement);
        var creative = Choose(p.Creative);
        Layer(true)!.ShowFull(p, creative, rewarded: true, Opener(creative));
        _fullCreative = creative.Id;
    }

    public void LoadRewardedVideo(int placement)
    {
        FailIfAsked("load rewarded video");
        if (Placement(placement, AdFormat.Rewarded, "rewarded video") != null) _loadedRewarded.Add(placement);
    }

    public bool IsRewardedVideoAvailable(int placement)
    {
        FailIfAsked("rewarded video check");
        return _loadedRewarded.Contains(placement);
    }

    public string RateGameAddress()
    {
        FailIfAsked("rate address");
        return Address(RateAddressSetting, NoRateAddressNotice, "rate-the-game");
    }

    public string MoreAppsAddress()
    {
        FailIfAsked("more-apps address");
        return Address(MoreAppsAddressSetting, NoMoreAppsAddressNotice, "more-apps");
    }

    /// <summary>Closes the full-window ad that is up (its close button does this).</summary>
    public void CloseFullAd() => Layer(false).OrNull()?.CloseFull();

    /// <summary>
    /// The house ad a placement shows: its own, unless that one is already on show beside it (a banner and a
    /// native ad of one screen) or advertises the mode of the mission being played; then the next one in
    /// <see cref="HouseCreatives.All"/> that is neither.
    /// </summary>
    private HouseCreative Choose(HouseCreativeId preferred)
    {
        HouseCreativeId? playedMode = PlayedModeCreative();
        var all = HouseCreatives.All;
        for (int i = 0; i < all.Length; i++)
        {
            var c = all[((int)preferred + i) % all.Length];
            if (c.Id != playedMode && !OnShow(c.Id)) return c;
        }
        return HouseCreatives.Get(preferred);
    }

    private bool OnShow(HouseCreativeId id)
    {
        if (BannerCreative == id && Layer(false).OrNull()?.BannerView != null) return true;
        foreach (var native in _native.Values) if (native.View != null && native.Creative == id) return true;
        return false;
    }

    /// <summary>The ad of the mode being played while a mission's scene is up, else null.</summary>
    private HouseCreativeId? PlayedModeCreative()
    {
        if (Flow.FlyingGameDialogs.instance == null) return null;
        return _context.Prefs.GetInt(Flow.ProgressKeys.SelectMode) switch
        {
            Flow.ProgressKeys.ModeDay => HouseCreativeId.DayMode,
            Flow.ProgressKeys.ModeNight => HouseCreativeId.NightMode,
            Flow.ProgressKeys.ModeSnow => HouseCreativeId.SnowMode,
            _ => null,
        };
    }

    /// <summary>What an ad's button does: opens the screen its creative advertises.</summary>
    private Action Opener(HouseCreative creative) => () => Open(creative.Destination);

    /// <summary>Opens a screen of the game, the way the ad's button does: the full-window ad goes, the game runs
    /// again, and the level selection opens on the advertised mode's missions when that mode is open.</summary>
    public void Open(HouseAdDestination destination)
    {
        _context.Log.Info("house ads: opening " + destination);
        CloseFullAd();
        _context.Time.TimeScale = 1f;
        switch (destination)
        {
            case HouseAdDestination.Showroom: _context.Scenes.LoadScene(Scenes.MenuData.PlayerSelectionScene); break;
            case HouseAdDestination.GunShop: _context.Scenes.LoadScene(Scenes.MenuData.GunShopScene); break;
            default:
                _context.GetService<Menus.MenuArrival>().Mode = destination - HouseAdDestination.DayMissions;
                _context.Scenes.LoadScene(Scenes.MenuData.LevelSelectionScene);
                break;
        }
    }

    /// <summary>A store address from the settings; with none set, says so on screen and fails.</summary>
    private string Address(string key, string notice, string what)
    {
        var s = _context.Prefs.GetString(key, "");
        if (!string.IsNullOrWhiteSpace(s)) return s.Trim();
        Layer(true)!.Notice(notice);
        throw new AdServiceException("house ads: no " + what + " address is set (setting " + key + ")");
    }

    private void FailIfAsked(string operation)
    {
        if (_context.Prefs.GetInt(FailSetting, 0) == 1)
            throw new AdServiceException("house ads: " + operation + " failed on purpose (setting " + FailSetting + " is 1)");
    }

    private AdPlacement? Placement(int index, AdFormat format, string what)
    {
        var p = AdPlacements.Find(index);
        if (p == null) throw new AdServiceException("house ads: placement " + index + " is not configured");
        if ((p.Formats & format) == 0)
        {
            // "No fill": this placement does not carry that kind of ad. Asking for a banner here still clears the old one.
            _context.Log.Info("house ads: placement " + index + " (" + p.Where + ") shows no " + what);
            return null;
        }
        return p;
    }

    private HouseAdsLayer? Layer(bool create)
    {
        if (_layer != null) return _layer;
        if (!create) return null;
        var root = new GameObject("HouseAds");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = LayerSortOrder;
        EngineObject.DontDestroyOnLoad(root);
        _layer = root.AddComponent<HouseAdsLayer>();
        _layer.Build(this);
        return _layer;
    }
}
