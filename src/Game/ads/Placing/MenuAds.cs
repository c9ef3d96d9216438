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

        // Notices go right of the title and left of the icon frame.
        NoticeRoom(canvas, left: 480, right: 190, top: 96, height: 76);

        // The banner runs along the bottom right; the key hint moves above it.
        var hint = canvas.Find("Hint")?.GameObject.GetComponent<RectTransform>();
        if (hint != null) hint.AnchoredPosition = new Vector2(hint.AnchoredPosition.X, 112f);
    }

    /// <summary>Marks where on a screen the house ads' notices may go ("no store page is set up"): a strip
    /// <paramref name="top"/> units under the top of <paramref name="canvas"/>, inset <paramref name="left"/> and
    /// <paramref name="right"/> from its sides, so it keeps clear of what the screen anchors to its corners at any
    /// window size and interface scale.</summary>
    public static void NoticeRoom(Transform canvas, float left, float right, float top, float height)
    {
        var room = new GameObject(HouseAdsLayer.NoticePlaceName, canvas).AddComponent<RectTransform>();
        room.AnchorMin = new Vector2(0f, 1f);
        room.AnchorMax = new Vector2(1f, 1f);
        room.OffsetMin = new Vector2(left, -top - height);
        room.OffsetMax = new Vector2(-right, -top);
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
