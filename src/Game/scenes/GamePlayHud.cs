using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Art;
using Ironshift.Game.Flow;
using Ironshift.Game.Scenes.StandIns;
using static Ironshift.Game.Scenes.GamePlayData;

namespace Ironshift.Game.Scenes;

/// <summary>The gameplay scene's interface: the HUD (counter, countdown, radar, pause), the mission panel with the play button, and the dialogs.</summary>
public static class GamePlayHud
{
    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1), Centre = new(0.5f, 0.5f),
        BottomLeft = new(0, 0), BottomRight = new(1, 0), Bottom = new(0.5f, 0);

    public static void Build(GameManager manager, FlyingGameDialogs dialogs, FlyingTimeController timer, StandInTargets? fire)
    {
        var hud = UiKit.Canvas("HUD", 0).Transform;

        // In-play displays (obj2): counter, countdown, radar.
        var inPlay = UiKit.Group("InPlay", hud).GameObject;
        var counterBox = UiKit.Image("EnemyCounterPanel", inPlay.Transform, TopLeft, new Vector2(220, 64), new Vector2(20, -20), UiKit.PanelColor);
        UiKit.Image("EnemyIcon", counterBox.Transform, new Vector2(0, 0.5f), new Vector2(36, 36), new Vector2(14, 0), UiKit.Accent, Pictures.Disc);
        UiKit.Label("EnemyLabel", counterBox.Transform, new Vector2(0, 1), new Vector2(150, 20), new Vector2(62, -4), "KILLS", 16, TextAnchor.UpperLeft, UiKit.Accent);
        dialogs.enemy = UiKit.Label("EnemyCounter", counterBox.Transform, new Vector2(0, 0), new Vector2(150, 40), new Vector2(62, 4), "0/0", 32, TextAnchor.MiddleLeft);

        var timerBox = UiKit.Image("TimerPanel", inPlay.Transform, Top, new Vector2(180, 56), new Vector2(0, -20), UiKit.PanelColor);
        timer.timeTM = UiKit.Label("TimeText", timerBox.Transform, Centre, new Vector2(170, 50), Vector2.Zero, "", 36);
        // The countdown shows its own panel only on timed levels.
        timerBox.GameObject.AddComponent<TimerPanelFollower>().Label = timer.timeTM;

        var radar = UiKit.Image("Radar", inPlay.Transform, BottomLeft, new Vector2(190, 190), new Vector2(20, 20), new Color(0.05f, 0.16f, 0.1f, 0.75f), Pictures.Disc);
        UiKit.Image("RadarRings", radar.Transform, Centre, new Vector2(190, 190), Vector2.Zero, new Color(0.4f, 1f, 0.5f, 0.6f), Pictures.Ring);
        var display = radar.GameObject.AddComponent<RadarDisplay>();
        display.Radius = 86f;
        for (int i = 0; i < 20; i++)
        {
            var icon = UiKit.Image("RadarEnemy" + i, radar.Transform, Centre, new Vector2(12, 12), Vector2.Zero, Color.Yellow, Pictures.Disc);
            icon.GameObject.SetActive(false);
            display.Icons.Add(icon.GetComponent<RectTransform>()!);
        }
        UiKit.Image("RadarPlayer", radar.Transform, Centre, new Vector2(18, 18), Vector2.Zero, new Color(0.3f, 0.9f, 1f), Pictures.Arrow);
        inPlay.SetActive(false);
        manager.obj2 = inPlay;

        // Ground and flight displays.
        dialogs.flyui1 = UiKit.Label("GroundUi", hud, TopLeft, new Vector2(260, 30), new Vector2(22, -90), "ROBOT  ON FOOT", 20, TextAnchor.MiddleLeft, UiKit.Accent).GameObject;
        dialogs.flyui = UiKit.Label("FlyUi", hud, TopLeft, new Vector2(260, 30), new Vector2(22, -90), "HELICOPTER", 20, TextAnchor.MiddleLeft, UiKit.Accent).GameObject;
        dialogs.flyui1.SetActive(false);
        dialogs.flyui.SetActive(false);

        // Hints and the on-screen controls.
        var controls = UiKit.Group("GameControls", hud).GameObject;
        UiKit.Label("ControlsHint", controls.Transform, Bottom, new Vector2(700, 30), new Vector2(0, 16), FireHint, 18);
        controls.SetActive(false);
        dialogs.GameControls = controls;
        var mobile = UiKit.Group("MobileControls", hud).GameObject;
        if (fire != null)
        {
            var fireButton = UiKit.Button("FireButton", mobile.Transform, BottomRight, new Vector2(130, 130), new Vector2(-30, 30), "FIRE", fire, nameof(StandInTargets.Fire), UiKit.DangerColor, fontSize: 30);
            fireButton.GetComponent<Image>()!.Sprite = Pictures.Disc;
        }
        dialogs.mobileControls = mobile;

        var pause = UiKit.Button("PauseButton", hud, TopRight, new Vector2(72, 72), new Vector2(-20, -20), PauseText, manager, nameof(GameManager.OnTapPause), fontSize: 32);
        pause.GameObject.SetActive(false);
        dialogs.PauseBtn = pause.GameObject;

        // The mission panel: the statement, and play once the scene has frozen.
        var mission = UiKit.Dialog("MissionPanel", hud, new Vector2(760, 330), MissionTitle, UiKit.Accent, "", out var missionBox);
        mission.SetActive(true);
        dialogs.statementtext = UiKit.Label("Statement", missionBox.Transform, Top, new Vector2(680, 140), new Vector2(0, -80), "", 26);
        var play = UiKit.Button("PlayButton", missionBox.Transform, Bottom, new Vector2(260, 70), new Vector2(0, 30), PlayText, manager, nameof(GameManager.StartGame), UiKit.GoodColor, Sounds.Click, 34);
        play.OnClick.AddListener(() => mission.SetActive(false));
        play.GameObject.SetActive(false);
        manager.PlayButton = play.GameObject;

        var keys = hud.GameObject.AddComponent<HudKeys>();
        keys.PauseButton = pause.GameObject;

        BuildDialogs(manager, dialogs, keys);
    }

    private static void BuildDialogs(GameManager manager, FlyingGameDialogs dialogs, HudKeys keys)
    {
        var layer = UiKit.Canvas("Dialogs", 10).Transform;
        var size = new Vector2(620, 380);

        var success = UiKit.Dialog("SuccessPanel", layer, size, SuccessTitle, UiKit.GoodColor, SuccessBody, out var sBox);
        var next = UiKit.Button("NextButton", sBox.Transform, Bottom, new Vector2(180, 64), new Vector2(-195, 34), NextText, manager, nameof(GameManager.OnTapNext), UiKit.GoodColor);
        UiKit.Button("SuccessRestartButton", sBox.Transform, Bottom, new Vector2(180, 64), new Vector2(0, 34), RestartText, manager, nameof(GameManager.OnTapRestart));
        UiKit.Button("SuccessMainMenuButton", sBox.Transform, Bottom, new Vector2(180, 64), new Vector2(195, 34), MainMenuText, manager, nameof(GameManager.OnTapMain));
        dialogs.successPanel = success;
        manager.ContinueBtn = next.GameObject;

        var failed = UiKit.Dialog("FailedPanel", layer, size, FailedTitle, UiKit.DangerColor, FailedBody, out var fBox);
        UiKit.Button("RetryButton", fBox.Transform, Bottom, new Vector2(220, 64), new Vector2(-120, 34), RestartText, manager, nameof(GameManager.OnTapRestart), UiKit.DangerColor);
        UiKit.Button("FailMainMenuButton", fBox.Transform, Bottom, new Vector2(220, 64), new Vector2(120, 34), MainMenuText, manager, nameof(GameManager.OnTapMain));
        dialogs.failedPanel = failed;

        var paused = UiKit.Dialog("PausedPanel", layer, size, PausedTitle, UiKit.Accent, "", out var pBox);
        UiKit.Button("ResumeButton", pBox.Transform, Top, new Vector2(300, 64), new Vector2(0, -100), ResumeText, manager, nameof(GameManager.OnTapResume), UiKit.GoodColor);
        UiKit.Button("RestartButton", pBox.Transform, Top, new Vector2(300, 64), new Vector2(0, -180), RestartText, manager, nameof(GameManager.OnTapRestart));
        UiKit.Button("MainMenuButton", pBox.Transform, Top, new Vector2(300, 64), new Vector2(0, -260), MainMenuText, manager, nameof(GameManager.OnTapMain));
        dialogs.pausedPanel = paused;
        keys.PausedPanel = paused;

        var commercial = UiKit.Dialog("CommercialPanel", layer, size, CommercialTitle, UiKit.Accent, CommercialBody, out var cBox);
        UiKit.Button("CloseButton", cBox.Transform, Bottom, new Vector2(220, 64), new Vector2(0, 34), CloseText, manager, nameof(GameManager.closeCAdds), clickSound: Sounds.Click);
        dialogs.commercialpanel = commercial;
        manager.CAdd = commercial;

        var rate = UiKit.Dialog("RatePanel", layer, size, RateTitle, UiKit.Accent, RateBody, out var rBox);
        var rateButton = UiKit.Button("RateButton", rBox.Transform, Bottom, new Vector2(200, 64), new Vector2(-115, 34), RateText, manager, nameof(GameManager.OnRated), UiKit.GoodColor, Sounds.Click);
        var later = UiKit.Button("LaterButton", rBox.Transform, Bottom, new Vector2(200, 64), new Vector2(115, 34), LaterText, manager, nameof(GameManager.OnLater), clickSound: Sounds.Click);
        rateButton.OnClick.AddListener(() => rate.SetActive(false));
        later.OnClick.AddListener(() => rate.SetActive(false));
    }
}

/// <summary>Shows the countdown's panel exactly while its label is shown (untimed levels hide the label).</summary>
public class TimerPanelFollower : Behaviour
{
    public Text? Label;
    private Image? _image;

    protected override void LateUpdate()
    {
        _image ??= GetComponent<Image>();
        if (_image != null && Label != null) _image.Enabled = Label.GameObject.ActiveSelf;
    }
}
