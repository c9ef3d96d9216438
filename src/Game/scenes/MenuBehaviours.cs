using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Engine.UI;
using Ironshift.Game.Flow;
using Ironshift.Game.Menus;

namespace Ironshift.Game.Scenes;

/// <summary>A button's way to a scene by name (the main menu's way to the gun shop), with a click.</summary>
public class SceneLink : Behaviour
{
    public string Scene = "";
    public AudioClip? ClickSound;

    public void Load()
    {
        Sound.InterfaceSound.Play(ClickSound);
        SceneManager.LoadScene(Scene);
    }
}

/// <summary>Shows the player's coins in a label, redrawn only when the figure changes.</summary>
public class CoinReadout : Behaviour
{
    public Text? Label;
    public string Prefix = "";
    private int _shown = int.MinValue;

    protected override void LateUpdate()
    {
        if (Label == null) return;
        int coins = Prefs.GetInt(ProgressKeys.Coins);
        if (coins == _shown) return;
        _shown = coins;
        Label.Value = Prefix + NumberText.Of(coins);
    }
}

/// <summary>Shows one page of a screen at a time (the level selection's mode page and its level pages), with the
/// page's title; going back from a later page returns to the first, from the first it leaves the screen.</summary>
public class PageSwitch : Behaviour
{
    public List<GameObject> Pages = new();
    public List<string> Titles = new();
    public Text? Title;
    public int Current;

    /// <summary>What going back from the first page does.</summary>
    public UiEvent OnLeave { get; private set; } = new();

    public void ShowPage(int index)
    {
        Current = index;
        for (int i = 0; i < Pages.Count; i++)
            if (Pages[i] != null) Pages[i].SetActive(i == index);
        if (Title != null && (uint)index < (uint)Titles.Count) Title.Value = Titles[index];
    }

    public void Back()
    {
        if (Current != 0) ShowPage(0);
        else OnLeave.Invoke(this);
    }
}

/// <summary>Names the mission being loaded, each time the loading panel comes up.</summary>
public class MissionCaption : Behaviour
{
    public Text? Label;
    public List<string> ModeNames = new();

    protected override void OnEnable()
    {
        if (Label == null) return;
        int mode = Prefs.GetInt(ProgressKeys.SelectMode);
        string name = (uint)mode < (uint)ModeNames.Count ? ModeNames[mode] : "";
        Label.Value = name + " MISSION " + NumberText.Of(Prefs.GetInt(ProgressKeys.LevelNumber) + 1);
    }
}

/// <summary>A mode card's progress line: missions won of the mode's ten.</summary>
public class ModeProgress : Behaviour
{
    public Text? Label;
    public int Mode;

    protected override void Start()
    {
        if (Label == null) return;
        var key = ProgressKeys.ModeProgress(Mode);
        int won = key != null ? Math.Clamp(Prefs.GetInt(key), 0, ProgressKeys.LevelCount) : 0;
        Label.Value = NumberText.Of(won) + " / " + NumberText.Of(ProgressKeys.LevelCount) + " WON";
    }
}

/// <summary>Names the machine on show and says what it costs or that it is owned, as the player browses.</summary>
public class ShowroomCaption : Behaviour
{
    public FlyingMonster_Selection? Screen;
    public Text? Title;
    public Text? Blurb;
    public Text? Index;
    public List<string> Names = new();
    public List<string> Blurbs = new();
    private int _shown = -1;
    private string[] _indexTexts = Array.Empty<string>();

    protected override void Start()
    {
        _indexTexts = new string[Names.Count];
        for (int i = 0; i < Names.Count; i++) _indexTexts[i] = NumberText.Of(i + 1) + " / " + NumberText.Of(Names.Count);
    }

    protected override void LateUpdate()
    {
        if (Screen == null) return;
        int id = Screen._currentID;
        if (id == _shown || (uint)id >= (uint)Names.Count) return;
        _shown = id;
        if (Title != null) Title.Value = Names[id];
        if (Blurb != null && id < Blurbs.Count) Blurb.Value = Blurbs[id];
        if (Index != null && id < _indexTexts.Length) Index.Value = _indexTexts[id];
    }
}

/// <summary>Which of the three forms the showroom's machines show: every machine's robot, vehicle and helicopter
/// stand on its turntable, one at a time.</summary>
public class ShowroomForms : Behaviour
{
    /// <summary>Three entries per machine, in form order.</summary>
    public List<GameObject> Forms = new();
    public int Form;

    public void ShowForm(int form)
    {
        Form = form;
        for (int i = 0; i < Forms.Count; i++)
            if (Forms[i] != null) Forms[i].SetActive(i % 3 == form);
    }
}

/// <summary>The pad's left and right on the machine screen step through the machines, like the arrow keys.</summary>
public class ShowroomPadInput : Behaviour
{
    public FlyingMonster_Selection? Screen;
    private int _held;

    protected override void Update()
    {
        if (Screen == null) return;
        var input = EngineContext.Require.Input;
        if (input.GetGamepadButtonDown(GamepadButton.DpadRight)) Screen.ShowNext();
        else if (input.GetGamepadButtonDown(GamepadButton.DpadLeft)) Screen.ShowPrevious();
        float x = input.GamepadConnected ? input.GetGamepadAxis(GamepadAxis.LeftX) : 0f;
        int now = x > 0.5f ? 1 : x < -0.5f ? -1 : 0;
        if (now != _held && now != 0)
        {
            if (now > 0) Screen.ShowNext();
            else Screen.ShowPrevious();
        }
        _held = now;
    }
}

/// <summary>
/// Keeps a level tile's two layers in step: the tile (outer button) and its play strip (the inner button at
/// child 2) open together, whichever was opened, and the lock mark (child 2 of the strip) shows exactly while
/// the level is closed.
/// </summary>
public class LevelTile : Behaviour
{
    public Button? Outer;
    public Button? Inner;
    public GameObject? LockMark;
    public Text? Number;

    protected override void LateUpdate()
    {
        if (Outer == null || Inner == null) return;
        bool open = Outer.Interactable || Inner.Interactable;
        if (open && !Outer.Interactable) Outer.Interactable = true;
        if (open && !Inner.Interactable) Inner.Interactable = true;
        if (LockMark != null && LockMark.ActiveSelf == open) LockMark.SetActive(!open);
        if (Number != null) Number.Enabled = open;
    }
}

/// <summary>
/// Makes the gun shop open on the gun it remembers: the display, panel, price and name of that gun, and a
/// refresh of the lock and the buttons on the first frame (the shop itself only redraws them on request).
/// </summary>
public class GunShopOpening : Behaviour
{
    public Flying_PlayerSelection? Shop;

    protected override void Start() => Invoke(nameof(Open), 0f);

    public void Open()
    {
        if (Shop == null) return;
        Shop.SelectGun(Flying_PlayerSelection.activeObjectIdx);
        Shop.Update_Check = true;
        if (Shop.leftButton != null) Shop.leftButton.Interactable = Shop.vehicleindex > 0;
    }
}

/// <summary>A lock over a button: while the lock shows, the button under it takes no press.</summary>
public class LockCover : Behaviour
{
    public Button? Covered;

    protected override void OnEnable() { if (Covered != null) Covered.Interactable = false; }

    protected override void OnDisable() { if (Covered != null && !Covered.IsRemoved) Covered.Interactable = true; }
}
