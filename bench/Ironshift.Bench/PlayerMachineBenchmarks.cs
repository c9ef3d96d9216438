using BenchmarkDotNet.Attributes;
using Ironshift.Engine.Core;
using Ironshift.Game.Art;
using Ironshift.Game.Platform.Traffic;
using Ironshift.Game.Platform;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;
using Ironshift.Game.Vehicle;

namespace Ironshift.Bench;

/// <summary>The player's machine in play, headless, in each of its forms: the arena's static city, 30 traffic cars
/// awake on its roads, and the machine moving under held controls (the robot walking and turning its view, the
/// vehicle driving in a circle, the helicopter flying forward and turning). One frame at 60 Hz holds the machine's
/// logic, its cameras, its animators, the traffic and the physics steps. The bytes allocated per steady frame
/// should be 0; logic plus physics should stay under 0.5 ms a frame on one core.</summary>
[MemoryDiagnoser]
public class PlayerMachineBenchmarks
{
    private EngineContext _context = null!;
    private TrafficSystem _traffic = null!;
    private MachineKeys _keys = null!;
    private double _logic, _physics;
    private int _frames;

    [Params(MachineState.Robot, MachineState.Vehicle, MachineState.Air)]
    public MachineState Form;

    /// <summary>True: cars cruise on kinematic bodies (the game as it is); false: every car dynamic all the time (as before).</summary>
    [Params(true, false)]
    public bool CruiseKinematic;

    [GlobalSetup]
    public void Setup()
    {
        _context = GameRuntime.Create(RunSetup.Bare with { GameControls = true, RethrowCallbackExceptions = false });
        _context.MakeCurrent();
        var palette = new GamePlayPalette();
        CityBuilder.Build(new CityLooks(), palette, out _);
        _traffic = TrafficBuilder.Build(palette);
        _traffic.CruiseKinematic = CruiseKinematic;
        var machine = PlayerMachineBuilder.Build(palette, GamePlayData.PlayerSpawn, 0f, _traffic.CarObjects, null);
        _keys = machine.Keys;
        for (int i = 0; i < 30; i++) _context.Tick(1f / 60f);
        if (Form != MachineState.Robot) _keys.TransformPressed();
        for (int i = 0; i < 240; i++) _context.Tick(1f / 60f);
        if (Form == MachineState.Air) _keys.FlyPressed();
        var input = _context.Input;
        input.SetAxis(GameBindings.Vertical, 1f);
        input.SetAxis(Form == MachineState.Robot ? GameBindings.H1 : GameBindings.Horizontal, 0.3f);
        // Under way, the traffic's first queues formed, before measuring.
        for (int i = 0; i < 600; i++) _context.Tick(1f / 60f);
        if (_keys.State != Form) throw new InvalidOperationException($"the machine is in {_keys.State}, not {Form}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        int awake = 0;
        foreach (var car in _traffic.Cars)
            if (car.Body is { IsSleeping: false } && car.GameObject.ActiveSelf) awake++;
        if (_frames > 0)
            Console.WriteLine($"// {Form} (kinematic {CruiseKinematic}): {awake} of {_traffic.Cars.Count} cars awake; per frame logic {_logic / _frames * 1000:0.0} µs, physics phase {_physics / _frames * 1000:0.0} µs, together {(_logic + _physics) / _frames * 1000:0.0} µs");
        _context.Dispose();
    }

    [Benchmark]
    public void MachineFrame()
    {
        _context.MakeCurrent();
        _context.Tick(1f / 60f);
        var t = _context.LastFrameTimings;
        _logic += t.LogicMs;
        _physics += t.PhysicsMs;
        _frames++;
    }
}
