using System.Globalization;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.UI;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Menus;

/// <summary>
/// The gun shop: browse up to ten guns one at a time with their firing sound, name, price and stats
/// panel, buy a locked gun with coins, and start play with the gun on show after a ten-second loading bar.
/// The gun on show is kept under "Bike", the chosen gun (index + 2) under "Gun".
/// </summary>
[FixedName]
public class Flying_PlayerSelection : Behaviour
{
    public const string MenuScene = "MENU";
    public const string LevelScene = "LEVEL";
    public const string PlayScene = "GamePlay";
    public const string MainMenuScene = "MainMenu";

    /// <summary>The loading bar fills by this much of its range per second.</summary>
    public const float LoadingRate = 0.1f;

    /// <summary>The live shop (per thread, so parallel test runs stay apart); cleared when the shop goes.</summary>
    [LiveOrNull]
    public static Flying_PlayerSelection? ins_Gun { get => InstanceSlot<Flying_PlayerSelection>.Value; set => InstanceSlot<Flying_PlayerSelection>.Value = value; }

    public Text? totalEarningTxt;
    public Text? GunPrice;
    public Text? GunNameText;
    public GameObject? playButton;
    public GameObject? Lock;
    public GameObject? BuyButton;
    public GameObject? LoadingPanel;
    public GameObject? insuficientCash;
    public Button? leftButton;
    public Button? rightButton;
    public List<Transform> GunList = new();
    public List<int> GunsPrice = new();
    public List<GameObject> Specifications = new();
    public List<AudioClip?> FireAudioClip = new();
    public List<string> NameofGun = new();
    public Slider? loadingslider;
    public bool loadcheck;
    public Text? loadingtext;
    public GameObject? Shop;
    public GameObject? GunPenal;
    public GameObject? rankpanel;
    public bool Update_Check;
    public bool isLocked;
    /// <summary>The selected gun, kept for the whole run (a later visit starts with it).</summary>
    private static readonly RunValue<int> _activeObjectIdxRun = new(0);
    public static int activeObjectIdx { get => _activeObjectIdxRun.Value; set => _activeObjectIdxRun.Value = value; }
    public int vehicleindex;
    public bool IsCoins;
    public AudioSource? source;
    public Transform? point;
    public GameObject? selectplayers;
    public GameObject? Myplayers;

    /// <summary>The store's developer page that <see cref="moreapps"/> opens; empty: the ad service's more-apps
    /// address (a setting), which says so on screen when none is set.</summary>
    public string DeveloperPage = "";

    // Percent labels made once, so the loading bar allocates nothing while it fills.
    private static readonly string[] Percent = MakePercent();

