/*
 * Runs the start-up screen from its first frame to the main menu, covering the consent question,
 * the privacy panel, the timed splash and the loading of its pictures. The constructor copies the
 * shipped pictures to a temporary folder, and the nested Run loads the screen over that folder and
 * a separate preferences folder. Pictures load in real time while the splash counts game time, so
 * tests wait with Until for the first and with RunSeconds for the second. A few tests at the end
 * skip Run and check picture addresses and the picture files directly.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.Scenes;
using Ironshift.Engine.UI;
using Ironshift.Game.Ads.House;
using Ironshift.Game.Ads;
using Ironshift.Game.Art;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.Ads;

/// <summary>The start-up screen as the game builds it, read from a copy of the shipped pictures.</summary>
public sealed class StartupScreenTests : IDisposable
{
    /// <summary>
    /// A fresh GUID in the folder names keeps test instances apart. Tests delete or damage
    /// pictures, so they work on copies and leave the shipped files whole.
    /// </summary>
    private readonly string _dataFiles = Path.Combine(Path.GetTempPath(), "ironshift-startup-" + Guid.NewGuid().ToString("N"));
    private readonly string _prefs = Path.Combine(Path.GetTempPath(), "ironshift-startup-prefs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts from a complete set of
    /// pictures, whatever an earlier one did to its own.
    /// </summary>
    public StartupScreenTests()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "GameData", "Ironshift");
        Directory.CreateDirectory(Path.Combine(_dataFiles, "Ironshift"));
        foreach (var f in StartupPictures.Files) File.Copy(Path.Combine(shipped, f), Path.Combine(_dataFiles, "Ironshift", f));
    }

    public void Dispose()
    {
        // A test that makes no Run leaves the preferences folder uncreated. Deleting it then
        // throws DirectoryNotFoundException, which is an IOException and is swallowed here. The
        // try sits inside the loop so that a failure on the first folder does not skip the second.
        foreach (var d in new[] { _dataFiles, _prefs }) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    private sealed class Run : IDisposable
    {
        public readonly AdRig Rig;
        public readonly AdsConsentFirstController Screen;

        /// <summary>
        /// The data path and the stored answers are set before the scene is loaded, because the
        /// screen chooses between question and splash as it starts. Leaving consent null writes
        /// nothing, so whatever an earlier Run saved in the same folder is what the screen reads.
        /// </summary>
        public Run(string dataFiles, string prefs, int? consent = null, int? personalised = null)
        {
            // The menu is a bare scene with one object, enough for a test to see by name that the
            // screen has moved on.
            var scenes = new SceneCatalog().AddToBuildList(StartupScene.Name, StartupScene.Build).AddToBuildList("MainMenu", () => new GameObject("Menu"));
            Directory.CreateDirectory(prefs);
            Rig = new AdRig(scenes: scenes, dataFolder: prefs, withFacade: false);
            Rig.Context.Application.DataFilesPath = dataFiles;
            if (consent is int c) Rig.Context.Prefs.SetInt("ConsentAd", c);
            if (personalised is int p) Rig.Context.Prefs.SetInt("ConsentPersonalised", p);
            Rig.Context.Scenes.LoadNow(StartupScene.Name);
            Screen = EngineObject.FindObjectOfType<AdsConsentFirstController>()!;
        }

        /// <summary>Steps frames until the condition holds, giving the background loader real time between them
        /// (a headless frame takes far less real time than a drawn one). Game time stands still meanwhile, so the
        /// screen's own timings never depend on how quickly this machine reads a picture; the deadline is only
        /// there so that a loader that never finishes fails the test instead of hanging it.</summary>
        public bool Until(Func<bool> condition)
        {
            var time = Rig.Context.Time;
            float scale = time.TimeScale;
            time.TimeScale = 0f;
            try
            {
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (clock.Elapsed < LoadDeadline)
                {
                    // Checked before stepping, so a condition that already holds costs no frame.
                    if (condition()) return true;
                    Rig.Step();
                    Thread.Sleep(2);
                }
                // One last look after the deadline. Running out of time returns false and does not
                // throw, so callers have to assert the result.
                return condition();
            }
            finally { time.TimeScale = scale; }
        }

        private static readonly TimeSpan LoadDeadline = TimeSpan.FromSeconds(120);

        public bool UntilLoaded() => Until(() => PicturesIn() == 3);
        /// <summary>
        /// Counts the panels whose image has received its sprite. A picture that fails to load
        /// keeps the count below three, so UntilLoaded suits only runs with all the files intact.
        /// </summary>
        public int PicturesIn() => new[] { Screen.consentad_untickpanel, Screen.consenttad_tickpanel, Screen.UserSplash }
            .Count(o => o!.GetComponent<Image>()!.Sprite != null);

        public string Scene => Rig.Context.Scenes.ActiveScene.Name;

        public void Dispose() => Rig.Dispose();
    }


    [Fact]
    public void First_run_shows_the_consent_once_its_picture_is_in_and_OK_leads_to_the_splash_then_the_menu()
    {
        using var run = new Run(_dataFiles, _prefs);
        var s = run.Screen;
        Assert.True(run.UntilLoaded());
        Assert.True(s.consentad_untickpanel!.ActiveSelf);
        Assert.False(s.UserSplash!.ActiveSelf);
        Assert.Equal(1280, s.consentad_untickpanel.GetComponent<Image>()!.Sprite!.Width);

        // Tick, untick, tick again through the box, then OK.
        var box = s.consentad_untickpanel.Transform.Find("TickBox")!.GetComponent<Button>()!;
        box.Click();
        Assert.True(s.consenttad_tickpanel!.ActiveSelf);
        // The box works as a toggle: the first click shows the ticked panel over the unticked one,
        // and the second hides it again.
        box.Click();
        Assert.False(s.consenttad_tickpanel.ActiveSelf);
        s.On_consentokbutton();
        Assert.Equal(1, run.Rig.Context.Prefs.GetInt("ConsentAd"));
        Assert.True(s.UserSplash.ActiveSelf);
        Assert.False(s.consentad_untickpanel.ActiveSelf);
        Assert.Equal(AdPlacements.Splash, AdMediation.House!.BannerPlacement);

        // "LOADING" types from the moment the splash is up (not cut off by the consent panel), and is whole long
        // before the splash goes.
        run.Rig.Step();
        var loading = s.UserSplash.Transform.Find("SplashLoading")!.GetComponent<Text>()!;
        Assert.Equal("L", loading.Value);
        run.Rig.RunSeconds(2.3f);
        Assert.Equal("LOADING", loading.Value);
        // Together with the 2.3 s above this makes 5.85 s plus one frame, just short of the
        // splash's six seconds, and the 0.2 s that follows crosses them.
        run.Rig.RunSeconds(3.55f);
        Assert.Equal(StartupScene.Name, run.Scene);
        run.Rig.RunSeconds(0.2f);
        Assert.Equal("MainMenu", run.Scene);
    }

    /// <summary>
    /// Agreement and tick are stored apart. OK without a tick gives ConsentAd 1 and
    /// ConsentPersonalised 0, and the service's UserConsent follows the tick, so it stays false.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OK_stores_the_agreement_and_the_tick_as_personalisation_and_starts_the_service_again_with_it(bool ticked)
    {
        using var run = new Run(_dataFiles, _prefs);
        var s = run.Screen;
        Assert.True(run.UntilLoaded());
        Assert.False(AdMediation.House!.UserConsent);
        if (ticked) s.consentad_untickpanel!.Transform.Find("TickBox")!.GetComponent<Button>()!.Click();
        // The service has already logged a ready line when it first started. Counting before the
        // click lets the test demand exactly one more, meaning a single restart.
        int readyLines = run.Rig.Log.Count(l => l.StartsWith("House ads ready", StringComparison.Ordinal));
        run.Rig.Object("OkButton").GetComponent<Button>()!.Click();
        Assert.Equal(1, run.Rig.Context.Prefs.GetInt("ConsentAd"));
        Assert.Equal(ticked ? 1 : 0, run.Rig.Context.Prefs.GetInt("ConsentPersonalised"));
        Assert.Equal(ticked, AdMediation.House!.UserConsent);
        Assert.Equal(readyLines + 1, run.Rig.Log.Count(l => l.StartsWith("House ads ready", StringComparison.Ordinal)));
        Assert.Equal(AdPlacements.Splash, AdMediation.House.BannerPlacement);   // the splash's banner after the restart
    }

    [Fact]
    public void The_privacy_panel_shows_the_stored_answer_and_confirms_each_change_which_the_service_hears_at_once()
    {
        Directory.CreateDirectory(_prefs);
        using var run = new Run(_dataFiles, _prefs, consent: 1, personalised: 1);
        // A stored agreement skips the question, so the privacy button can be used after a single
        // frame.
        run.Rig.Step();
        Assert.True(AdMediation.House!.UserConsent);
        run.Rig.Object("PrivacyButton").GetComponent<Button>()!.Click();
        run.Rig.Step();
        var state = run.Rig.Object("PrivacyState").GetComponent<Text>()!;
        var confirmation = run.Rig.Object("PrivacyConfirmation").GetComponent<Text>()!;
        Assert.Equal(PrivacyStatus.AgreedPersonalised, state.Value);
        Assert.Equal("", confirmation.Value);

        (string Button, int Agreed, int Personalised, string State, string Confirmed)[] steps =
        {
            ("WithdrawButton", 0, 0, PrivacyStatus.NotAgreed, PrivacyStatus.WithdrawnLine),
            ("PlainAdsButton", 1, 0, PrivacyStatus.AgreedPlain, PrivacyStatus.PlainLine),
            ("AgreeButton", 1, 1, PrivacyStatus.AgreedPersonalised, PrivacyStatus.PersonalisedLine),
            ("WithdrawButton", 0, 0, PrivacyStatus.NotAgreed, PrivacyStatus.WithdrawnLine),
        };
        foreach (var step in steps)
        {
            run.Rig.Object(step.Button).GetComponent<Button>()!.Click();
            run.Rig.Step();
            Assert.Equal(step.Agreed, run.Rig.Context.Prefs.GetInt("ConsentAd"));
            Assert.Equal(step.Personalised, run.Rig.Context.Prefs.GetInt("ConsentPersonalised"));
            Assert.Equal(step.Personalised == 1, AdMediation.House!.UserConsent);
            Assert.Equal(step.State, state.Value);
            Assert.Equal(step.Confirmed, confirmation.Value);
        }
        // Only the confirmation line expires. The last step's click restarted its time, so the
        // wait is measured from there.
        run.Rig.RunSeconds(PrivacyStatus.ConfirmSeconds + 0.1f);
        Assert.Equal("", confirmation.Value);
        Assert.Equal(StartupScene.Name, run.Scene);   // the privacy panel holds the splash while it is up
    }

    [Fact]
    public void Later_run_skips_the_question_shows_the_splash_and_banner_and_moves_on_after_six_seconds()
    {
        using var run = new Run(_dataFiles, _prefs, consent: 1);
        var s = run.Screen;
        run.Rig.Step();
        // Game time after the first frame, from which the six seconds are measured below.
        float started = run.Rig.Context.Time.GameTime;
        Assert.False(s.consentad_untickpanel!.ActiveSelf);
        Assert.True(s.UserSplash!.ActiveSelf);
        Assert.Equal(AdPlacements.Splash, AdMediation.House!.BannerPlacement);
        // The six seconds stand still while the picture loads in real time (see Until).
        Assert.True(run.Until(() => s.UserSplash.GetComponent<Image>()!.Sprite != null));
        // Runs only what is left up to 5.9 s, taking off any game time that has passed since the
        // start was noted. The next 0.2 s reaches 6.1 s, past the limit.
        run.Rig.RunSeconds(5.9f - (run.Rig.Context.Time.GameTime - started));
        Assert.Equal(StartupScene.Name, run.Scene);
        run.Rig.RunSeconds(0.2f);
        Assert.Equal("MainMenu", run.Scene);
    }

    [Fact]
    public void Withdrawing_brings_the_question_back_at_the_next_start()
    {
        // The first run is shut down and disposed before the second begins, since both use the
        // same preferences folder and the static ad service. The second passes no consent, so the
        // withdrawal must come from what was saved.
        using (var first = new Run(_dataFiles, _prefs, consent: 1))
        {
            first.Rig.Step();
            first.Screen.On_withdraw();
            first.Rig.Context.Shutdown();
        }
        using var again = new Run(_dataFiles, _prefs);
        Assert.True(again.UntilLoaded());
        Assert.True(again.Screen.consentad_untickpanel!.ActiveSelf);
        again.Screen.On_consentokMainbutton();
        Assert.Equal(1, again.Rig.Context.Prefs.GetInt("ConsentAd"));
        Assert.Equal(StartupScene.Name, again.Scene);   // agreeing from the privacy panel does not leave the screen
    }

    [Fact]
    public void Missing_splash_picture_is_logged_as_filenotfound_and_the_screen_still_moves_on_after_six_seconds()
    {
        File.Delete(Path.Combine(_dataFiles, "Ironshift", StartupPictures.Splash));
        using var run = new Run(_dataFiles, _prefs, consent: 1);
        // Waits for the failure to be logged while game time stands still. The 6.1 s that follow
        // then show that the splash leaves on time without its picture.
        Assert.True(run.Until(() => run.Rig.Log.Any(m => m.StartsWith("filenotfound"))));
        var line = run.Rig.Log.Single(m => m.StartsWith("filenotfound"));
        Assert.Contains("UserSplash.jpg", line);
        Assert.Null(run.Screen.UserSplash!.GetComponent<Image>()!.Sprite);
        run.Rig.RunSeconds(6.1f);
        Assert.Equal("MainMenu", run.Scene);
    }

    /// <summary>
    /// Each row pairs a way of spoiling the consent picture with a fragment of the reason that the
    /// log must give. The pipe and device cases rely on Unix tools and paths.
    /// </summary>
    [Theory]
    [InlineData("missing", "no file")]
    [InlineData("broken", "ends early")]
    [InlineData("huge", "more than")]
    [InlineData("crafted", "not a picture")]
    [InlineData("declares 8192x8192", "8192x8192")]
    [InlineData("named pipe", "named pipe")]
    [InlineData("folder", "folder")]
    [InlineData("link to a device", "device")]
    public void First_run_with_an_unusable_consent_picture_still_shows_the_panel_so_the_player_can_go_on(string fault, string reason)
    {
        var path = Path.Combine(_dataFiles, "Ironshift", StartupPictures.ConsentUnticked);
        switch (fault)
        {
            case "missing": File.Delete(path); break;
            // Keeps the first 900 bytes, so the file begins as a proper picture and then stops.
            case "broken": File.WriteAllBytes(path, File.ReadAllBytes(path)[..900]); break;
            case "huge":
                // OpenWrite does not truncate, so the picture's own bytes stay at the front while
                // SetLength stretches the file to one byte over the loader's limit.
                using (var f = File.OpenWrite(path)) f.SetLength(Engine.Networking.WebRequest.DefaultMaxBytes + 1);
                break;
            case "crafted":
                // 23 bytes: a Huffman table whose values lie past the end of the file.
                File.WriteAllBytes(path, [0xFF, 0xD8, 0xFF, 0xC4, 0x00, 0x13, 0x00, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
                break;
            case "declares 8192x8192":
            {
                var bytes = File.ReadAllBytes(path);
                // Finds the frame header by its marker, FF C0 or FF C2. The range ends at the
                // second to last byte, so reading i + 1 stays inside the array.
                int sof = Enumerable.Range(2, bytes.Length - 3).First(i => bytes[i] == 0xFF && bytes[i + 1] is 0xC0 or 0xC2);
                // In a JPEG frame header the height is at offsets 5 and 6 from the marker and the
                // width at 7 and 8, high byte first. Hex 20 00 is 8192, so the header claims a
                // huge picture while the data stays small.
                bytes[sof + 5] = bytes[sof + 7] = 0x20;
                bytes[sof + 6] = bytes[sof + 8] = 0x00;
                File.WriteAllBytes(path, bytes);
                break;
            }
            case "named pipe":
                // The picture goes first because mkfifo refuses a name that exists. Opening a pipe
                // that has no writer normally blocks, so a loader that simply opened it would
                // hang.
                File.Delete(path);
                using (var mk = System.Diagnostics.Process.Start("mkfifo", [path])) mk.WaitForExit();
                break;
            case "folder": File.Delete(path); Directory.CreateDirectory(path); break;
            // The device never reaches an end of file, so the loader has to refuse it by its kind
            // and not by reading it through.
            case "link to a device": File.Delete(path); File.CreateSymbolicLink(path, "/dev/zero"); break;
        }
        using var run = new Run(_dataFiles, _prefs);
        // The panel normally waits for its picture, so it must also appear once loading has
        // failed, or the player could not press OK.
        Assert.True(run.Until(() => run.Screen.consentad_untickpanel!.ActiveSelf));
        Assert.Contains(run.Rig.Log, m => m.StartsWith("filenotfound") && m.Contains("ConsentS1.jpg") && m.Contains(reason));
        run.Screen.On_consentokbutton();
        run.Rig.RunSeconds(6.1f);
        Assert.Equal("MainMenu", run.Scene);
    }

    /// <summary>
    /// Names with an escaped dot or slash are refused like plain ones, even when escaped twice:
    /// %252e decodes to %2e and then to a dot. An ordinary escape such as %20 is accepted.
    /// </summary>
    [Theory]
    [InlineData("Ironshift/", true)]
    [InlineData("", true)]
    [InlineData("packs/Ironshift/", true)]
    [InlineData("../", false)]
    [InlineData("Ironshift/../../", false)]
    [InlineData("/etc/", false)]
    [InlineData("..\\", false)]
    [InlineData("C:/Windows/", false)]
    [InlineData("%2e%2e/", false)]
    [InlineData("Ironshift/%2E%2E%2F%2e%2e/", false)]
    [InlineData("%252e%252e/", false)]
    [InlineData("%2fetc/", false)]
    [InlineData("Iron%20shift/", true)]
    public void Picture_folder_may_not_leave_the_data_files(string folder, bool safe)
    {
        Assert.Equal(safe, AdsConsentFirstController.IsSafeFolderName(folder));
        using var rig = new AdRig(withFacade: false);
        rig.Context.Application.DataFilesPath = "/opt/game/GameData";
        rig.Context.Prefs.SetString("GameId", folder);
        var location = AdsConsentFirstController.PictureLocation("UserSplash.jpg");
        // A refused folder is dropped entirely and the picture is looked for directly in the data
        // files, with one log line to tell of it. An accepted name goes into the address
        // unchanged.
        Assert.Equal(safe ? "file:///opt/game/GameData/" + folder + "UserSplash.jpg" : "file:///opt/game/GameData/UserSplash.jpg", location);
        Assert.Equal(safe ? 0 : 1, rig.Context.Log.Entries.Count(e => e.Message.Contains("leaves the game's data files")));
        // Where the loader will really read, once the address is decoded: inside the data files.
        Assert.True(Engine.Networking.WebRequest.TryLocalPath(location, out var local, out _));
        // GetFullPath resolves parent steps before the comparison, so a path that only starts with
        // the right text and then climbs out would fail.
        Assert.StartsWith("/opt/game/GameData/", Path.GetFullPath(local));
    }

    [Fact]
    public void On_Android_the_picture_location_is_a_plain_path()
    {
        using var rig = new AdRig(withFacade: false);
        rig.Context.Application.DataFilesPath = "/data/app/GameData";
        rig.Context.Application.RunsOnAndroid = true;
        rig.Context.Prefs.SetString("GameId", "Ironshift/");
        Assert.Equal("/data/app/GameData/Ironshift/ConsentS1.jpg", AdsConsentFirstController.PictureLocation("ConsentS1.jpg"));
    }

    [Fact]
    public void Shipped_pictures_are_what_the_generator_draws()
    {
        foreach (var f in StartupPictures.Files)
        {
            var bytes = File.ReadAllBytes(Path.Combine(_dataFiles, "Ironshift", f));
            // The limit is 204800 bytes, which keeps the shipped pictures small.
            Assert.True(bytes.Length < 200 * 1024, $"{f} is {bytes.Length} bytes");
            Assert.True(Engine.Imaging.PictureDecoder.TryDecode(bytes, out int w, out int h, out var px, out var why), why);
            Assert.Equal((StartupPictures.Width, StartupPictures.Height), (w, h));
            var drawn = StartupPictures.Draw(f).Pixels;
            double diff = 0;
            // Pixels are four bytes apart and only the first three are compared, leaving out the
            // fourth.
            for (int i = 0; i < px.Length; i += 4) diff += Math.Abs(px[i] - drawn[i]) + Math.Abs(px[i + 1] - drawn[i + 1]) + Math.Abs(px[i + 2] - drawn[i + 2]);
            // JPEG loses a little; a picture drawn differently since it was written differs by far more.
            Assert.True(diff / (w * h * 3) < 4.0, $"{f} differs from what tools/PictureMaker draws now by {diff / (w * h * 3):0.0} per channel: run it again");
        }
    }
}
