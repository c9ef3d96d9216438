/*
 * Times city traffic without a display and prints averages to the console, comparing kinematic
 * cruising with all-dynamic cars. Run alternates the two settings over four rounds, and Measure
 * gives each round its own engine context, city and cars, so no round starts from the cars another
 * left behind. Within a round the cars first settle, then each tick's timings are added up and
 * divided at the end.
 */
using System.Diagnostics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Game.Art;
using Ironshift.Game.Platform.Traffic;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;

namespace Ironshift.Bench;

/// <summary>"--traffic-probe [frames]": where a traffic frame's physics time goes, by phase of our step and of
/// Jitter2's, with the arena's city and 30 cars driving.</summary>
public static class TrafficProbe
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 1200;
        // Alternating rounds in one process: cars cruising kinematic (as now) and all dynamic (as before).
        for (int round = 0; round < 4; round++) Measure(frames, round % 2 == 0);
        return 0;
    }

    /// <summary>
    /// Runs one round and prints its figures. The context is current before the city and traffic
    /// are built, and is disposed when the round ends.
    /// </summary>
    private static void Measure(int frames, bool kinematic)
    {
        Console.WriteLine(kinematic ? "-- cruising kinematic" : "-- all dynamic (as before)");
        using var context = GameRuntime.Create(RunSetup.Bare with { RethrowCallbackExceptions = false });
        context.MakeCurrent();
        CityBuilder.Build(new CityLooks(), new GamePlayPalette(), out _);
        var traffic = TrafficBuilder.Build(new GamePlayPalette());
        traffic.CruiseKinematic = kinematic;
        // Ten simulated seconds (600 / 60) run untimed, so the averages leave out the cars' start.
        for (int i = 0; i < 600; i++) context.Tick(1f / 60f);
        var world = context.GetService<PhysicsWorld>();
        var jitter = world.Jitter;
        // Last serves as the number of phases: it sizes the sums and bounds the loops over
        // DebugTimings.
        int n = (int)Jitter2.World.Timings.Last;
        var sums = new double[n];
        double sync = 0, sim = 0, back = 0, contacts = 0, logic = 0, phys = 0;
        int steps = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            context.Tick(1f / 60f);
            var t = context.LastFrameTimings;
            logic += t.LogicMs; phys += t.PhysicsMs;
            // LastStep describes one step, while t.PhysicsMs covers the frame's whole physics
            // phase, so the two sets of figures need not add up.
            var s = world.LastStep;
            sync += s.SyncMs; sim += s.SimulationMs; back += s.WriteBackMs; contacts += s.ContactsMs; steps++;
            var dt = jitter.DebugTimings;
            for (int k = 0; k < n; k++) sums[k] += dt[k];
        }
        int awake = 0, driven = 0, cruising = 0;
        foreach (var car in traffic.Cars) { if (car.Body is { IsSleeping: false }) awake++; if (car.IsDriven) driven++; if (car.Body is { IsKinematic: true }) cruising++; }
        // Sums are in milliseconds: 600 ms over 1200 frames prints as 500.0 µs.
        Console.WriteLine($"frames {frames}: logic {logic / frames * 1000:0.0} µs, physics phase {phys / frames * 1000:0.0} µs a frame; {awake} awake, {driven} driven, {cruising} kinematic");
        Console.WriteLine($"last step of each frame: sync {sync / steps * 1000:0.0}, jitter {sim / steps * 1000:0.0}, write-back+overlap {back / steps * 1000:0.0}, contacts {contacts / steps * 1000:0.0} µs");
        for (int k = 0; k < n; k++) Console.WriteLine($"  jitter {(Jitter2.World.Timings)k}: {sums[k] / steps * 1000:0.0} µs");
        Console.WriteLine($"bodies {jitter.RigidBodies.Count}, active {jitter.RigidBodies.ActiveCount}, proxies {jitter.DynamicTree.Proxies.Count} active {jitter.DynamicTree.Proxies.ActiveCount}");
    }
}
