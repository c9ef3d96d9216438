namespace Ironshift.Desktop.Tests;

/// <summary>The game with no scene named: the start-up screen from the shipped data files, then the main menu.</summary>
public sealed class StartupRunTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "ironshift-startup-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    [Fact]
    public void With_no_scene_named_the_game_opens_the_start_up_screen_and_moves_on_to_the_main_menu()
    {
        var run = ProgramRun.Start(["--headless", "--frames", "400", "--fixed-dt", "0.02", "--pref", "ConsentAd=1", "--data-dir", Path.Combine(_tmp, "data")]);
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("initialized Ironshift house ads 1.0", run.Stdout);
        Assert.Contains("Ironshift/", run.Stdout);                     // the picture folder the screen names
        Assert.DoesNotContain("filenotfound", run.Stdout);              // the pictures ship with the game
        // The splash's banner, then the main menu's once the six seconds are up.
        int banners = run.Stdout.Split('\n').Count(l => l.Trim() == "ShowSmartBanner");
        Assert.True(banners >= 2, run.Stdout);
    }

    [Fact]
    public void A_first_headless_run_shows_the_consent_question_whose_OK_leads_on_to_the_main_menu()
    {
        // The question is answered at once: the frames run far ahead of real time, and its picture must be in.
        Directory.CreateDirectory(_tmp);
        var script = Path.Combine(_tmp, "answer.txt");
        File.WriteAllText(script, "0.1 click OkButton\n8.0 quit\n");
        var data = Path.Combine(_tmp, "data");
        var run = ProgramRun.Start(["--headless", "--fixed-dt", "0.02", "--input-script", script, "--data-dir", data]);
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.DoesNotContain("no active button", run.Stdout + run.Stderr);
        Assert.Contains("Scene \"MainMenu\" loaded", run.Stdout);
        Assert.Matches("\"ConsentAd\"\\s*:\\s*1", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }
}
