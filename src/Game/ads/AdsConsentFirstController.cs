using System.Collections;
using Ironshift.Engine.Core;
using Ironshift.Engine.Networking;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.Scheduling;
using Ironshift.Engine.UI;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Ads;

/// <summary>
/// The start-up screen. On the first run it asks for ad consent (a panel with a tick box and OK) and remembers
/// the answer; on later runs it skips the question. Either way it then shows the splash with the banner of
/// placement 0 for six seconds and loads the main menu. Pictures come from the game's data files, from the
/// folder stored under "GameId".
/// <para>OK stores the agreement to the ad terms ("ConsentAd" 1) and, under its own key "ConsentPersonalised",
/// whether the box was ticked for personalised ads. Every change of the answer starts the ad service again at once
/// with the personalisation flag it now stands for.</para>
/// </summary>
[FixedName]
public class AdsConsentFirstController : Behaviour
{
    public GameObject? consentad_untickpanel;
    public GameObject? consenttad_tickpanel;
    public GameObject? UserSplash;
    private static readonly RunValue<int> _firstcountRun = new(0);
    public static int firstcount { get => _firstcountRun.Value; set => _firstcountRun.Value = value; }
    public string imagePath1 = "";
    public string imagePath2 = "";

    /// <summary>Seconds the splash stays up before the main menu loads.</summary>
    public const float SplashSeconds = 6f;

    /// <summary>The colour the consent panel falls back to when its picture cannot be shown.</summary>
    public static readonly Color PlainPanel = new(0.07f, 0.09f, 0.13f, 1f);

    private static readonly WaitForSeconds SplashWait = new(SplashSeconds);

    private static bool Agreed => Prefs.GetInt(ProgressKeys.ConsentAd, 0) != 0;

    /// <summary>The stored answer allows personalised ads: the terms agreed to, and the box ticked.</summary>
    public static bool Personalised => Agreed && Prefs.GetInt(ProgressKeys.ConsentPersonalised, 0) == 1;

    protected override void Start()
    {
        if (Agreed)
        {
            Hide(consentad_untickpanel);
            UserSplashScreen();
            StartCoroutine(WaitForMainMenu());
        }
        else
        {
            UserSplashScreen();
            Consent1Load();
            Consent2Load();
        }
    }

    public void UserSplashScreen()
    {
        imagePath2 = PictureLocation("UserSplash.jpg");
        StartCoroutine(LoadPicture(imagePath2, UserSplash, null));
    }

    public void Consent1Load()
    {
        Hide(UserSplash);
        imagePath1 = PictureLocation("ConsentS1.jpg");
        StartCoroutine(LoadPicture(imagePath1, consentad_untickpanel, ShowConsentIfStillAsked));
    }

    public void Consent2Load()
    {
        imagePath2 = PictureLocation("ConsentS2.jpg");
        StartCoroutine(LoadPicture(imagePath2, consenttad_tickpanel, null));
    }

    public void On_tickbutton() => Show(consenttad_tickpanel);

    public void On_Untickbutton() => Hide(consenttad_tickpanel);

    [FixedName]
    public void On_consentokbutton()
    {
        bool ticked = consenttad_tickpanel != null && consenttad_tickpanel.ActiveSelf;
        Show(UserSplash);
        Hide(consentad_untickpanel);
        Hide(consenttad_tickpanel);
        Store(agreed: true, personalised: ticked);
        StartCoroutine(WaitForMainMenu());
    }

    /// <summary>Withdraws the agreement: the question comes back at the next start, and nothing is personalised.</summary>
    [FixedName]
    public void On_withdraw() => Store(agreed: false, personalised: false);

    /// <summary>Agrees from the privacy panel, to the terms and to personalised ads, without leaving the screen.</summary>
    [FixedName]
    public void On_consentokMainbutton() => Store(agreed: true, personalised: true);

    /// <summary>Agrees from the privacy panel to the terms only: ads are not personalised.</summary>
    [FixedName]
    public void On_consentokNotPersonalised() => Store(agreed: true, personalised: false);

    private static void Store(bool agreed, bool personalised)
    {
        using (Prefs.Change())
        {
            Prefs.SetInt(ProgressKeys.ConsentAd, agreed ? 1 : 0);
            Prefs.SetInt(ProgressKeys.ConsentPersonalised, personalised ? 1 : 0);
        }
        // The service hears the answer now, not at the next start.
        var ads = QoraAds.Instance;
        if (ads == null) return;
        ads.userConsent = Personalised;
        ads.initializeAds();
    }

