using Ironshift.Game.Ads;

namespace Ironshift.Game.Menus;

/// <summary>
/// The menus' way to the store pages: rate the game and the developer's other games. The addresses belong to
/// the ad service, so these calls go through the ad facade as the accessor returns it at the moment of the
/// click; a scene without a facade opens nothing.
/// </summary>
internal static class StoreLinks
{
    public static void RateUs() => QoraAds.Instance?.RateUs();

    public static void MoreApps() => QoraAds.Instance?.MoreApps();
}
