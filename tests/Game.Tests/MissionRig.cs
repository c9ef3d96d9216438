/*
 * Builds by hand the objects a mission needs, without loading a gameplay scene, and gives tests
 * short calls to move time on. The constructor creates the context and host, lets the caller
 * adjust the context, then makes the panels and wires them into the manager and the dialogs. It
 * runs no frame itself: Play carries the intro to its end and starts the mission, and Step or
 * RunSeconds go on from there. Disposing the rig disposes the context.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Scenes;
using Ironshift.Engine.UI;
using Ironshift.Game.Flow;
using Ironshift.Game.Runtime;

namespace Ironshift.Game.Tests;

/// <summary>
/// A fresh engine context with the gameplay spine on it: a mission manager, a dialogs controller with its
/// panels and play interface groups, and optionally a mission timer. Stepped at 1/60 s.
/// </summary>
public sealed class MissionRig : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// beforeStart runs after the context exists but before an object is made, so preferences
    /// written there are in place for the components. Without a scene catalog an empty one is used,
    /// so a test that changes scenes has to bring its own.
    /// </summary>
    public MissionRig(Action<EngineContext>? beforeStart = null, bool withTimer = false, SceneCatalog? scenes = null, string? dataFolder = null)
    {
        Context = GameRuntime.Create(RunSetup.Test with { Scenes = scenes ?? new SceneCatalog(), DataFolder = dataFolder });
        Host = new HeadlessHost(Context, FrameTime);
        beforeStart?.Invoke(Context);

        // Only the touch controls and the intro camera start active. PlayButton has to start
        // inactive, because Play takes its activation as the sign that the intro is over.
        PlayButton = Panel("PlayButton", false);
        SuccessPanel = Panel("SuccessPanel", false);
        FailedPanel = Panel("FailedPanel", false);
        PausedPanel = Panel("PausedPanel", false);
        PauseBtn = Panel("PauseButton", false);
        MobileControls = Panel("MobileControls", true);
        Obj2 = Panel("InPlay", false);
        Cam = Panel("IntroCamera", true);
        Flyui = Panel("FlyUi", false);
        Flyui1 = Panel("GroundUi", false);
        GameControls = Panel("GameControls", false);

        var managerObject = new GameObject("GameManager");
        // The references are assigned after AddComponent and before a frame has run; a component
        // that needs one must not expect it at the moment it is added.
        Manager = managerObject.AddComponent<GameManager>();
        Manager.PlayButton = PlayButton;
        Manager.cam = Cam;
        Manager.obj2 = Obj2;

        var dialogsObject = new GameObject("Dialogs");
        Dialogs = dialogsObject.AddComponent<FlyingGameDialogs>();
        Dialogs.successPanel = SuccessPanel;
        Dialogs.failedPanel = FailedPanel;
        Dialogs.pausedPanel = PausedPanel;
        Dialogs.PauseBtn = PauseBtn;
        Dialogs.mobileControls = MobileControls;
        Dialogs.flyui = Flyui;
        Dialogs.flyui1 = Flyui1;
        Dialogs.GameControls = GameControls;
        Counter = new GameObject("EnemyCounter").AddComponent<Text>();
        Statement = new GameObject("Statement").AddComponent<Text>();
        Dialogs.enemy = Counter;
        Dialogs.statementtext = Statement;

        // Without the flag both timer properties stay null, so tests that read them must ask for
        // the timer.
        if (withTimer)
        {
            Timer = new GameObject("Timer").AddComponent<FlyingTimeController>();
            TimerText = new GameObject("TimeText").AddComponent<Text>();
            Timer.timeTM = TimerText;
        }
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    public GameManager Manager { get; }
    public FlyingGameDialogs Dialogs { get; }
    public FlyingTimeController? Timer { get; }
    public Text? TimerText { get; }
    public Text Counter { get; }
    public Text Statement { get; }
    public GameObject PlayButton, SuccessPanel, FailedPanel, PausedPanel, PauseBtn, MobileControls, Obj2, Cam, Flyui, Flyui1, GameControls;

    public float TimeScale => Context.Time.TimeScale;

    public void Step(int frames = 1) => Host.Run(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs the intro until the scene freezes, then presses play.</summary>
    public void Play()
    {
        // StartGame is called only once the manager has shown the button; the wait is bounded by
        // 600, so a broken intro cannot hang the test.
        Host.RunUntil(() => PlayButton.ActiveSelf, 600);
        Manager.StartGame();
    }

    public int LogCount(string line) => Context.Log.Count(line);

    private static GameObject Panel(string name, bool active)
    {
        // The state is set for both values, so a panel does not lean on the default of a new
        // object.
        var o = new GameObject(name);
        o.SetActive(active);
        return o;
    }

    public void Dispose() => Context.Dispose();
}
