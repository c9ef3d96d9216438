/*
 * Runs particle emitters frame by frame and compares counts, sizes, colours and positions with
 * values worked out by hand. Make builds an emitter with no stream; a test then adds the bursts,
 * rate or direct Emit calls it needs and advances the fixture. One Step is a sixtieth of a second
 * of game time, so the expected numbers follow from frames, rate and lifetime.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;

namespace Ironshift.Engine.Tests.Rendering;

public class ParticleTests
{
    private static ParticleEmitter Make(string name, bool playOnEnable = false)
    {
        var go = new GameObject(name);
        // The component is added while the object is inactive, so PlayOnEnable and the zero rate
        // are in place before the emitter is first enabled.
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        e.PlayOnEnable = playOnEnable;
        e.RateOverTime = 0f;
        go.SetActive(true);
        return e;
    }

    [Fact]
    public void Burst_EmitsItsCount_CappedByMaxParticles_AndDiesAfterLifetime()
    {
        using var f = new EngineFixture();
        var e = Make("explosion");
        e.StartLifetime = 0.5f;
        e.MaxParticles = 40;
        e.Emit(25);
        Assert.Equal(25, e.ParticleCount);
        e.Emit(25);
        // 25 + 25 would make 50; the second call is cut to the 15 that still fit.
        Assert.Equal(40, e.ParticleCount);

        f.Step(29); // 0.483 s
        Assert.Equal(40, e.ParticleCount);
        f.Step(2); // past 0.5 s
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void TimedBurstsAndStream_FollowTheCycle_AndStopWhenNotLooping()
    {
        using var f = new EngineFixture();
        var e = Make("muzzle");
        e.Duration = 1f;
        e.Looping = false;
        e.StartLifetime = 10f;
        e.AddBurst(0f, 5);
        e.AddBurst(0.5f, 7);
        e.RateOverTime = 10f;
        e.Play();

        f.Step(1);
        Assert.Equal(5, e.ParticleCount);   // burst at 0, stream not yet a whole particle
        f.Step(30);                          // 0.517 s: second burst plus five streamed
        // 31 frames at 10 particles a second make 5.17, of which five are whole.
        Assert.Equal(5 + 7 + 5, e.ParticleCount);
        f.Step(60);                          // past the end of a one-second cycle
        // 91 frames would stream 15 particles, but the cycle ends after 1 s, which holds the
        // stream at 10.
        Assert.Equal(5 + 7 + 10, e.ParticleCount);
        Assert.False(e.IsEmitting);
        // Emission is over, but the 10 s lifetime keeps the particles, and with them the emitter,
        // alive.
        Assert.True(e.IsAlive);
    }

    [Fact]
    public void LoopingBursts_RepeatEachCycle_AndGameTimeScaleFreezesThem()
    {
        using var f = new EngineFixture();
        var e = Make("flare");
        e.Duration = 0.5f;
        e.StartLifetime = 100f;
        e.AddBurst(0f, 3);
        e.Play();
        f.Step(60); // one second: cycles at 0, 0.5 and 1.0
        // Three cycles of three particles; the 100 s lifetime keeps the early ones in the count.
        Assert.Equal(9, e.ParticleCount);

        Time.TimeScale = 0f;
        var before = new List<Vector3>();
        for (int i = 0; i < e.ParticleCount; i++) { e.GetParticle(i, out var p, out _, out _); before.Add(p); }
        f.Step(60);
        Assert.Equal(9, e.ParticleCount);
        e.GetParticle(0, out var after, out _, out _);
        // Compared exactly: with the time scale at 0 a particle may not drift at all.
        Assert.Equal(before[0], after);
    }

    [Fact]
    public void SizeAndColour_BlendOverLife_AndGravityPullsDown()
    {
        using var f = new EngineFixture();
        var e = Make("smoke");
        e.StartLifetime = 1f;
        e.StartSpeed = 0f;
        e.StartSize = 1f; e.EndSize = 3f;
        e.StartColor = Color.White; e.EndColor = Color.Black.WithAlpha(0f);
        e.GravityModifier = 1f;
        e.SimulationSpace = ParticleSpace.World;
        e.Emit(1);
        // Half of the 1 s life, so size is midway between 1 and 3, and red and alpha are midway
        // between 1 and 0.
        f.Step(30);
        e.GetParticle(0, out var p, out float size, out var c);
        Assert.Equal(2f, size, 1);
        Assert.Equal(0.5f, c.R, 1);
        Assert.Equal(0.5f, c.A, 1);
        Assert.True(p.Y < -1f);
    }

    [Fact]
    public void DisablingClearsParticles_PlayOnEnableRestarts()
    {
        using var f = new EngineFixture();
        var e = Make("fire", playOnEnable: true);
        e.RateOverTime = 100f;
        e.StartLifetime = 5f;
        f.Step(10);
        // Ten frames at 100 a second come to about 16 particles.
        Assert.True(e.ParticleCount > 10);
        e.GameObject.SetActive(false);
        // Read without a Step in between, so deactivation itself has to clear the particles.
        Assert.Equal(0, e.ParticleCount);
        Assert.Empty(f.Context.GetService<RenderWorld>().Emitters);
        e.GameObject.SetActive(true);
        Assert.True(e.IsPlaying);
        Assert.Single(f.Context.GetService<RenderWorld>().Emitters);
    }

    [Fact]
    public void SteadySimulation_AllocatesNothing()
    {
        using var f = new EngineFixture();
        var stream = Make("snow");
        stream.Shape = EmitterShape.Box;
        stream.ShapeBoxSize = new Vector3(50, 1, 50);
        stream.RateOverTime = 400f;
        stream.StartLifetime = 2f;
        stream.GravityModifier = 0.1f;
        stream.MaxParticles = 2000;
        stream.Play();
        var burst = Make("sparks");
        burst.SimulationSpace = ParticleSpace.World;
        burst.Duration = 0.25f;
        // With a 0.25 s cycle the burst comes round many times in the measured 600 frames, so
        // emitting is measured as well as moving.
        burst.AddBurst(0.1f, 50);
        burst.Drag = 0.5f;
        burst.Play();

        f.Step(240); // warm up: storage and code paths settled
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 400 a second living 2 s settle at about 800, below the cap of 2000. Without this check
        // an emitter that had stopped would pass as free of allocation.
        Assert.True(stream.ParticleCount > 500);
        Assert.Equal(0, allocated);
    }
}
