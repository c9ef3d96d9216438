namespace Ironshift.Game.Ads.House;

/// <summary>The kinds of ad a placement can serve.</summary>
[Flags]
public enum AdFormat
{
    None = 0,
    Banner = 1,
    Interstitial = 2,
    Native = 4,
    Icon = 8,
    Rewarded = 16,
}

/// <summary>Where a banner sits along the bottom edge of the window.</summary>
public enum BannerPosition { BottomCentre, BottomLeft, BottomRight }

/// <summary>One configured placement: what its index may show, where its banner goes, and which house creative it shows.</summary>
public sealed record AdPlacement(int Index, string Where, AdFormat Formats, BannerPosition Banner, HouseCreativeId Creative);

/// <summary>
/// The house-ads service's placement table. The scenes pick the indices; this table alone says what each one
/// stands for. A request for a format a placement does not serve shows nothing (it is logged), the way a real
/// network answers "no fill".
/// </summary>
public static class AdPlacements
{
    public const int Splash = 0;
    public const int Gameplay = 1;
    public const int Success = 2;
    public const int Failure = 3;
    public const int Pause = 4;
    public const int CommercialBreak = 5;
    public const int MainMenu = 6;
    public const int Selection = 7;
    public const int Loading = 8;
    public const int Privacy = 9;
    public const int MenuIcon = 10;
    public const int LevelSelect = 11;

    private const AdFormat BannerAndFull = AdFormat.Banner | AdFormat.Interstitial;

    public static readonly AdPlacement[] Table =
    [
        new(Splash, "start-up splash", AdFormat.Banner, BannerPosition.BottomCentre, HouseCreativeId.SevenMachines),
        // During play the HUD owns the bottom of the screen: this index clears the banner.
        new(Gameplay, "gameplay, while the mission runs", AdFormat.None, BannerPosition.BottomCentre, HouseCreativeId.SevenMachines),
        new(Success, "success dialog", BannerAndFull, BannerPosition.BottomCentre, HouseCreativeId.NightMode),
        new(Failure, "failure dialog", BannerAndFull, BannerPosition.BottomCentre, HouseCreativeId.GunShop),
        new(Pause, "pause dialog", AdFormat.Banner | AdFormat.Native, BannerPosition.BottomCentre, HouseCreativeId.SnowMode),
        new(CommercialBreak, "commercial break", BannerAndFull | AdFormat.Rewarded, BannerPosition.BottomCentre, HouseCreativeId.Helicopter),
        new(MainMenu, "main menu", BannerAndFull | AdFormat.Native, BannerPosition.BottomRight, HouseCreativeId.SevenMachines),
        // The showroom and the gun shop keep their buttons along the bottom: an interstitial as they open, no banner.
        new(Selection, "showroom and gun shop", AdFormat.Interstitial, BannerPosition.BottomLeft, HouseCreativeId.DayMode),
        new(Loading, "loading screens", AdFormat.Banner, BannerPosition.BottomCentre, HouseCreativeId.Helicopter),
        new(Privacy, "privacy text", AdFormat.Banner, BannerPosition.BottomCentre, HouseCreativeId.SevenMachines),
        new(MenuIcon, "menu icon frames", AdFormat.Icon, BannerPosition.BottomRight, HouseCreativeId.GunShop),
        new(LevelSelect, "level selection", AdFormat.Banner, BannerPosition.BottomLeft, HouseCreativeId.DayMode),
    ];

    /// <summary>The row of an index, or null for an index the table does not know.</summary>
    public static AdPlacement? Find(int index)
    {
        foreach (var p in Table) if (p.Index == index) return p;
        return null;
    }

    /// <summary>True when the index is configured for the format.</summary>
    public static bool Serves(int index, AdFormat format) => Find(index) is { } p && (p.Formats & format) != 0;
}
