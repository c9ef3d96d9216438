using BenchmarkDotNet.Attributes;
using Ironshift.Engine.Core;
using Ironshift.Game.Runtime;

namespace Ironshift.Bench;

/// <summary>The cost of one frame of the engine loop with many idle behaviours (logic only, no drawing).</summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private EngineContext _context = null!;

    [Params(1000)]
    public int Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        _context = GameRuntime.Create(RunSetup.Bare with { RethrowCallbackExceptions = false });
        for (int i = 0; i < Behaviours; i++)
        {
            var go = new GameObject("idle" + i);
            go.AddComponent<IdleBehaviour>();
        }
        // Let every behaviour start and the lists settle before measuring.
        for (int i = 0; i < 10; i++) _context.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _context.Dispose();

    /// <summary>One frame at 60 Hz: one physics step, the per-frame and late passes, no routines.</summary>
    [Benchmark]
    public void FrameOfIdleBehaviours()
    {
        _context.MakeCurrent();
        _context.Tick(1f / 60f);
    }

    private sealed class IdleBehaviour : Behaviour
    {
        public int Frames;
        protected internal override void Update() => Frames++;
        protected internal override void LateUpdate() { }
    }
}
