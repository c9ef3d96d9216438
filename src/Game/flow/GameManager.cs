using System.Collections;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Scheduling;
using Ironshift.Game.Platform;

namespace Ironshift.Game.Flow;

/// <summary>
/// The spine of the gameplay scene: holds the freshly loaded mission behind the play button, carries the
/// in-game buttons to the dialogs controller, and offers the ways a mission ends (fail now or later, succeed,
/// and the rate prompt around them). Winning and losing are decided elsewhere.
/// </summary>
[FixedName]
public class GameManager : Behaviour
{
    /// <summary>The mission manager of the current scene; null once it is removed (each engine context has its own).</summary>
    [LiveOrNull]
    public static GameManager? instance { get => InstanceSlot<GameManager>.Value; set => InstanceSlot<GameManager>.Value = value; }

    public GameObject? PlayButton;
    public GameObject? CAdd;
    public float TimeDelay;
    public bool GamePlayed;
    public int addcall;
    public float time;
    public GameObject? cam;
    public GameObject? obj1;
    public GameObject? obj2;
    public GameObject? ContinueBtn;

    /// <summary>Seconds the scene runs before it freezes behind the play button.</summary>
    public const float IntroSeconds = 0.5f;

    /// <summary>Seconds every step scheduled by name waits.</summary>
    public const float StepDelay = 5f;

    private static FlyingGameDialogs Dialogs => FlyingGameDialogs.instance!;

    protected override void Awake()
    {
        addcall = 0;
        instance = this;
    }

    /// <summary>Leaving the scene leaves no mission manager behind for the next one to find.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    /// <summary>Lets the scene settle for half a second, then freezes it until the play button is pressed.</summary>
    private IEnumerator StartRoutine()
    {
        var main = GameObject.FindWithTag(Ironshift.Engine.Rendering.Camera.MainCameraTag);
        var music = main != null ? main.GetComponent<AudioSource>() : null;
        if (music != null) music.Stop();
        Time.TimeScale = 1f;
        yield return new WaitForSeconds(IntroSeconds);
        Time.TimeScale = 0f;
        SceneObjects.Show(PlayButton);
    }

    private static void Report(string name) => Analytics.ReportLevel(name);

    [FixedName]
    public void StartGame() => StartTheGamePlay();

    public void StartTheGamePlay()
    {
        Time.TimeScale = 1f;
        Dialogs.ShowUI();
        SceneObjects.Hide(cam);
        GamePlayed = true;
    }

    [FixedName]
    public void OnTapPause()
    {
        Report("Pause_Level_");
        Time.TimeScale = 0f;
        Dialogs.Dia_Paused();
    }

    [FixedName]
    public void OnTapResume()
    {
        Time.TimeScale = 1f;
        Dialogs.Dia_Resume();
    }

    [FixedName]
    public void OnTapRestart()
    {
        Report("Restart_Level_");
        Time.TimeScale = 1f;
        Dialogs.Btn_Restart();
        SceneManager.LoadSceneAsync(SceneManager.ActiveScene.Name);
    }

    [FixedName]
    public void OnTapMain()
    {
        Report("Home_Level_");
        Dialogs.Btn_Main();
        SceneManager.LoadScene(1);
    }

    [FixedName]
    public void OnTapNext()
    {
        Report("Next_Level_");
        Dialogs.Btn_Next();
    }

    public void OnFail()
    {
        var d = Dialogs;
        d.clearUI();
        SceneObjects.Hide(d.mobileControls);
        d.Dia_Failed();
    }

    public void OnFailAfter(float time) => Invoke(nameof(OnFail), time);

    [FixedName]
    public void OnFailRate()
    {
        bool rated = Prefs.GetInt(ProgressKeys.Rated, 0) == 1;
        Log.Info(rated ? "rated" : "rateShow");
        // The scene's prompt (if it has one) asks while the step waits: rate leads to OnRated, later to OnLater.
        if (!rated) RatePrompt.Current?.Show();
        Invoke(nameof(OnLater), StepDelay);
    }

    public void OnFailRate_Dia() => Dialogs.Dia_Failed();

    public void OnLater()
    {
        Dialogs.Dia_Failed();
        Prefs.SetInt(ProgressKeys.RateSeen, Saturating.Add(Prefs.GetInt(ProgressKeys.RateSeen, 0), 1));
    }

    public void OnRated()
    {
        FlyingGameDialogs.rateUsFlag = true;
        Prefs.SetInt(ProgressKeys.Rated, 1);
        OnFail();
    }

    public void OnSuccess() => Dialogs.Dia_Success();

    public void OnSuccessAfter()
    {
        HidePlayControls();
        // Only the second alternative-ad cycle offers the prompt on this path.
        ScheduleFollowUp(nameof(OnSuccess), offerOnFifth: false);
    }

    public void OnSuccessAfter(bool NoNext)
    {
        if (NoNext) SceneObjects.Hide(ContinueBtn);
        HidePlayControls();
        ScheduleFollowUp(nameof(OnSuccess), offerOnFifth: true);
    }

    public void ShowAltAddsAfter()
    {
        HidePlayControls();
        ScheduleFollowUp(nameof(ShowAltAdds), offerOnFifth: true);
    }

    public void ShowAltAdds() => addcall++;

    [FixedName]
    public void closeCAdds()
    {
        var d = Dialogs;
        if (SceneObjects.IsActive(obj1) && d.mobileControls != null) d.mobileControls.SetActive(true);
        SceneObjects.Hide(CAdd);
        SceneObjects.Show(d.PauseBtn);
        Time.TimeScale = 1f;
    }

    protected override void OnApplicationQuit() => Prefs.SetInt(ProgressKeys.InventoryStoredToLoad, 1);

    /// <summary>The name the success-side rate prompt is scheduled under.</summary>
    public const string RatePromptStep = "OnSuccessRate";

    // The plain step the last scheduled rate prompt stands in for.
    private string _promptInsteadOf = nameof(OnSuccess);

    /// <summary>The success-side rate prompt: the scene's prompt asks, and either answer goes on with the plain
    /// step it stood in for ("OnSuccess" or "ShowAltAdds"). In a scene without a prompt nothing happens here.</summary>
    [FixedName]
    public void OnSuccessRate() => RatePrompt.Current?.ShowInsteadOf(_promptInsteadOf);

    private void HidePlayControls()
    {
        var d = Dialogs;
        SceneObjects.Hide(d.mobileControls);
        SceneObjects.Hide(d.PauseBtn);
    }

    /// <summary>The player has declined the prompt at most once and never accepted it.</summary>
    private static bool PromptAllowed() =>
        Prefs.GetInt(ProgressKeys.RateSeen, 0) <= 1 && Prefs.GetInt(ProgressKeys.Rated, 0) != 1;

    /// <summary>Schedules exactly one step: the rate prompt on the second cycle (announced by "rateShow") or, when
    /// <paramref name="offerOnFifth"/>, silently on the fifth; else the plain step.</summary>
    private void ScheduleFollowUp(string plainStep, bool offerOnFifth)
    {
        _promptInsteadOf = plainStep;
        if (addcall == 2 && PromptAllowed())
        {
            Log.Info("rateShow");
            Invoke(RatePromptStep, StepDelay);
        }
        else if (offerOnFifth && addcall == 5 && PromptAllowed())
        {
            Invoke(RatePromptStep, StepDelay);
        }
        else Invoke(plainStep, StepDelay);
    }
}
