/*
 * Builds the start-up screen's object tree in one pass and leaves its running to an
 * AdsConsentFirstController. Build puts a backdrop, the splash, the privacy dialog and the consent
 * panel on one canvas, in that order, so that later views lie over earlier ones. The controller is
 * created before the buttons because they bind to its methods by name, and it receives the splash
 * and the two consent views at the end, once they exist. PictureView supplies those three
 * full-window views.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Ads.House;
using Ironshift.Game.Ads.Placing;
using Ironshift.Game.Ads;
using Ironshift.Game.Art;
using Ironshift.Game.Menus;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The start-up screen, first in the build list: the consent panel on the first run (its picture, the words,
/// the tick box and OK), then the splash with the first banner for six seconds, then the main menu. The splash
/// offers "Privacy & ads", where consent can be withdrawn or given again.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";

    /// <summary>The picture folder inside the game's data files, with its trailing "/".</summary>
    public const string PictureFolder = "Ironshift/";

    public const string ConsentTitle = "BEFORE YOU PLAY";
    public const string ConsentText =
        "Ironshift shows ads on its menus and between missions: house ads for the game's own machines, modes and shops, " +
        "served on this computer. OK agrees to these terms. Tick the box to let the ad service also use how you play to " +
        "choose them; unticked, nothing is personalised. You can change your mind at any time under PRIVACY & ADS on the start-up screen.";
    public const string TickText = "Also personalise the ads I see";
    public const string SplashTitle = "IRONSHIFT";
    public const string SplashLine = "Seven machines. Three forms. Thirty missions.";
    public const string PrivacyTitle = "PRIVACY & ADS";
    public const string PrivacyText =
        "Ads come from the game's own house-ads service and promote the game itself. Your answer is kept on this " +
        "computer only and takes effect at once. Withdraw it and the question is asked again the next time the game starts.";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Positions are offsets from an anchor given as a fraction of the parent, with y growing
    /// upwards: an anchor of (0.5, 1) is the top centre, so offsets below it are negative.
    /// </summary>
    public static void Build()
    {
        AdsSetup.Facade();
        MenuStage.Music();
        new GameObject("GameId").AddComponent<GameId>().gameid = PictureFolder;

        var canvas = UiKit.Canvas("StartupCanvas", 0).Transform;
        var backdrop = UiKit.Image("Backdrop", canvas, Centre, Vector2.Zero, Vector2.Zero, new Color(0.04f, 0.05f, 0.08f));
        // Stretch replaces the zero size given on creation, so the backdrop fills the canvas.
        backdrop.GetComponent<RectTransform>()!.Stretch();

        var controller = new GameObject("AdsConsent").AddComponent<AdsConsentFirstController>();

        // The splash: its picture, the title, a bar that fills over the six seconds, the privacy button.
        var splash = PictureView("UserSplash", canvas);
        UiKit.Label("SplashTitle", splash.Transform, new Vector2(0.5f, 1f), new Vector2(900, 120), new Vector2(0, -70), SplashTitle, 96, TextAnchor.MiddleCenter, UiKit.Accent);
        UiKit.Label("SplashLine", splash.Transform, new Vector2(0.5f, 1f), new Vector2(900, 40), new Vector2(0, -170), SplashLine, 28);
        var barBack = UiKit.Image("SplashBarBack", splash.Transform, new Vector2(0.5f, 0f), new Vector2(520, 12), new Vector2(0, 130), new Color(0f, 0f, 0f, 0.6f));
        var bar = UiKit.Image("SplashBar", barBack.Transform, Centre, new Vector2(520, 12), Vector2.Zero, UiKit.Accent);
        bar.FillMethod = ImageFill.Horizontal;
        // Takes the duration from the controller's own constant, so the bar and the splash cannot
        // drift apart when it changes.
        bar.GameObject.AddComponent<SplashProgress>().Seconds = AdsConsentFirstController.SplashSeconds;
        SceneDressing.Startup(splash.Transform);

        // Dialog returns the panel inactive, so it stays hidden until the privacy button shows it.
        // It hangs from the canvas, not from the splash, and its contents go into pBox.
        var privacy = UiKit.Dialog("PrivacyPanel", canvas, new Vector2(900, 470), PrivacyTitle, UiKit.Accent, "", out var pBox);
        UiKit.Label("PrivacyText", pBox.Transform, new Vector2(0.5f, 1f), new Vector2(820, 120), new Vector2(0, -84), PrivacyText, 23);
        var status = privacy.AddComponent<PrivacyStatus>();
        status.State = UiKit.Label("PrivacyState", pBox.Transform, new Vector2(0.5f, 1f), new Vector2(820, 64), new Vector2(0, -210), "", 23, TextAnchor.MiddleCenter, UiKit.Accent);
        status.Confirmation = UiKit.Label("PrivacyConfirmation", pBox.Transform, new Vector2(0.5f, 0f), new Vector2(820, 36), new Vector2(0, 100), "", 23, TextAnchor.MiddleCenter, UiKit.GoodTitle);
        // The operations are bound by name at run time; nameof makes a renamed controller method
        // fail at compile time instead of leaving a dead button.
        var choices = new (string Name, string Caption, string Operation, Color Colour)[]
        {
            ("WithdrawButton", "WITHDRAW", nameof(AdsConsentFirstController.On_withdraw), UiKit.DangerColor),
            ("PlainAdsButton", "NOT PERSONALISED", nameof(AdsConsentFirstController.On_consentokNotPersonalised), UiKit.ButtonColor),
            ("AgreeButton", "PERSONALISED", nameof(AdsConsentFirstController.On_consentokMainbutton), UiKit.GoodColor),
        };
        for (int c = 0; c < choices.Length; c++)
        {
            // Buttons 200 wide at a step of 220 leave gaps of 20: x is -330, -110 and 110 for c =
            // 0, 1 and 2, and the close button takes the fourth place at 330. The row spans -430
            // to 430 in a box 900 wide, so a fourth choice would land on the close button.
            var choice = UiKit.Button(choices[c].Name, pBox.Transform, new Vector2(0.5f, 0f), new Vector2(200, 60), new Vector2(-330 + c * 220, 30), choices[c].Caption, controller, choices[c].Operation, choices[c].Colour, fontSize: 20);
            // A second binding on the same click, beside the consent operation that UiKit.Button
            // bound to the controller.
            choice.OnClick.AddBinding(status, nameof(PrivacyStatus.Confirm));
        }
        var close = UiKit.Button("PrivacyCloseButton", pBox.Transform, new Vector2(0.5f, 0f), new Vector2(200, 60), new Vector2(330, 30), "CLOSE", controller, nameof(AdsConsentFirstController.On_consentokMainbutton), fontSize: 20);
        // UiKit.Button has already bound the operation that the PERSONALISED button uses. It must
        // be removed, or closing the panel would also give that consent; the click is left only to
        // hide the panel.
        close.OnClick.RemoveAllBindings();
        close.OnClick.AddListener(() => privacy.SetActive(false));
        var policyAd = privacy.AddComponent<PrivacyPolicyAd>();
        policyAd.sceneIndex = AdPlacements.Privacy;
        privacy.AddComponent<HoldTimeWhileShown>();
        var privacyButton = UiKit.Button("PrivacyButton", splash.Transform, new Vector2(1f, 1f), new Vector2(220, 50), new Vector2(-20, -20), "PRIVACY & ADS", controller, nameof(AdsConsentFirstController.On_consentokMainbutton), new Color(0.2f, 0.24f, 0.32f), fontSize: 20);
        // The same unbinding as for the close button: opening the panel must not count as an
        // answer.
        privacyButton.OnClick.RemoveAllBindings();
        privacyButton.OnClick.AddListener(() => privacy.SetActive(true));

        // The consent panel (unticked picture), the ticked picture over it, then the words and buttons on top.
        var consent = PictureView("ConsentPanel", canvas);
        // A child of the consent panel, so hiding the panel hides the ticked picture too. It is
        // made before the words and buttons so that it does not cover them.
        var ticked = PictureView("ConsentTicked", consent.Transform);
        var area = StartupPictures.TextArea;
        var words = UiKit.Group("ConsentWords", consent.Transform);
        // TextArea holds left, top, right and bottom as fractions measured down from the top,
        // while anchors measure up from the bottom, so y is flipped and top and bottom swap. An
        // area of (0.1, 0.2, 0.9, 0.7) gives anchors (0.1, 0.3) to (0.9, 0.8).
        words.AnchorMin = new Vector2(area.X, 1f - area.W);
        words.AnchorMax = new Vector2(area.Z, 1f - area.Y);
        words.OffsetMin = new Vector2(24, 12);
        words.OffsetMax = new Vector2(-24, -12);
        UiKit.Label("ConsentTitle", words.Transform, new Vector2(0.5f, 1f), new Vector2(900, 50), new Vector2(0, -4), ConsentTitle, 40, TextAnchor.MiddleCenter, UiKit.Accent);
        var text = UiKit.Label("ConsentText", words.Transform, Centre, Vector2.Zero, Vector2.Zero, ConsentText, 23, TextAnchor.UpperCenter);
        var tr = text.GetComponent<RectTransform>()!;
        tr.Stretch(0, 0, 0, 70);

        var box = StartupPictures.TickBoxCentre;
        // The box itself is part of the picture; this clear image only gives the click an area
        // over it. Its y is flipped like the text area's.
        var tickArea = UiKit.Image("TickBox", consent.Transform, new Vector2(box.X, 1f - box.Y), new Vector2(90, 90), Vector2.Zero, Color.Clear);
        var toggle = tickArea.GameObject.AddComponent<TickToggle>();
        toggle.Controller = controller;
        toggle.TickPanel = ticked;
        var tickButton = tickArea.GameObject.AddComponent<Button>();
        tickButton.TargetGraphic = tickArea;
        tickButton.OnClick.AddBinding(toggle, nameof(TickToggle.Toggle));
        var tickLabel = UiKit.Label("TickLabel", consent.Transform, new Vector2(box.X, 1f - box.Y), new Vector2(560, 60), Vector2.Zero, TickText, 28, TextAnchor.MiddleLeft);
        // Places the label again by its left edge instead of its centre: the words start 60 units
        // right of the box's centre, 15 past the edge of the 90-wide click area.
        tickLabel.GetComponent<RectTransform>()!.Place(new Vector2(box.X, 1f - box.Y), new Vector2(560, 60), new Vector2(60, 0), new Vector2(0f, 0.5f));
        UiKit.Button("OkButton", consent.Transform, new Vector2(0.86f, 1f - box.Y), new Vector2(220, 72), Vector2.Zero, "OK", controller, nameof(AdsConsentFirstController.On_consentokbutton), UiKit.GoodColor, fontSize: 34);

        consent.SetActive(false);
        // Switched off on its own as well, so that showing the consent panel starts with the
        // unticked picture.
        ticked.SetActive(false);
        controller.UserSplash = splash;
        controller.consentad_untickpanel = consent;
        controller.consenttad_tickpanel = ticked;
    }

    /// <summary>A full-window picture view: its image stays off until a picture is loaded into it.</summary>
    private static GameObject PictureView(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var image = go.AddComponent<Image>();
        // Only the image component is off; the object stays active, so labels and buttons placed
        // under the view do not depend on its picture.
        image.Enabled = false;
        return go;
    }
}
