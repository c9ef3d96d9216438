using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.UI;
using Ironshift.Game.Platform;

namespace Ironshift.Game.Menus;

/// <summary>
/// The main menu, the hub the other screens come back to: play (or continue) moves on to the machine selection
/// next in the build list; rate, more games, and exit behind a yes/no dialog. Every press clicks, and most
/// report a "MainMenu" event.
/// </summary>
[FixedName]
public class MainMenu : Behaviour
{
    public const string EventName = "MainMenu";

    /// <summary>Native exit helpers of a phone build; a desktop has none.</summary>
    public object? exitClass;
    public object? exitClassObject;
    public GameObject? dialogexit;
    public GameObject? play;
    public GameObject? ContinueBtn;
    public GameObject? feedback;
    public GameObject? exitbt;
    public GameObject? playerobj1;
    private static readonly RunValue<bool> _adsRun = new(false);
    public static bool ads { get => _adsRun.Value; set => _adsRun.Value = value; }
    public AudioClip? buttonSound;
    private static readonly RunValue<bool> _mainmenuCleared = new(false);
    private static readonly RunValue<bool> _adsalternativeCleared = new(false);
    public bool Exitadd;
    public Text? gamename;

    /// <summary>True until <see cref="Continue"/> is pressed, for the whole run.</summary>
    public static bool mainmenufirst
    {
        get => !_mainmenuCleared.Value;
        set => _mainmenuCleared.Value = !value;
    }

    /// <summary>True for the whole run unless something clears it.</summary>
    public static bool adsalternative
    {
        get => !_adsalternativeCleared.Value;
        set => _adsalternativeCleared.Value = !value;
    }

    protected override void Awake() => Time.TimeScale = 1f;

    protected override void Start() => Exitadd = false;

    private static void Report(string number) => Analytics.LevelStarted(EventName, number);

    private void Click() => MenuSound.Click(this, buttonSound);

    [FixedName]
    public void Play()
    {
        Report("_Play");
        Click();
        MenuSound.LoadBuildStep(+1);
    }

    public void Continue()
    {
        Click();
        mainmenufirst = false;
        MenuSound.LoadBuildStep(+1);
    }

    [FixedName]
    public void FeedBack()
    {
        Report("_Rate");
        StoreLinks.RateUs();
        Click();
    }

    [FixedName]
    public void moreapps()
    {
        Report("_More");
        StoreLinks.MoreApps();
        Click();
    }

    [FixedName]
    public void Exit()
    {
        Report("_Exit");
        Click();
        Show(dialogexit, true);
        Show(play, false);
        Show(feedback, false);
        Show(exitbt, false);
    }

    [FixedName]
    public void ButtonNo()
    {
        Report("_Exit_No");
        Click();
        Show(dialogexit, false);
        Show(play, true);
        Show(feedback, true);
        Show(exitbt, true);
    }

    [FixedName]
    public void ButtonYes()
    {
        Report("_Exit_Yes");
        Click();
        Application.Quit();
    }

    private static void Show(GameObject? o, bool on) { if (o != null) o.SetActive(on); }
}
