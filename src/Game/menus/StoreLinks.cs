using Ironshift.Engine.Core;

namespace Ironshift.Game.Menus;

/// <summary>
/// The menus' way to the store pages: rate the game and the developer's other games. The addresses belong to
/// the ad service, so these calls go through the ad facade; until the facade is in the game they only log.
/// </summary>
internal static class StoreLinks
{
    public const string RateUsLine = "RateUs: no ad service in this build, nothing opened";
    public const string MoreAppsLine = "MoreApps: no ad service in this build, nothing opened";

    public static void RateUs() => Log.Info(RateUsLine);

    public static void MoreApps() => Log.Info(MoreAppsLine);
}
