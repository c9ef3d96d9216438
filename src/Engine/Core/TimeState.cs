namespace Ironshift.Engine.Core;

/// <summary>
/// The clocks of one engine context. Game time runs at the time scale; unscaled and real time do not.
/// The frame time handed to game code is capped at <see cref="MaximumDeltaTime"/>.
/// </summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float MaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Seconds of game time of this frame (the fixed step while physics steps run).</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Seconds of game time of this frame, also inside physics steps.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Seconds of real time of this frame, capped, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>This frame's real time was longer than <see cref="MaximumDeltaTime"/>: the game's clocks took only that
    /// much, so the game fell behind real time.</summary>
    public bool FrameTimeCapped { get; private set; }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0f && float.IsFinite(value) ? value : DefaultFixedDeltaTime;
    }

    /// <summary>Game speed: 0 pauses (no physics steps, waits and delayed calls hold), 1 is normal.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            _timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
            TimeScaleWrites++;
        }
    }

    /// <summary>Rises on every write of <see cref="TimeScale"/> (even of the same value), so something that held
    /// the game can tell whether anything else set the speed meanwhile.</summary>
    public int TimeScaleWrites { get; private set; }

    /// <summary>Frames begun since start (1 during the first frame).</summary>
    public int FrameCount { get; private set; }

    /// <summary>Seconds of game time since start.</summary>
    public float GameTime => (float)GameTimeExact;

    /// <summary>Seconds of unscaled (capped) time since start.</summary>
    public float UnscaledTime => (float)UnscaledTimeExact;

    /// <summary>Seconds of real time since start, as reported by the host.</summary>
    public float RealtimeSinceStartup => (float)RealtimeExact;

    /// <summary>Game time at the physics step now running (or the last one).</summary>
    public float FixedTime => (float)FixedTimeExact;

    public bool InFixedStep { get; internal set; }

    internal double GameTimeExact { get; private set; }
    internal double UnscaledTimeExact { get; private set; }
    internal double RealtimeExact { get; private set; }
    internal double FixedTimeExact { get; set; }
    internal double FixedAccumulator { get; set; }

    /// <summary>Drops the game time owed to the physics steps (a scene load starts them afresh).</summary>
    internal void RestartFixedSteps() => FixedAccumulator = 0;

    /// <summary>Frame step 2: advances the clocks by the real time since the last frame.</summary>
    internal void BeginFrame(float realDeltaTime)
    {
        if (!float.IsFinite(realDeltaTime) || realDeltaTime < 0f) realDeltaTime = 0f;
        FrameCount++;
        RealtimeExact += realDeltaTime;
        UnscaledDeltaTime = MathF.Min(realDeltaTime, MaximumDeltaTime);
        FrameTimeCapped = realDeltaTime > MaximumDeltaTime;
        FrameDeltaTime = UnscaledDeltaTime * _timeScale;
        UnscaledTimeExact += UnscaledDeltaTime;
        GameTimeExact += FrameDeltaTime;
        FixedAccumulator += FrameDeltaTime;
    }
}