    private void ShowConsentIfStillAsked(bool pictureInPlace)
    {
        if (Agreed) return;
        if (!pictureInPlace)
        {
            // Without its picture the panel would never show and OK could never be pressed: show it plain
            // (its words and buttons are interface elements of their own), so the player can still answer.
            Log.Warning("The consent picture could not be shown; the consent panel is shown without it");
            if (consentad_untickpanel != null && consentad_untickpanel.GetComponent<Image>() is { } image)
            {
                image.Sprite = null;
                image.Color = PlainPanel;
                image.Enabled = true;
            }
        }
        Show(consentad_untickpanel);
    }

    private IEnumerator WaitForMainMenu()
    {
        Show(UserSplash);
        Hide(consentad_untickpanel);
        Hide(consenttad_tickpanel);
        var ads = QoraAds.Instance;
        if (ads != null) ads.ShowSmartBanner(0);
        else Log.Info("Pre Splash Screen Fail ShowBigBannerTopLeft");
        yield return SplashWait;
        SceneManager.LoadScene(1);
    }

    /// <summary>
    /// Loads a picture into the image on <paramref name="target"/>. A missing, oversized or undecodable file logs
    /// "filenotfound" and the loader's reason, and leaves the target without a picture. <paramref name="done"/>,
    /// if given, hears whether the picture is in place.
    /// </summary>
    private IEnumerator LoadPicture(string location, GameObject? target, Action<bool>? done)
    {
        var texture = Texture.Create("Picture", 512, 512, Color.Clear);
        var request = WebRequest.GetPicture(location);
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error != null)
        {
            Log.Info("filenotfound" + request.Error);
            done?.Invoke(false);
            yield break;
        }
        texture.Name = location;
        texture.Wrap = TextureWrap.Clamp;
        texture.SetPixels(request.PictureWidth, request.PictureHeight, request.PicturePixels!);
        var image = target != null ? target.GetComponent<Image>() : null;
        if (image != null)
        {
            image.Enabled = true;
            image.Sprite = Sprite.Create(texture);
        }
        done?.Invoke(image != null);
    }

    /// <summary>
    /// Where file <paramref name="file"/> of the picture folder lies: the data-files folder, "/", the folder name
    /// stored under "GameId", then the file name, as a local file address (a plain path on Android). A folder name
    /// that would lead out of the data-files folder (".." or an absolute path) is refused with a log line, and the
    /// picture is then looked for in the data-files folder itself.
    /// </summary>
    public static string PictureLocation(string file)
    {
        string root = Application.DataFilesPath;
        string folder = Prefs.GetString(ProgressKeys.GameId, "");
        if (!IsSafeFolderName(folder))
        {
            Log.Warning("The picture folder \"" + folder + "\" stored under \"GameId\" leaves the game's data files; it is not used");
            folder = "";
        }
        string path = root + "/" + folder + file;
        if (Application.RunsOnAndroid) return path;
        return "file:///" + path.Replace('\\', '/').TrimStart('/');
    }

    /// <summary>A folder name that stays inside the data-files folder: relative, with no ".." part. It is judged as
    /// the loader will read it: the location is an address, so percent escapes ("%2e%2e") are decoded first, as often
    /// as they decode.</summary>
    public static bool IsSafeFolderName(string folder)
    {
        if (string.IsNullOrEmpty(folder)) return true;
        for (int i = 0; i < 8 && folder.Contains('%'); i++)
        {
            string decoded = Uri.UnescapeDataString(folder);
            if (decoded == folder) break;
            folder = decoded;
        }
        if (folder.Contains('%') && Uri.UnescapeDataString(folder) != folder) return false;
        if (folder.IndexOf('\0') >= 0 || folder.Contains(':') || Path.IsPathRooted(folder) || folder.StartsWith('/') || folder.StartsWith('\\')) return false;
        foreach (var part in folder.Split('/', '\\'))
            if (part == "..") return false;
        return true;
    }

    private static void Show(GameObject? go) { if (go != null) go.SetActive(true); }

    private static void Hide(GameObject? go) { if (go != null) go.SetActive(false); }
}
