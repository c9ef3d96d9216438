using BenchmarkDotNet.Attributes;
using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Storage;

namespace Ironshift.Bench;

/// <summary>The per-frame reads of the preferences store, a write that changes nothing, and one that does.</summary>
[MemoryDiagnoser]
public class PreferencesBenchmarks
{
    private string _folder = "";
    private EngineLog _log = null!;
    private PreferencesStore _store = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("ironshift-bench-").FullName;
        _log = new EngineLog(console: false);
        _store = new PreferencesStore(Path.Combine(_folder, DataFolder.PreferencesFile), _log);
        // A store about the size the game keeps.
        string[] keys = ["Coins", "level_number", "selectmode", "compare", "compare1", "compare2", "SelectedHorse",
                         "Player0", "Player1", "Player2", "Player3", "Gun1", "Gun2", "Gun3", "RateSeen", "onfail"];
        for (int i = 0; i < keys.Length; i++) _store.SetInt(keys[i], i + 1);
        _store.SetString("GameId", "splash");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _log.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public int GetInt_existing() => _store.GetInt("SelectedHorse");

    [Benchmark]
    public int GetInt_missing() => _store.GetInt("GunSelect");

    [Benchmark]
    public void SetInt_unchanged() => _store.SetInt("Coins", 1);

    private int _toggle;

    /// <summary>A real change: the whole file is written, flushed to the device and renamed into place.</summary>
    [Benchmark]
    public void SetInt_changed() => _store.SetInt("RateSeen", _toggle ^= 1);
}
