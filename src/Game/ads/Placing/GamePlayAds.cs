using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.UI;
using Ironshift.Game.Ads.House;
using Ironshift.Game.Flow;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Ads.Placing;

/// <summary>
/// The gameplay scene's advertising: the facade, the placements on the success, failure, pause and commercial
/// panels (the usual banner of the scene is placement 1, which keeps the bottom of the screen clear during play),
/// a native ad beside the pause menu, and the commercial breaks that come now and then between fights.
/// </summary>
public static class GamePlayAds
{
    /// <summary>Seconds of play before the first commercial break, and at least between later ones.</summary>
    public const float FirstBreak = 300f, BreakInterval = 300f;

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
            frame.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(440, 380), new Vector2(290f, 20f)).FitInParent = true;
            frame.AddComponent<QoraNativeAd>().sceneIndex = AdPlacements.Pause;
        }

        // Closing the break brings the whole play interface back, not only the controls.
        manager.obj1 = dialogs.mobileControls;
        var close = dialogs.commercialpanel.OrNull()?.Transform.Find("CommercialPanelBox/CloseButton")?.GameObject.GetComponent<Button>();
        close.OrNull()?.OnClick.AddBinding(dialogs, nameof(FlyingGameDialogs.ShowUI));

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
