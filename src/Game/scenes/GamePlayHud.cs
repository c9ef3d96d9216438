using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.Tweening;
using Ironshift.Engine.UI;
using Ironshift.Game.Ads.Placing;
using Ironshift.Game.Art;
using Ironshift.Game.Dressing;
using Ironshift.Game.Flow;
using static Ironshift.Game.Scenes.GamePlayData;

namespace Ironshift.Game.Scenes;

/// <summary>The gameplay scene's interface: the HUD (counter, countdown, radar, pause), the mission panel with the play button, and the dialogs.</summary>
public static class GamePlayHud
{
    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1), Centre = new(0.5f, 0.5f),
        BottomLeft = new(0, 0), BottomRight = new(1, 0), Bottom = new(0.5f, 0);

    /// <summary>Builds the interface; returns the on-screen controls, for the machine to show the panel of its form.</summary>
    public static ControlsPanel Build(GameManager manager, FlyingGameDialogs dialogs, FlyingTimeController timer)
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
        // They sit in the in-play group so that every dialog that puts the play interface away hides them too.
        dialogs.flyui1 = UiKit.Label("GroundUi", inPlay.Transform, TopLeft, new Vector2(260, 30), new Vector2(22, -144), "ROBOT  ON FOOT", 20, TextAnchor.MiddleLeft, UiKit.Accent).GameObject;
        // The ground label names every form (robot, vehicle, helicopter) as the machine changes, so the flight
        // display holds no text of its own: a second label there would be left saying "HELICOPTER" over it after
        // a landing.
        dialogs.flyui = UiKit.Group("FlyUi", inPlay.Transform).GameObject;
        dialogs.flyui1.SetActive(false);
        dialogs.flyui.SetActive(false);

        // Hints and the on-screen controls: one panel per form, every control answering to its input name.
        var controls = UiKit.Group("GameControls", hud).GameObject;
        var hintBox = UiKit.Image("ControlsHintPanel", controls.Transform, Bottom, new Vector2(860, 28), new Vector2(0, 4), UiKit.PanelColor);
        var hint = UiKit.Label("ControlsHint", hintBox.Transform, Centre, new Vector2(850, 26), Vector2.Zero, "", 14);
        var panel = ControlsPanelBuilder.Build(controls.Transform, hint);
        controls.SetActive(false);
        dialogs.GameControls = controls;
        var mobile = UiKit.Group("MobileControls", hud).GameObject;
        // The sticks and buttons show only while the mission runs, not through the intro panel or a dialog.
        var runningOnly = hud.GameObject.AddComponent<ShownWhilePlaying>();
        runningOnly.IntroCamera = manager.cam;
        runningOnly.Target = panel.Root;
        dialogs.mobileControls = mobile;

        var pause = UiKit.Button("PauseButton", hud, TopRight, new Vector2(72, 72), new Vector2(-20, -20), PauseText, manager, nameof(GameManager.OnTapPause), fontSize: 32);
        pause.GameObject.SetActive(false);
        dialogs.PauseBtn = pause.GameObject;

        // The mission panel: the statement, and play once the scene has frozen.
        // It sits low on the screen so the intro shot of the level's set piece stays in view above it.
        var mission = UiKit.Dialog("MissionPanel", hud, new Vector2(800, 270), MissionTitle, UiKit.Accent, "", out var missionBox);
        mission.SetActive(true);
        mission.GetComponent<Image>()!.Color = new Color(0f, 0f, 0f, 0.15f);
        missionBox.Place(Bottom, new Vector2(800, 270), new Vector2(0, 28));
        dialogs.statementtext = UiKit.Label("Statement", missionBox.Transform, Top, new Vector2(740, 80), new Vector2(0, -84), "", 25);
        var play = UiKit.Button("PlayButton", missionBox.Transform, Bottom, new Vector2(260, 64), new Vector2(0, 22), PlayText, manager, nameof(GameManager.StartGame), UiKit.GoodColor, Sounds.Click, 34);
        play.OnClick.AddListener(() => mission.SetActive(false));
        // A gentle pulse draws the eye to play; on unscaled time, since the scene is frozen behind it.
        var pulse = play.GameObject.AddComponent<ScaleTween>();
        pulse.From = Vector3.One;
        pulse.To = new Vector3(1.08f, 1.08f, 1f);
        pulse.Duration = 0.6f;
        pulse.Ease = Ease.InOutSine;
        pulse.Loop = TweenLoop.PingPong;
        pulse.IgnoreTimeScale = true;
        play.GameObject.SetActive(false);
        manager.PlayButton = play.GameObject;
        UiKit.Navigation(mission, first: play);

        var keys = hud.GameObject.AddComponent<HudKeys>();
        keys.PauseButton = pause.GameObject;

        BuildDialogs(manager, dialogs, keys);
        return panel;
    }

    private static void BuildDialogs(GameManager manager, FlyingGameDialogs dialogs, HudKeys keys)
    {
        var layer = UiKit.Canvas("Dialogs", 10).Transform;
        var size = new Vector2(620, 300);
        // Only a dialog that is up shows buttons, so the keys walk nothing while the mission runs.
        UiKit.Navigation(layer.GameObject);

        var success = UiKit.Dialog("SuccessPanel", layer, size, SuccessTitle, UiKit.GoodColor, SuccessBody, out var sBox, UiKit.GoodTitle);
        var next = UiKit.Button("NextButton", sBox.Transform, Bottom, new Vector2(180, 64), new Vector2(-195, 34), NextText, manager, nameof(GameManager.OnTapNext), UiKit.GoodColor);
        UiKit.Button("SuccessRestartButton", sBox.Transform, Bottom, new Vector2(180, 64), new Vector2(0, 34), RestartText, manager, nameof(GameManager.OnTapRestart));
        UiKit.Button("SuccessMainMenuButton", sBox.Transform, Bottom, new Vector2(180, 64), new Vector2(195, 34), MainMenuText, manager, nameof(GameManager.OnTapMain));
        SlideIn(sBox);
        dialogs.successPanel = success;
        manager.ContinueBtn = next.GameObject;

        var failed = UiKit.Dialog("FailedPanel", layer, size, FailedTitle, UiKit.DangerColor, FailedBody, out var fBox, UiKit.DangerTitle);
        UiKit.Button("RetryButton", fBox.Transform, Bottom, new Vector2(220, 64), new Vector2(-120, 34), RestartText, manager, nameof(GameManager.OnTapRestart), UiKit.DangerColor);
        UiKit.Button("FailMainMenuButton", fBox.Transform, Bottom, new Vector2(220, 64), new Vector2(120, 34), MainMenuText, manager, nameof(GameManager.OnTapMain));
        SlideIn(fBox);
        dialogs.failedPanel = failed;

        var paused = UiKit.Dialog("PausedPanel", layer, new Vector2(560, 410), PausedTitle, UiKit.Accent, "", out var pBox);
        UiKit.Button("ResumeButton", pBox.Transform, Top, new Vector2(300, 64), new Vector2(0, -100), ResumeText, manager, nameof(GameManager.OnTapResume), UiKit.GoodColor);
        UiKit.Button("RestartButton", pBox.Transform, Top, new Vector2(300, 64), new Vector2(0, -180), RestartText, manager, nameof(GameManager.OnTapRestart));
        UiKit.Button("MainMenuButton", pBox.Transform, Top, new Vector2(300, 64), new Vector2(0, -260), MainMenuText, manager, nameof(GameManager.OnTapMain));
        UiKit.Button("PauseSettingsButton", pBox.Transform, Top, new Vector2(300, 64), new Vector2(0, -340), "SETTINGS", Menus.SettingsScreen.Install(), nameof(Menus.SettingsScreen.Open));
        SlideIn(pBox);
        dialogs.pausedPanel = paused;
        keys.PausedPanel = paused;

        var commercial = UiKit.Dialog("CommercialPanel", layer, size, CommercialTitle, UiKit.Accent, CommercialBody, out var cBox);
        UiKit.Button("CloseButton", cBox.Transform, Bottom, new Vector2(220, 64), new Vector2(0, 34), CloseText, manager, nameof(GameManager.closeCAdds), clickSound: Sounds.Click);
        dialogs.commercialpanel = commercial;
        manager.CAdd = commercial;

        var rate = UiKit.Dialog("RatePanel", layer, size, RateTitle, UiKit.Accent, RateBody, out var rBox);
        var rateButton = UiKit.Button("RateButton", rBox.Transform, Bottom, new Vector2(200, 64), new Vector2(-115, 34), RateText, manager, nameof(GameManager.OnRated), UiKit.GoodColor, Sounds.Click);
        var later = UiKit.Button("LaterButton", rBox.Transform, Bottom, new Vector2(200, 64), new Vector2(115, 34), LaterText, manager, nameof(GameManager.OnLater), clickSound: Sounds.Click);
        var prompt = layer.GameObject.AddComponent<RatePrompt>();
        prompt.Panel = rate;
        // The prompt's own operations choose between the failure-side and the success-side answers.
        rateButton.OnClick.RemoveAllBindings();
        later.OnClick.RemoveAllBindings();
        rateButton.OnClick.AddBinding(prompt, nameof(RatePrompt.Rate));
        later.OnClick.AddBinding(prompt, nameof(RatePrompt.Later));

        // Asked when the window is closed while the mission is at stake; over every other dialog of the layer.
        var quit = UiKit.Dialog("QuitQuestionPanel", layer, size, QuitTitle, UiKit.DangerColor, QuitBody, out var qBox, UiKit.DangerTitle);
        var question = layer.GameObject.AddComponent<QuitQuestion>();
        question.Panel = quit;
        UiKit.Button("QuitNowButton", qBox.Transform, Bottom, new Vector2(220, 64), new Vector2(-120, 34), QuitText, question, nameof(QuitQuestion.QuitNow), UiKit.DangerColor, Sounds.Click);
        UiKit.Button("KeepPlayingButton", qBox.Transform, Bottom, new Vector2(220, 64), new Vector2(120, 34), KeepPlayingText, question, nameof(QuitQuestion.KeepPlaying), UiKit.GoodColor, Sounds.Click);

        GamePlayAds.Build(manager, dialogs);
        GamePlayDressing.Build(manager, dialogs);
    }

    /// <summary>The dialog's box rises into place each time the dialog is shown.</summary>
    private static void SlideIn(RectTransform box)
    {
        var slide = box.GameObject.AddComponent<SlideInOnEnable>();
        slide.Offset = new Vector2(0f, -220f);
        slide.Duration = 0.35f;
        slide.Ease = Ease.InOutCirc;
    }
}
