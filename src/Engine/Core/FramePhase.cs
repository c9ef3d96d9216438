using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Ironshift.Engine.Core;

/// <summary>
/// The phases of one frame, in the order <see cref="EngineContext.Tick"/> runs them. This enum is the one place
/// they are named: the frame loop, the frame timings and docs/ARCHITECTURE.md all number them from it.
/// </summary>
public enum FramePhase
{
    /// <summary>1. Frame counter +1; unscaled dt = real dt capped; game dt = unscaled × time scale.</summary>
    Clocks,
    /// <summary>2. Devices polled, the input script, the interface's pointer step, then the controls table.</summary>
    Input,
    /// <summary>3. Fixed steps on game time: behaviours' FixedUpdate, then services' FixedStep (physics, contacts).</summary>
    Physics,
    /// <summary>4. Start of every behaviour that became live since the last frame.</summary>
    Start,
    /// <summary>5. Delayed calls of 0 s made earlier, Update, timed routines, delayed calls now due.</summary>
    Update,
    /// <summary>6. Services' Animate: animators on game time, particles.</summary>
    Animate,
    /// <summary>7. LateUpdate, services' LateFrame (tweens), end-of-frame routine waits.</summary>
    LateUpdate,
    /// <summary>8. The immediate-mode GUI pass (OnGUI records labels).</summary>
    Gui,
    /// <summary>9. Removals asked for this frame (deactivation, then removal callbacks).</summary>
    Removals,
    /// <summary>10. A requested scene load.</summary>
    SceneLoad,
}

/// <summary>How long each phase of the last finished frame took, in milliseconds of real time. The window adds
/// its own drawing time; the frame profile shows logic, physics and drawing side by side.</summary>
public struct FrameTimings
{
    /// <summary>Number of phases (the last <see cref="FramePhase"/> + 1).</summary>
    public const int PhaseCount = (int)FramePhase.SceneLoad + 1;

    private PhaseMilliseconds _ms;

    /// <summary>Fixed steps run in the frame.</summary>
    public int PhysicsSteps { get; internal set; }

    /// <summary>The frame could not keep up: its real time was over the frame-time cap, or more fixed steps were owed
    /// than the step cap allows (the rest of the owed game time was dropped). The frame profile counts these.</summary>
    public bool RunningSlowly { get; internal set; }

    public readonly double this[FramePhase phase] => _ms[(int)phase];

    /// <summary>The whole frame loop (every phase).</summary>
    public readonly double TotalMs
    {
        get
        {
            double t = 0;
            for (int i = 0; i < PhaseCount; i++) t += _ms[i];
            return t;
        }
    }

    /// <summary>The fixed steps: behaviours' FixedUpdate and the physics world.</summary>
    public readonly double PhysicsMs => _ms[(int)FramePhase.Physics];

    /// <summary>Everything but the fixed steps: input, game code, animation, GUI, removals and scene loads.</summary>
    public readonly double LogicMs => TotalMs - PhysicsMs;

    internal void Set(FramePhase phase, long fromTimestamp, long toTimestamp) =>
        _ms[(int)phase] = (toTimestamp - fromTimestamp) * 1000.0 / Stopwatch.Frequency;

    [InlineArray(PhaseCount)]
    private struct PhaseMilliseconds
    {
        private double _first;
    }
}
