using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.UI;
using Ironshift.Game.Ads.House;

namespace Ironshift.Game.Ads.Placing;

/// <summary>
/// The menu screens' advertising: the facade in every menu scene, the main menu's banner (with an interstitial
/// each time the player comes back to it in a run) and its icon-ad frame, the selection screens' interstitial and
/// banner, and a banner on each loading screen that takes every banner away with it.
/// </summary>
public static class MenuAds
{
    /// <summary>The main menu: <paramref name="screen"/> is the object that stands for the menu screen.</summary>
    public static void MainMenu(GameObject screen, Transform canvas)
    {
        AdsSetup.Facade();
        screen.AddComponent<BackToMainMenuAd>().sceneIndex = AdPlacements.MainMenu;

        // The icon frame sits at the right edge, under the coins.
        var frame = new GameObject("MoreGamesIcon", canvas);
        frame.AddComponent<RectTransform>().Place(new Vector2(1f, 1f), new Vector2(150, 170), new Vector2(-24, -96), new Vector2(1f, 1f));
        frame.AddComponent<QoraIconAd>().sceneIndex = AdPlacements.MenuIcon;

        // The banner runs along the bottom right; the key hint moves above it.
        var hint = canvas.Find("Hint")?.GameObject.GetComponent<RectTransform>();
        if (hint != null) hint.AnchoredPosition = new Vector2(hint.AnchoredPosition.X, 112f);
    }

    /// <summary>A selection screen (showroom, gun shop, level selection): an interstitial and a banner each time it
    /// is shown, or only the banner where <paramref name="interstitial"/> is false; and its loading panel's banner.</summary>
    public static void Selection(GameObject screen, GameObject? loadingPanel, bool interstitial = true)
    {
        AdsSetup.Facade();
        if (interstitial) screen.AddComponent<SelectionSceneAds>().sceneIndex = AdPlacements.Selection;
        else screen.AddComponent<ShowSmartBanner>().sceneIndex = AdPlacements.LevelSelect;
        if (loadingPanel != null) loadingPanel.AddComponent<LoadingAd>().sceneIndex = AdPlacements.Loading;
    }
}
