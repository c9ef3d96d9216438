using System.Diagnostics;
using System.Globalization;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;

namespace Ironshift.Engine.Diagnostics;

/// <summary>Averages over a short stretch of frames: milliseconds of real time a frame for the whole frame and its
/// three parts, the frames per second, the draw calls and triangles of an average frame, and the most draw calls
/// any one of its frames took.</summary>
public readonly record struct FrameFigures(double FrameMs, double LogicMs, double PhysicsMs, double DrawMs, double Fps, int DrawCalls, int Triangles, int MostDrawCalls)
{
    /// <summary>Frames of the stretch that could not keep up (<see cref="FrameTimings.RunningSlowly"/>).</summary>
    public int SlowFrames { get; init; }
}

/// <summary>
/// The frame profile a developer reads: after each frame the host hands it the frame's phase timings (logic and
/// physics, from the engine) and what the window drew (drawing time, draw calls, triangles). Every half second
/// the averages move to <see cref="Figures"/> (the F3 panel and the frame-time readout show them); with
/// <see cref="LogEachSecond"/> the same figures go to the log once a second, and what is left of the last second
/// when the run ends. The seconds are real ones, or game ones under a fixed frame time, so a run of so many fixed
/// frames writes the same lines on a fast machine as on a slow one; the figures themselves are always real time.
/// </summary>
public sealed class FrameProfile : EngineService
{
    public const double ShowEverySeconds = 0.5;
    public const double LogEverySeconds = 1.0;

    private Window _show = new(), _log = new();

    /// <summary>Writes a "Frame profile:" line to the log once a second (the --stats option).</summary>
    public bool LogEachSecond { get; set; }

    /// <summary>The fixed frame time of the run (--fixed-dt), or null: the profile's half seconds and seconds are
    /// then counted in frames of this length instead of on the clock.</summary>
    public double? FixedFrameSeconds { get; set; }

    /// <summary>The averages of the last finished half second (zero until one has passed).</summary>
    public FrameFigures Figures { get; private set; }

    /// <summary>Rises each time <see cref="Figures"/> is replaced.</summary>
    public int Version { get; private set; }

    /// <summary>The profile of the context current on this thread.</summary>
    public static FrameProfile Of(EngineContext ctx) => ctx.GetService<FrameProfile>();

    /// <summary>Frames of the whole run that could not keep up (<see cref="FrameTimings.RunningSlowly"/>).</summary>
    public long SlowFrames { get; private set; }

    /// <summary>After a frame is drawn (or stepped headless, with empty render figures).</summary>
    public void Record(in FrameTimings timings, RenderStats drawn) =>
        Record(timings.LogicMs, timings.PhysicsMs, drawn, Stopwatch.GetTimestamp(), timings.RunningSlowly);

    internal void Record(double logicMs, double physicsMs, RenderStats drawn, long now, bool slow = false)
    {
        double frameSeconds = FixedFrameSeconds ?? 0;
        if (slow) SlowFrames++;
        _show.Add(logicMs, physicsMs, drawn, now, frameSeconds, slow);
        _log.Add(logicMs, physicsMs, drawn, now, frameSeconds, slow);
        bool onGameTime = FixedFrameSeconds != null;
        if (_show.Seconds(onGameTime) >= ShowEverySeconds)
        {
            Figures = _show.Average();
            Version++;
            _show = new Window();
        }
        if (_log.Seconds(onGameTime) >= LogEverySeconds) WriteLogLine();
    }

    /// <summary>At the end of a run: the log gets the frames of the last, unfinished second (none if there are none).</summary>
    public void Finish()
    {
        if (_log.Frames > 0) WriteLogLine();
    }

    private void WriteLogLine()
    {
        if (LogEachSecond) Context.Log.Info(Describe(_log.Average()));
        _log = new Window();
    }

    /// <summary>The log line for a set of figures.</summary>
    public static string Describe(in FrameFigures f) => string.Create(CultureInfo.InvariantCulture,
        $"Frame profile: {f.FrameMs:0.00} ms a frame ({f.Fps:0} fps): logic {f.LogicMs:0.00} ms, physics {f.PhysicsMs:0.00} ms, drawing {f.DrawMs:0.00} ms; {f.DrawCalls} draw calls, {f.Triangles} triangles (at most {f.MostDrawCalls} calls in a frame)")
        + (f.SlowFrames > 0 ? string.Create(CultureInfo.InvariantCulture, $"; {f.SlowFrames} slow frames (over the frame-time or step cap)") : "");

    private struct Window
    {
        private long _start, _last;
        private int _frames, _slow;
        private double _logic, _physics, _draw, _gameSeconds;
        private long _calls, _triangles;
        private int _mostCalls;

        public readonly int Frames => _frames;

        public void Add(double logic, double physics, RenderStats drawn, long now, double frameSeconds, bool slow)
        {
            if (_frames == 0) _start = now;
            _last = now;
            _frames++;
            if (slow) _slow++;
            _gameSeconds += frameSeconds;
            _logic += logic;
            _physics += physics;
            _draw += drawn.DrawMs;
            _calls += drawn.DrawCalls;
            _mostCalls = Math.Max(_mostCalls, drawn.DrawCalls);
            _triangles += drawn.Triangles;
        }

        /// <summary>Real seconds from the first frame to the last, or the game seconds of its frames.</summary>
        public readonly double Seconds(bool gameTime) => gameTime ? _gameSeconds : RealSeconds;

        private readonly double RealSeconds => _frames == 0 ? 0 : (_last - _start) / (double)Stopwatch.Frequency;

        public readonly FrameFigures Average()
        {
            int n = Math.Max(1, _frames);
            double seconds = RealSeconds;
            double logic = _logic / n, physics = _physics / n, draw = _draw / n;
            return new FrameFigures(logic + physics + draw, logic, physics, draw, seconds > 0 ? (_frames - 1) / seconds : 0,
                (int)(_calls / n), (int)(_triangles / n), _mostCalls) { SlowFrames = _slow };
        }
    }
}
