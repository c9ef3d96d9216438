using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Platform;
using Ironshift.Game.Sound;

namespace Ironshift.Game.Flow;

/// <summary>
/// What the player sees around the fight: the mission statement, the level's set piece, the mode's look, the
/// kill counter, the play interface groups and the success, failure, pause, time-up, rate and commercial
/// dialogs. Only the first of the success and failure dialogs opens in a mission.
/// </summary>
[FixedName]
public class FlyingGameDialogs : Behaviour
{
    /// <summary>The dialogs controller of the current scene; null once it is removed (each engine context has its own).</summary>
    [LiveOrNull]
    public static FlyingGameDialogs? instance { get => InstanceSlot<FlyingGameDialogs>.Value; set => InstanceSlot<FlyingGameDialogs>.Value = value; }
    private static readonly RunValue<bool> _rateUsFlagRun = new(false);
    public static bool rateUsFlag { get => _rateUsFlagRun.Value; set => _rateUsFlagRun.Value = value; }

    public GameObject? successPanel;
    public GameObject? failedPanel;
    public GameObject? pausedPanel;
    public GameObject? GameControls;
    public GameObject? commercialpanel;
    public GameObject? helicopter;
    public List<GameObject> SpawnPoints = new();
    public GameObject? Level1, Level2, Level3, Level4, Level5;
    private static readonly RunValue<bool> _isGameOverRun = new(false);
    public static bool isGameOver { get => _isGameOverRun.Value; set => _isGameOverRun.Value = value; }
    private static readonly RunValue<bool> _adsRun = new(false);
    public static bool ads { get => _adsRun.Value; set => _adsRun.Value = value; }
    public GameObject? PauseBtn;
    public GameObject? mobileControls;
    public AudioClip? lvlComplete, lvlFail, buttonSound;
    public GameObject? DrivingCanvas;
    public GameObject? flybtn;
    public GameObject? flycar, robot;
    public List<GameObject> DrivingCars = new();
    public List<GameObject> effects = new();
    public GameObject? flyui;
    public GameObject? flyui1;
    public List<int> totalenemy = new() { 10, 12, 14, 16, 18 };
    public Text? enemy;
    public int count;
    public Text? statementtext;
    public int Num;
    public GameObject? OpenLevel;
    public List<GameObject> Mylevel = new();
    public Transform? spawnpointlevel;
    public bool diaCalled;
    public bool levelStart;
    public List<Material> MainEnvMaterial = new();
    public List<Material> Day = new(), Night = new(), Snow = new();
    public Material? SkyMain;
    public Material? SkyDay, SkyNight, SkySnow;

    // The counter text is rebuilt only when one of its figures changes.
    private int _shownCount = int.MinValue;
    private int _shownTotal = int.MinValue;

    /// <summary>The total of a level index that the table does not cover: the counter shows the kills alone.</summary>
    private const int NoTotal = int.MinValue + 1;

    private static GameManager? Manager => GameManager.instance;

    protected override void Awake() => instance = this;

