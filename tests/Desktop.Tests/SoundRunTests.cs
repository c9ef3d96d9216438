using Ironshift.Tools.SoundCheck;

namespace Ironshift.Desktop.Tests;

/// <summary>Runs alone: a recording measures time, and the other window tests' games would take the processor from it.</summary>
[CollectionDefinition(nameof(SoundRunTests), DisableParallelization = true)]
public sealed class SoundRunCollection;

/// <summary>The real program against a sound server of its own (PulseAudio playing to a null sink), recorded and
/// measured: what it plays is heard, and a server that goes away costs the sound, never the game or its exit.</summary>
[Collection(nameof(SoundRunTests))]
public sealed class SoundRunTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture _display;
    private readonly Xunit.Abstractions.ITestOutputHelper _out;
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "ironshift-sound-" + Guid.NewGuid().ToString("N")[..8]);

    public SoundRunTests(DisplayFixture display, Xunit.Abstractions.ITestOutputHelper output)
    {
        _display = display;
        _out = output;
        Directory.CreateDirectory(_tmp);
    }

    public void Dispose()
    {
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    /// <summary>Why this machine cannot run the game against a sound server (CI installs both, so there it fails).</summary>
    private bool CannotRun()
    {
        string? why = _display.Display == null ? _display.SkipReason : PulseServer.Missing();
        if (why == null) return false;
        Assert.True(Environment.GetEnvironmentVariable("CI") != "true", why);
        _out.WriteLine("skipped: " + why);
        Console.WriteLine("sound run skipped: " + why);
        return true;
    }

    private GameRun Run(string name, string[] script, double? killServerAt = null, string[]? prefs = null)
    {
        string scriptFile = Path.Combine(_tmp, name + ".txt");
        File.WriteAllLines(scriptFile, script);
        var run = new GameRun
        {
            Game = ProgramRun.GameDll,
            OutFolder = Path.Combine(_tmp, name),
            Display = _display.Display,
            FrameCap = 20,
            KillServerAt = killServerAt,
            TimeoutSeconds = 90,
            Arguments = ["--scene", "GamePlay_New", "--pref", "level_number=1", .. (prefs ?? []).SelectMany(p => new[] { "--pref", p }), "--input-script", scriptFile],
        };
        run.Run();
        lock (run.Log) foreach (var line in run.Log) _out.WriteLine(line);
        return run;
    }

    [Fact]
    public void A_short_mission_capped_at_20_fps_is_heard_whole_with_the_music_unbroken_explosions_on_their_side_and_nothing_at_full_scale()
    {
        if (CannotRun()) return;
        // A walk, a grenade fired as the view turns away (its blast lands off to one side), a jump, then every enemy
        // and car round the plaza going up at once.
        var run = Run("walk", ["1.0 click PlayButton", "1.2 key W down", "3.2 key W up", "3.3 key Mouse0 down", "3.4 key Mouse0 up",
            "3.5 axis H1 1", "4.0 axis H1 0", "4.2 key Space tap", "6.0 call DamageManager.Dead", "7.5 quit"],
            prefs: ["Gun=9", "Gun8=1"]);
        Assert.Equal(0, run.ExitCode);
        Analysis analysis;
        lock (run.Log) analysis = new Analysis(Recording.Read(run.Wav), SoundTrace.Read(run.Trace), run.Log.ToList());
        var events = analysis.Events();
        _out.WriteLine(Analysis.Table(events));
        foreach (var heard in new[] { "mission music", "click", "footstep", "launcher", "kill", "explosion" })
            Assert.Contains(events, e => e.Name == heard && e.Present > 0);
        var checks = analysis.Checks();
        Assert.Contains(checks, c => c.Name.StartsWith("an explosion off to one side", StringComparison.Ordinal));
        Assert.Contains(checks, c => c.Name.StartsWith("every kill heard", StringComparison.Ordinal));
        foreach (var check in checks) Assert.True(check.Passed, $"{check.Name}: {check.Detail}");
    }

    [Fact]
    public void The_sound_server_killed_mid_mission_the_game_plays_the_mission_out_silent_and_ends_within_a_second_of_quitting()
    {
        if (CannotRun()) return;
        string shot = Path.Combine(_tmp, "after.png");
        var run = Run("kill", ["1.0 click PlayButton", "1.2 key W down", "4.5 key W up", "5.0 call DamageManager.Dead", $"5.8 screenshot {shot}", "6.5 quit"], killServerAt: 2.0);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}");
        lock (run.Log)
        {
            Assert.Contains(run.Log, l => l.Contains("the sound device stopped", StringComparison.Ordinal));
            Assert.Contains(run.Log, l => l.Contains("Success_Level_", StringComparison.Ordinal));   // the mission was won after the loss
        }
        Assert.True(File.Exists(shot), "no frame was drawn after the sound went");
        Assert.True(run.SecondsToExit is < 1.0, $"the game took {run.SecondsToExit:0.00} s to end after the quit");
    }
}
