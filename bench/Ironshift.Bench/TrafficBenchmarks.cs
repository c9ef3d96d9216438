using BenchmarkDotNet.Attributes;
using Ironshift.Engine.Core;
using Ironshift.Game.Art;
using Ironshift.Game.Platform.Traffic;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;

namespace Ironshift.Bench;

/// <summary>The city's traffic on its own, headless: the arena's static city and 30 cars driving its roads, every
/// car awake. One frame at 60 Hz holds the traffic's steering and gap keeping, the car controllers and the physics
/// steps (one or two of 0.02 s). The bytes allocated per steady frame should be 0.</summary>
[MemoryDiagnoser]
public class TrafficBenchmarks
{
    private EngineContext _context = null!;
    private TrafficSystem _traffic = null!;
    private double _logic, _physics;
    private int _frames;

    /// <summary>True: cars cruise on kinematic bodies (the game as it is); false: every car dynamic all the time (as before).</summary>
    [Params(true, false)]
    public bool CruiseKinematic;

    [GlobalSetup]
    public void Setup()
    {
        _context = GameRuntime.Create(RunSetup.Bare with { RethrowCallbackExceptions = false });
        _context.MakeCurrent();
        BenchSwitches.ApplyTo(_context.GetService<Ironshift.Engine.Physics.PhysicsWorld>());
        CityBuilder.Build(new CityLooks(), new GamePlayPalette(), out _);
        _traffic = TrafficBuilder.Build(new GamePlayPalette());
        _traffic.CruiseKinematic = CruiseKinematic;
        // Let the cars get going and the first queues form before measuring.
        for (int i = 0; i < 600; i++) _context.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        int awake = 0, driven = 0;
        foreach (var car in _traffic.Cars)
        {
            if (car.Body is { IsSleeping: false }) awake++;
            if (car.IsDriven) driven++;
        }
        if (_frames > 0)
            Console.WriteLine($"// traffic (kinematic {CruiseKinematic}): {awake} of {_traffic.Cars.Count} cars awake, {driven} driven; per frame logic {_logic / _frames * 1000:0.0} µs, physics phase {_physics / _frames * 1000:0.0} µs");
        _context.Dispose();
    }

    [Benchmark]
    public void TrafficFrame()
    {
        _context.MakeCurrent();
        _context.Tick(1f / 60f);
        var t = _context.LastFrameTimings;
        _logic += t.LogicMs;
        _physics += t.PhysicsMs;
        _frames++;
    }
}