    /// <summary>Leaving the scene leaves no dialogs controller behind for the next one to find.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        count = 0;
        PlaceMission();
        isGameOver = false;
        diaCalled = false;
        levelStart = false;
        rateUsFlag = false;
        ApplyEnvironment(Prefs.GetInt(ProgressKeys.SelectMode));
    }

    /// <summary>Shows the level's statement and places its set piece; a level index outside 0 to 9 gets neither.</summary>
    private void PlaceMission()
    {
        Num = ProgressKeys.MissionToPlay(Prefs.GetInt(ProgressKeys.LevelNumber));
        var statement = MissionStatements.For(Num);
        if (statement == null) return;
        if (statementtext != null) statementtext.Value = statement;
        if (Num < Mylevel.Count && Mylevel[Num] != null)
        {
            var at = spawnpointlevel != null ? spawnpointlevel : Transform;
            OpenLevel = Instantiate(Mylevel[Num], at.Position, at.Rotation);
        }
        else Log.Warning($"No set piece is set for level index {Num}");
    }

    /// <summary>Gives the shared environment materials and the sky the look of a mode; other values change nothing.</summary>
    public void ApplyEnvironment(int mode)
    {
        List<Material> look;
        switch (mode)
        {
            case ProgressKeys.ModeDay:
                RenderSettings.Skybox = SkyDay;
                Log.Info("Day Wale Environment or Skybox mai agya hay");
                look = Day;
                break;
            case ProgressKeys.ModeNight:
                RenderSettings.Skybox = SkyNight;
                Log.Info("Night Wale Environment or Skybox mai agya hay");
                look = Night;
                break;
            case ProgressKeys.ModeSnow:
                RenderSettings.Skybox = SkySnow;
                Log.Info("Snow Wale Environment or Skybox mai agya hay");
                look = Snow;
                break;
            default:
                return;
        }
        int n = Math.Min(MainEnvMaterial.Count, look.Count);
        if (n < MainEnvMaterial.Count) Log.Warning($"Mode {mode} has {look.Count} looks for {MainEnvMaterial.Count} environment materials; the rest keep theirs");
        for (int i = 0; i < n; i++)
            if (MainEnvMaterial[i] != null && look[i] != null) MainEnvMaterial[i].CopyPropertiesFrom(look[i]);
    }

    /// <summary>Runs every frame, paused or not, so the counter is right the moment a dialog opens.</summary>
    protected override void Update() => RefreshCounter();

    /// <summary>"count/total"; a level index without a total shows the kills alone. Once the mission's dialog
    /// is up the total stays the mission's own, although winning has already moved "level_number" on.</summary>
    private void RefreshCounter()
    {
        if (enemy == null) return;
        int level = diaCalled ? Num : ProgressKeys.MissionToPlay(Prefs.GetInt(ProgressKeys.LevelNumber));
        int total = (uint)level < (uint)totalenemy.Count ? totalenemy[level] : NoTotal;
        if (count == _shownCount && total == _shownTotal) return;
        _shownCount = count;
        _shownTotal = total;
        enemy.Value = total == NoTotal ? NumberText.Of(count) : NumberText.Of(count) + "/" + NumberText.Of(total);
    }

    private static void Report(string name) => Analytics.ReportLevel(name);

    private void Click() => PlayClip(buttonSound);

    // Clicks and stings belong to no scene object: a button that leaves the scene still clicks.
    private void PlayClip(AudioClip? clip) => InterfaceSound.Play(clip);

    // ---- play interface groups ----

    [FixedName]
    public void ShowUI()
    {
        var m = Manager;
        if (m != null) SceneObjects.Show(m.obj2);
        if (SceneObjects.IsActive(helicopter)) SceneObjects.Show(flyui);
        else
        {
            SceneObjects.Hide(flyui);
            SceneObjects.Show(flyui1);
        }
        SceneObjects.Show(PauseBtn);
        SceneObjects.Show(GameControls);
    }

    public void ClearUI()
    {
        var m = Manager;
        if (m != null) SceneObjects.Hide(m.obj2);
        SceneObjects.Hide(flyui);
        SceneObjects.Hide(PauseBtn);
        SceneObjects.Hide(GameControls);
    }

    public void clearUI()
    {
        SceneObjects.Hide(DrivingCanvas);
        SceneObjects.Hide(GameControls);
        SceneObjects.Hide(mobileControls);
        SceneObjects.Hide(flyui);
        SceneObjects.Hide(flyui1);
    }

    // ---- dialogs ----

    /// <summary>Set the moment the player's machine goes down: the mission is lost from then on, while its death is
    /// still being watched and before the failure dialog comes up, so a shot already in flight that lands the last
    /// kill in that time wins nothing.</summary>
    public bool MachineDown { get; private set; }

    public void OnMachineDown() => MachineDown = true;

    /// <summary>True once the mission's result is up (the success or failure dialog, a time-out's too): the fight
    /// is over, whatever was fired at the player just before.</summary>
    public bool ResultShown => diaCalled || SceneObjects.IsActive(successPanel) || SceneObjects.IsActive(failedPanel);

    public void Dia_Success()
    {
        if (MachineDown) return;
        Report("Success_Level_");
        Log.Info("Here is succes function");
        Prefs.SetInt(ProgressKeys.InventoryStoredToLoad, 0);
        clearUI();
        if (diaCalled) return;
        diaCalled = true;
        isGameOver = true;
        RefreshCounter();
        ClearUI();
        PlayClip(lvlComplete);
        MissionMusic.Stop();
        SceneObjects.Show(successPanel);
        SceneObjects.Hide(PauseBtn);
        Log.Info(NumberText.Of(Prefs.GetInt(ProgressKeys.Cash)));
        Time.TimeScale = 0f;
    }

    public void Dia_Failed()
    {
        Report("Fail_Level_");
        clearUI();
        if (diaCalled) return;
        diaCalled = true;
        isGameOver = true;
        PlayClip(lvlFail);
        MissionMusic.Stop();
        ClearUI();
        clearUI();
        // A death shown to its end can land while the player has paused: the failure takes the pause's place.
        SceneObjects.Hide(pausedPanel);
        SceneObjects.Show(failedPanel);
        int failures = Prefs.GetInt(ProgressKeys.OnFail, 0);
        Prefs.SetInt(ProgressKeys.OnFail, failures < 4 ? failures + 1 : 0);
        SceneObjects.Hide(PauseBtn);
        Time.TimeScale = 0f;
    }

    /// <summary>Shows the failure panel for a time-out; it neither checks nor sets the once-only guard.</summary>
    public void Dia_TimesUp()
    {
        Report("Fail_Level_");
        Prefs.SetInt(ProgressKeys.InventoryStoredToLoad, 0);
        StopAllCoroutines();
        Time.TimeScale = 0f;
        SceneObjects.Hide(GameControls);
        SceneObjects.Hide(PauseBtn);
        ClearUI();
        SceneObjects.Show(failedPanel);
    }

    public void Dia_Paused()
    {
        Click();
        Time.TimeScale = 0f;
        SceneObjects.Hide(GameControls);
        if (SceneObjects.IsActive(flybtn)) flybtn!.SetActive(false);
        SceneObjects.Show(pausedPanel);
        ClearUI();
    }

    public void Dia_Resume()
    {
        Click();
        ShowUI();
        SceneObjects.Show(PauseBtn);
        SceneObjects.Show(GameControls);
        SceneObjects.Hide(pausedPanel);
    }

    public void Dia_Rate()
    {
        Time.TimeScale = 0f;
        SceneObjects.Hide(GameControls);
        if (SceneObjects.IsActive(flybtn)) flybtn!.SetActive(false);
        ClearUI();
    }

    public void Dia_CommercialBreak()
    {
        ClearUI();
        SceneObjects.Show(commercialpanel);
        rateUsFlag = false;
    }

    // ---- buttons ----

    public void Btn_Main() => Click();

    public void Btn_Restart()
    {
        Prefs.SetInt(ProgressKeys.InventoryStoredToLoad, 0);
        Click();
        Time.TimeScale = 1f;
    }

    public void Btn_Next()
    {
        Click();
        SceneManager.LoadScene("LevelSelection_New");
        Time.TimeScale = 1f;
    }

    public void Btn_Resume()
    {
        Log.Info("btn_resue");
        Click();
        SceneObjects.Show(PauseBtn);
        Time.TimeScale = 1f;
        var main = GameObject.FindWithTag(Camera.MainCameraTag);
        var music = main != null ? main.GetComponent<AudioSource>() : null;
        if (music != null) music.Play();
    }
}