    private static string[] MakePercent()
    {
        // 101 entries, so that both 0% and 100% have a label.
        var a = new string[101];
        for (int i = 0; i <= 100; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return a;
    }

    private int GunCount => GunList.Count;

    /// <summary>
    /// Writes "Gun1", the ownership key of gun 0, before Start looks up the lock state. The chosen
    /// gun is kept under the separate key "Gun".
    /// </summary>
    protected override void Awake() => Prefs.SetInt(ProgressKeys.GunOwned(0), 1);

    protected override void Start()
    {
        if (Myplayers != null)
        {
            var at = point != null ? point : Transform;
            selectplayers = Instantiate(Myplayers, at.Position, at.Rotation);
        }
        IsCoins = false;
        ins_Gun = this;
        Update_Check = false;
        ShowCoins();
        AudioListener.Volume = 1f;
        // The loading bar advances by Time.DeltaTime, so it would stand still if a time scale of 0
        // were carried over from a frozen game.
        Time.TimeScale = 1f;
        Screen.SleepTimeout = ScreenState.NeverSleep;
        source = GetComponent<AudioSource>();
        if (source != null) source.Volume = 10f;
        isLocked = false;
        isLocked = IsGunLocked(activeObjectIdx);
    }

    protected override void OnDestroy()
    {
        // The comparison keeps a shop that is destroyed late from clearing the reference to a
        // newer one.
        if (ins_Gun == this) ins_Gun = null;
    }

    /// <summary>A gun is locked unless its ownership key holds 1; an index without a key (10 on) is locked.</summary>
    public static bool IsGunLocked(int gun) => gun < 0 || gun >= 10 || Prefs.GetInt(ProgressKeys.GunOwned(gun)) != 1;

    private void ShowCoins()
    {
        if (totalEarningTxt != null) totalEarningTxt.Value = "$ " + NumberText.Of(Prefs.GetInt(ProgressKeys.Coins));
    }

    protected override void Update()
    {
        // Comes before the loading bar so that a Play called further down sees the refreshed
        // isLocked.
        if (Update_Check)
        {
            ShowCoins();
            isLocked = IsGunLocked(activeObjectIdx);
            Show(Lock, isLocked);
            Show(BuyButton, isLocked);
            Show(playButton, !isLocked);
            Update_Check = false;
        }
        if (loadingslider != null)
        {
            if (loadcheck)
            {
                loadingslider.Value += LoadingRate * Time.DeltaTime;
                if (loadingtext != null)
                {
                    // Halves round up here, so 0.125 gives 12.5 and shows 13%; the clamp below
                    // keeps the index inside the table.
                    int p = (int)MathF.Round(loadingslider.Value * 100f, MidpointRounding.AwayFromZero);
                    loadingtext.Value = Percent[Math.Clamp(p, 0, 100)];
                }
            }
            if (loadingslider.Value >= 1f)
            {
                loadcheck = false;
                Play();
            }
        }
        Update_Check = false;
    }

    [FixedName]
    public void NextVehicle()
    {
        vehicleindex += 1;
        activeObjectIdx = vehicleindex;
        Update_Check = true;
        Log.Info("Current active obj" + NumberText.Of(activeObjectIdx));
        if (leftButton != null) leftButton.Interactable = true;
        // Steps first and then pulls back: with 10 guns, a step from 9 gives 10, which returns to
        // 9 and disables the right button. The value logged above is the one before this
        // correction.
        if (vehicleindex >= GunCount - 1)
        {
            vehicleindex = activeObjectIdx = GunCount - 1;
            if (rightButton != null) rightButton.Interactable = false;
        }
        ShowBrowsed();
    }

    [FixedName]
    public void PreviousVehicle()
    {
        vehicleindex -= 1;
        activeObjectIdx = vehicleindex;
        Update_Check = true;
        Log.Info("Current active obj" + NumberText.Of(activeObjectIdx));
        if (rightButton != null) rightButton.Interactable = true;
        // The mirror of the upper end: a step from 0 gives -1, which returns to 0 and disables the
        // left button.
        if (vehicleindex <= 0)
        {
            vehicleindex = activeObjectIdx = 0;
            if (leftButton != null) leftButton.Interactable = false;
        }
        ShowBrowsed();
    }

    /// <summary>The common tail of both arrows: display, panel, price, sound, name, "Bike", refresh.</summary>
    private void ShowBrowsed()
    {
        ShowOnly(activeObjectIdx);
        ShowPrice(activeObjectIdx);
        Firesound(vehicleindex);
        if ((uint)vehicleindex < (uint)NameofGun.Count && GunNameText != null) GunNameText.Value = NameofGun[vehicleindex];
        Prefs.SetInt(ProgressKeys.Bike, activeObjectIdx);
        Update_Check = true;
    }

    private void ShowOnly(int gun)
    {
        // Hides every gun before showing one, so no previous index is needed; an index outside the
        // list leaves all of them hidden.
        for (int i = 0; i < GunList.Count; i++) if (GunList[i] != null) GunList[i].GameObject.SetActive(false);
        if ((uint)gun < (uint)GunList.Count && GunList[gun] != null) GunList[gun].GameObject.SetActive(true);
        for (int i = 0; i < Specifications.Count; i++) Show(Specifications[i], false);
        if ((uint)gun < (uint)Specifications.Count) Show(Specifications[gun], true);
    }

    private void ShowPrice(int gun)
    {
        // A gun without a listed price leaves the previous text standing.
        if (GunPrice != null && (uint)gun < (uint)GunsPrice.Count) GunPrice.Value = "$" + NumberText.Of(GunsPrice[gun]);
    }

    /// <summary>
    /// Shows a gun directly by index, without the firing sound the arrows play, and stores it under
    /// "Bike" at once.
    /// </summary>
    public void SelectGun(int id)
    {
        activeObjectIdx = id;
        ShowOnly(id);
        ShowPrice(id);
        if ((uint)id < (uint)NameofGun.Count && GunNameText != null) GunNameText.Value = NameofGun[id];
        Prefs.SetInt(ProgressKeys.Bike, id);
    }

    public void Firesound(int clip)
    {
        // The unsigned comparison turns a negative index into a huge one, so a single test rejects
        // both ends of the range.
        if (source == null || (uint)clip >= (uint)FireAudioClip.Count) return;
        source.Clip = FireAudioClip[clip];
        source.Play();
    }

    [FixedName]
    public void ShowDialogs()
    {
        int k = activeObjectIdx;
        int price = (uint)k < (uint)GunsPrice.Count ? GunsPrice[k] : int.MaxValue;
        if (k >= 1 && k <= 9 && Prefs.GetInt(ProgressKeys.Coins) >= price && Prefs.GetInt(ProgressKeys.GunOwned(k)) == 0)
        {
            int coins = Prefs.GetInt(ProgressKeys.Coins);
            // The price and the gun reach the disk together, or neither does.
            using (Prefs.Change())
            {
                Prefs.SetInt(ProgressKeys.Coins, Saturating.Subtract(coins, price));
                Prefs.SetInt(ProgressKeys.GunOwned(k), 1);
            }
            Update_Check = true;
            return;
        }
        Show(Shop, false);
        Show(DisplayRoot, false);
        Show(GunPenal, true);
        Update_Check = true;
    }

    /// <summary>The parent of the first gun display: the root of the gun display.</summary>
    private GameObject? DisplayRoot => GunList.Count > 0 && GunList[0] != null ? GunList[0].Parent.OrNull()?.GameObject : null;

    public void Play()
    {
        if (isLocked)
        {
            ShowDialogs();
            return;
        }
        Show(LoadingPanel, true);
        // Gun 0 is stored as 2 and gun 9 as 11, so a reader of this key has to subtract 2 to get
        // the index back.
        Prefs.SetInt(ProgressKeys.Gun, activeObjectIdx + 2);
        Log.Info("Gun selected :" + NumberText.Of(Prefs.GetInt(ProgressKeys.Gun)));
        SceneManager.LoadScene(PlayScene);
    }

    [FixedName]
    public void Loading()
    {
        Show(LoadingPanel, true);
        Show(Shop, false);
        loadcheck = true;
    }

    /// <summary>
    /// Spends nothing: it just swaps the shop for the GunPenal panel, while coins are taken in
    /// ShowDialogs.
    /// </summary>
    public void BuyGuns()
    {
        Show(Shop, false);
        Show(GunPenal, true);
    }

    [FixedName]
    public void nobuy()
    {
        Show(Shop, true);
        Show(DisplayRoot, true);
        Show(GunPenal, false);
    }

    [FixedName]
    public void rank()
    {
        Show(Shop, false);
        Show(rankpanel, true);
    }

    [FixedName]
    public void resume()
    {
        Show(Shop, true);
        Show(rankpanel, false);
    }

    /// <summary>
    /// Waits for nothing: it hides the insuficientCash object immediately.
    /// </summary>
    public void Wait() => Show(insuficientCash, false);

    [FixedName]
    public void Back() => SceneManager.LoadScene(MenuScene);

    [FixedName]
    public void gotomap()
    {
        SceneManager.LoadScene(LevelScene);
        Log.Info("The cuurent player value:" + NumberText.Of(Prefs.GetInt(ProgressKeys.GunSelect)));
    }

    [FixedName]
    public void Bact_To_MainMenu()
    {
        Show(LoadingPanel, true);
        SceneManager.LoadScene(MainMenuScene);
    }

    [FixedName]
    public void moreapps()
    {
        if (string.IsNullOrWhiteSpace(DeveloperPage)) StoreLinks.MoreApps();
        else Application.OpenUrl(DeveloperPage);
    }

    /// <summary>
    /// Accepts null, so a scene may leave any of these objects unassigned.
    /// </summary>
    private static void Show(GameObject? o, bool on) { if (o != null) o.SetActive(on); }
}
