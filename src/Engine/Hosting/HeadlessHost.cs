using Ironshift.Engine.Core;
using Ironshift.Engine.Networking;

namespace Ironshift.Engine.Hosting;

/// <summary>
/// Runs the frame loop without a window at a fixed frame time: every test and the game's --headless mode use it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(EngineContext context, float frameTime = 1f / 60f)
    {
        Context = context;
        FrameTime = frameTime > 0f && float.IsFinite(frameTime) ? frameTime : 1f / 60f;
    }

    public EngineContext Context { get; }
    public float FrameTime { get; set; }

    /// <summary>Before each frame, wait for the loads in flight to end (<see cref="LoadsInFlight"/>), so that a
    /// run ahead of real time sees them end at the same frame as one in real time would, on any machine.</summary>
    public bool WaitForLoads { get; init; }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        if (WaitForLoads) Context.GetService<LoadsInFlight>().WaitForAll();
        Context.Tick(FrameTime);
    }

    /// <summary>Runs <paramref name="frames"/> frames, or fewer if the game asks to quit. Returns frames run.</summary>
    public int Run(int frames)
    {
        int run = 0;
        while (run < frames && !Context.Application.QuitRequested)
        {
            Step();
            run++;
        }
        return run;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public int RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds (checked after each frame) or the limit is reached.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Context.Application.QuitRequested) return condition();
            Step();
        }
        return condition();
    }
}
