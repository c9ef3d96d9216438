using BenchmarkDotNet.Attributes;
using Ironshift.Engine.Core;
using Ironshift.Game.Flow;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;

namespace Ironshift.Bench;

/// <summary>Whole-scene figures, headless: loading the gameplay scene, and one frame of logic and physics while a
/// mission is being played (the bytes allocated per steady frame should be 0).</summary>
[MemoryDiagnoser]
public class SceneBenchmarks
{
    private EngineContext _context = null!;

    [Params(0, 1, 2)]
    public int Mode;

    [GlobalSetup]
    public void Setup()
    {
        _context = GameRuntime.Create(RunSetup.Test with { RethrowCallbackExceptions = false });
        _context.Prefs.SetInt("selectmode", Mode);
        // Level 0 has no countdown, so the mission never freezes on time-up however long the measuring runs.
        _context.Prefs.SetInt("level_number", 0);
        _context.Scenes.LoadNow("GamePlay_New");
        // Past the half-second freeze, then play, then let the scene settle before measuring.
        for (int i = 0; i < 40; i++) _context.Tick(1f / 60f);
        GameManager.instance!.StartGame();
        for (int i = 0; i < 120; i++) _context.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_context.Time.TimeScale == 0f) Console.WriteLine("warning: the mission froze while measuring; the figure is of a paused scene");
        _context.Dispose();
    }

    [Benchmark]
    public void GamePlayFrame()
    {
        _context.MakeCurrent();
        _context.Tick(1f / 60f);
    }
}

/// <summary>How long building the gameplay scene takes.</summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private EngineContext _context = null!;

    [GlobalSetup]
    public void Setup() => _context = GameRuntime.Create(RunSetup.Test with { RethrowCallbackExceptions = false });

    [GlobalCleanup]
    public void Cleanup() => _context.Dispose();

    [Benchmark]
    public void LoadGamePlayScene()
    {
        _context.MakeCurrent();
        _context.Scenes.LoadNow("GamePlay_New");
    }
}
