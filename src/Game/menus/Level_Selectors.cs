using System.Collections;
using Ironshift.Engine.Core;
using Ironshift.Engine.Scheduling;
using Ironshift.Engine.UI;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform;

namespace Ironshift.Game.Menus;

/// <summary>
/// The level selection screen: three modes (day, night, snow), each with its ladder of level buttons opened by
/// the mode's progress key. Picking a level stores mode and level, reports them, fills a five-second loading
/// bar and loads the gameplay scene. Night opens once two day missions are won, snow once five night ones are.
/// </summary>
[FixedName]
public class Level_Selectors : Behaviour
{
    public const string GamePlayScene = "GamePlay_New";

    /// <summary>The loading bar runs from 0 to this, filling by <see cref="LoadingRate"/> a second.</summary>
    public const float LoadingEnd = 20f, LoadingRate = 4f;

    /// <summary>"compare" opens night at this value, "compare1" opens snow at that one.</summary>
    public const int NightOpensAt = 2, SnowOpensAt = 5;

    /// <summary>Seconds after picking night or snow before the mode's messages go.</summary>
    public const float MessageSeconds = 4f;

    /// <summary>The inner button and its lock mark sit at this child index of their parents.</summary>
    public const int LayoutChild = 2;

    public GameObject? LevelPanel;
    public GameObject? LoadingPanel;
    public List<Button> LevelNum = new();
    public List<Button> LevelNumDay = new();
    public List<Button> LevelNumNight = new();
    public List<Button> LevelNumSnow = new();
    public bool isloading;
    public Slider? loadingbar;
    public GameObject? Backbutton;
    public GameObject? msg1, msg2;
    public GameObject? Lock1;
    public GameObject? Lock2;
    public GameObject? Penal_playerSelection, penal_levelselection, penal_levelselection1;
    public int numberunlocklvel;
    public int numberunlocklvel1;

    protected override void Start()
    {
        if (loadingbar != null) loadingbar.Value = 0f;
        int day = Prefs.GetInt(ProgressKeys.Compare);
        int night = Prefs.GetInt(ProgressKeys.Compare1);
        int snow = Prefs.GetInt(ProgressKeys.Compare2);
        Open(LevelNumDay, day);
        Open(LevelNumNight, night);
        Open(LevelNumSnow, snow);
        if (day >= NightOpensAt) Show(Lock1, false);
        if (night >= SnowOpensAt) Show(Lock2, false);
    }

    /// <summary>Makes the buttons from 0 up to and including <paramref name="highest"/> interactable.</summary>
    private static void Open(List<Button> buttons, int highest)
    {
        for (int i = 0; i <= highest && i < buttons.Count; i++)
            if (buttons[i] != null) buttons[i].Interactable = true;
    }

    protected override void Update()
    {
        if (!isloading) return;
        if (loadingbar != null) loadingbar.Value += LoadingRate * Time.DeltaTime;
        if (loadingbar == null || loadingbar.Value >= LoadingEnd)
        {
            isloading = false;
            StartCoroutine(nameof(Onload));
        }
    }

    [FixedName]
    public void ModeSelect(int modenum)
    {
        Prefs.SetInt(ProgressKeys.SelectMode, modenum);
        Analytics.LevelStarted("Mission_Selected_", NumberText.Of(Prefs.GetInt(ProgressKeys.SelectMode)));
        if (modenum == ProgressKeys.ModeNight || modenum == ProgressKeys.ModeSnow) Invoke(nameof(PanelOff), MessageSeconds);
    }

    [FixedName]
    public void LevelSelection(int num)
    {
        Prefs.SetInt(ProgressKeys.LevelNumber, num);
        Analytics.LevelStarted("Started_Level_", NumberText.Of(Prefs.GetInt(ProgressKeys.LevelNumber)));
        Show(LevelPanel, false);
        Show(LoadingPanel, true);
        isloading = true;
    }

    public void PanelOff()
    {
        Show(msg1, false);
        Show(msg2, false);
    }

    [FixedName]
    public void UnlockLevels()
    {
        switch (Prefs.GetInt(ProgressKeys.SelectMode))
        {
            case ProgressKeys.ModeDay: Unlock(LevelNumDay, numberunlocklvel); break;
            case ProgressKeys.ModeNight: Unlock(LevelNumNight, numberunlocklvel1); break;
            case ProgressKeys.ModeSnow: Unlock(LevelNumSnow, numberunlocklvel1); break;
        }
    }

    /// <summary>Opens the inner button of each level up to <paramref name="highest"/> and hides its lock mark.</summary>
    private static void Unlock(List<Button> buttons, int highest)
    {
        for (int i = 0; i <= highest && i < buttons.Count; i++)
        {
            var outer = buttons[i];
            if (outer == null || outer.Transform.ChildCount <= LayoutChild) continue;
            var inner = outer.Transform.GetChild(LayoutChild);
            var button = inner.GameObject.GetComponent<Button>();
            if (button != null) button.Interactable = true;
            if (inner.ChildCount > LayoutChild) inner.GetChild(LayoutChild).GameObject.SetActive(false);
        }
    }

    public void Back()
    {
        Analytics.LevelStarted("PlayerSelection", "_Back");
        MenuSound.LoadBuildStep(-1);
    }

    public IEnumerator Onload()
    {
        yield return new WaitForSeconds(0.001f);
        SceneManager.LoadScene(GamePlayScene);
    }

    private static void Show(GameObject? o, bool on) { if (o != null) o.SetActive(on); }
}
