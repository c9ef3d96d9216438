using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.UI;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Menus;

/// <summary>
/// The machine selection screen: one machine on show at a time, stepped with the arrows (on screen or ←/→),
/// sold for coins when not owned, and recorded as the selected machine on every step. The store camera glides
/// to each machine's viewpoint. Back leads to the main menu, play on to the level selection.
/// </summary>
[FixedName]
public class FlyingMonster_Selection : Behaviour
{
    public const string NotEnoughMoneyLine = "Not enough money";

    /// <summary>Seconds the not-enough-coins message stays.</summary>
    public const float MessageSeconds = 3f;

    public AudioClip? buttonSound;
    public List<GameObject> GOList = new();
    public List<Transform> transforms = new();
    public GameObject? loading;
    /// <summary>
    /// Index of the machine on show; GOList, transforms and PlayerPrices are read in parallel by
    /// it, and it also forms the ownership key.
    /// </summary>
    public int _currentID;
    public GameObject? nextbtn;
    public GameObject? Lock;
    public GameObject? BuyButton;
    public int levelOpen;
    public GameObject? Selectbtn;
    public GameObject? mainCamera;
    public Transform? GOLocationSpot;
    public GameObject? Myplayers;
    public Transform? point;
    public GameObject? PlayButton;
    public GameObject? lockImage;
    public GameObject? LockButton;
    public List<int> PlayerPrices = new();
    public GameObject? selectplayers;
    public GameObject? message;
    public Text? PlayerPrice;
    public Text? totalprice;

    // The last owned machine shown in this visit: leaving on a locked one selects it instead.
    private int _lastOwned;

    /// <summary>
    /// Done in Awake so that the CheckStatus reached from Start already finds machine 0 owned.
    /// </summary>
    protected override void Awake() => Prefs.SetInt(ProgressKeys.PlayerOwned(0), 1);

    protected override void Start()
    {
        ShowCoins();
        if (Myplayers != null)
        {
            var at = point != null ? point : Transform;
            selectplayers = Instantiate(Myplayers, at.Position, at.Rotation);
        }
        Prefs.SetInt(ProgressKeys.SelectedHorse, 0);
        Time.TimeScale = 1f;
        // ShowID hides just the machine it leaves, so the whole list has to start hidden.
        for (int i = 0; i < GOList.Count; i++) Show(GOList[i], false);

        // Brings the stored value into 1 to 7 before levelOpen takes it: 0 becomes 1, and 9
        // becomes 7.
        if (Prefs.GetInt(ProgressKeys.PlayerSelect1) <= 0) Prefs.SetInt(ProgressKeys.PlayerSelect1, 1);
        if (Prefs.GetInt(ProgressKeys.PlayerSelect1) >= 7) Prefs.SetInt(ProgressKeys.PlayerSelect1, 7);
        levelOpen = Prefs.GetInt(ProgressKeys.PlayerSelect1);

        ShowID(0);
    }

    protected override void Update()
    {
        if (Keyboard.GetKeyDown(KeyCode.RightArrow))
        {
            ShowNext();
            Click();
        }
        if (Keyboard.GetKeyDown(KeyCode.LeftArrow))
        {
            Click();
            ShowPrevious();
        }
    }

    private void Click() => MenuSound.Click(this, buttonSound);

    private void ShowCoins()
    {
        if (totalprice != null) totalprice.Value = NumberText.Of(Prefs.GetInt(ProgressKeys.Coins));
    }

    public void ShowID(int ID)
    {
        int count = GOList.Count;
        if (count == 0) return;
        // Wraps at both ends: with 7 machines, 7 becomes 0 and -1 becomes 6. Callers must pass at
        // most count, since larger values are not wrapped.
        if (ID == count) ID = 0;
        else if (ID < 0) ID = count - 1;

        if ((uint)_currentID < (uint)count) Show(GOList[_currentID], false);
        _currentID = ID;
        Show(GOList[_currentID], true);

        var camera = mainCamera != null ? mainCamera.GetComponent<StoreCamera>() : null;
        // A machine without a viewpoint in transforms leaves the camera on its previous target.
        if (camera != null && _currentID < transforms.Count && camera.target != transforms[_currentID])
            camera.target = transforms[_currentID];

        Prefs.SetInt(ProgressKeys.SelectedHorse, _currentID);
        CheckStatus();
    }

    [FixedName]
    public void ShowNext()
    {
        Click();
        ShowID(_currentID + 1);
    }

    [FixedName]
    public void ShowPrevious()
    {
        Click();
        ShowID(_currentID - 1);
    }

    public void CheckStatus()
    {
        if (Owned(_currentID))
        {
            _lastOwned = _currentID;
            Show(PlayButton, true);
            Show(BuyButton, false);
            Show(lockImage, false);
        }
        else
        {
            Show(PlayButton, false);
            Show(BuyButton, true);
            Show(lockImage, true);
            if (PlayerPrice != null) PlayerPrice.Value = NumberText.Of(Price);
        }
    }

    private static bool Owned(int id) => Prefs.GetInt(ProgressKeys.PlayerOwned(id)) == 1;

    /// <summary>
    /// Each step writes the machine on show as the selection, so the showroom can be left (back to the main menu,
    /// and from there to the gun shop and into a mission) with a locked machine selected. Leaving puts the last
    /// owned machine shown back, wherever the player goes next.
    /// </summary>
    protected override void OnDestroy()
    {
        if (GOList.Count > 0 && !Owned(_currentID) && Prefs.GetInt(ProgressKeys.SelectedHorse) == _currentID)
            Prefs.SetInt(ProgressKeys.SelectedHorse, _lastOwned);
    }

    private int Price => (uint)_currentID < (uint)PlayerPrices.Count ? PlayerPrices[_currentID] : 0;

    [FixedName]
    public void Buy()
    {
        int price = Price;
        if (Prefs.GetInt(ProgressKeys.Coins) < price)
        {
            Log.Info(NotEnoughMoneyLine);
            Show(message, true);
            Invoke(nameof(off), MessageSeconds);
            return;
        }
        // The machine and its price reach the disk together, or neither does.
        using (Prefs.Change())
        {
            Prefs.SetInt(ProgressKeys.PlayerOwned(_currentID), 1);
            Prefs.SetInt(ProgressKeys.Coins, Saturating.Subtract(Prefs.GetInt(ProgressKeys.Coins), price));
        }
        CheckStatus();
        // The balance on screen follows the purchase at once.
        ShowCoins();
    }

    public void off() => Show(message, false);

    [FixedName]
    public void ButtonBack()
    {
        Click();
        MenuSound.LoadBuildStep(-1);
    }

    [FixedName]
    public void ButtonNexLevel()
    {
        Click();
        OnLoading();
        Invoke(nameof(ScreenLoad), 0f);
    }

    public void OnLoading() => Show(loading, true);

    public void ScreenLoad() => MenuSound.LoadBuildStep(+1);

    /// <summary>
    /// Activates both the source object and the copy that Start made from it.
    /// </summary>
    public void close()
    {
        Show(Myplayers, true);
        Show(selectplayers, true);
    }

    private static void Show(GameObject? o, bool on) { if (o != null) o.SetActive(on); }
}
