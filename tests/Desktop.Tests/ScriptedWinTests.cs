using System.Text.Json;

namespace Ironshift.Desktop.Tests;

/// <summary>
/// The fights written down in docs/scripts still win their missions on the game as it is: each script is played
/// headless with the options its header names, and the store ends as its header says. A change to the missions'
/// balance or to the machine's handling that a written fight no longer wins shows here, not only on screen.
/// </summary>
public sealed class ScriptedWinTests : IDisposable
{
    private readonly string _tmp = Directory.CreateTempSubdirectory("ironshift-scripted-wins-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    public static TheoryData<string, string[], string> Fights => new()
    {
        { "level0-day.txt", ["--scene", "GamePlay_New", "--pref", "level_number=0", "--pref", "selectmode=0"], "level_number=1 compare=1 Coins=300" },
        { "level0-night.txt", ["--scene", "GamePlay_New", "--pref", "level_number=0", "--pref", "selectmode=1"], "level_number=1 compare1=1 Coins=300" },
        { "level0-snow.txt", ["--scene", "GamePlay_New", "--pref", "level_number=0", "--pref", "selectmode=2"], "level_number=1 compare2=1 Coins=300" },
        { "fight-pictures.txt", ["--scene", "GamePlay_New", "--pref", "level_number=1", "--pref", "selectmode=0"], "level_number=2 compare=2 Coins=300" },
        // the road from the main menu: a machine bought for 500 of the 2000 coins, mission 1 won with it (300)
        { "menu-road.txt", ["--scene", "MainMenu", "--pref", "Coins=2000"], "Player1=1 SelectedHorse=1 level_number=1 compare=1 Coins=1800" },
        // a new player's first session from the default start: consent, splash, menus, mission 1 won, the gun shop
        { "first-session.txt", [], "ConsentAd=1 ConsentPersonalised=0 compare=1 level_number=1 Coins=300 PaidClears=1" },
    };

    [Theory]
    [MemberData(nameof(Fights))]
    public void A_written_fight_still_wins_its_mission(string script, string[] options, string expected)
    {
        string data = Path.Combine(_tmp, Path.GetFileNameWithoutExtension(script));
        string path = Path.Combine(WindowsBuildFixture.RepositoryRoot, "docs", "scripts", script);
        var run = ProgramRun.Start(["--headless", "--fixed-dt", "0.0166", "--frames", "40000", .. options, "--data-dir", data, "--input-script", path]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var stored = StoredNumbers(Path.Combine(data, "prefs.json"));
        foreach (var pair in expected.Split(' '))
        {
            var (key, value) = (pair.Split('=')[0], int.Parse(pair.Split('=')[1]));
            Assert.True(stored.TryGetValue(key, out int got) && got == value,
                $"{script}: {key} is {(stored.ContainsKey(key) ? got : "missing")}, not {value}\n{run.Stdout}");
        }
    }

    private static Dictionary<string, int> StoredNumbers(string prefs)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
        var numbers = new Dictionary<string, int>();
        foreach (var entry in doc.RootElement.GetProperty("int").EnumerateObject()) numbers[entry.Name] = entry.Value.GetInt32();
        return numbers;
    }
}
