using System.Diagnostics;
using System.Globalization;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;

namespace Ironshift.Engine.Diagnostics;

/// <summary>Averages over a short stretch of frames: milliseconds of real time a frame for the whole frame and its
/// three parts, the frames per second, and the draw calls and triangles of an average frame.</summary>
public readonly record struct FrameFigures(double FrameMs, double LogicMs, double PhysicsMs, double DrawMs, double Fps, int DrawCalls, int Triangles);

/// <summary>
/// The frame profile a developer reads: after each frame the host hands it the frame's phase timings (logic and
/// physics, from the engine) and what the window drew (drawing time, draw calls, triangles). Every half second
/// of real time the averages move to <see cref="Figures"/> (the F3 panel and the frame-time readout show them);
/// with <see cref="LogEachSecond"/> the same figures go to the log once a second.
/// </summary>
public sealed class FrameProfile : EngineService
{
    public const double ShowEverySeconds = 0.5;
    public const double LogEverySeconds = 1.0;

    private Window _show = new(), _log = new();

    /// <summary>Writes a "Frame profile:" line to the log once a second (the --stats option).</summary>
    public bool LogEachSecond { get; set; }

    /// <summary>The averages of the last finished half second (zero until one has passed).</summary>
    public FrameFigures Figures { get; private set; }

    /// <summary>Rises each time <see cref="Figures"/> is replaced.</summary>
    public int Version { get; private set; }

    /// <summary>The profile of the context current on this thread.</summary>
    public static FrameProfile Of(EngineContext ctx) => ctx.GetService<FrameProfile>();

    /// <summary>After a frame is drawn (or stepped headless, with empty render figures).</summary>
    public void Record(in FrameTimings timings, RenderStats drawn) => Record(timings.LogicMs, timings.PhysicsMs, drawn, Stopwatch.GetTimestamp());

    internal void Record(double logicMs, double physicsMs, RenderStats drawn, long now)
    {
        _show.Add(logicMs, physicsMs, drawn, now);
        _log.Add(logicMs, physicsMs, drawn, now);
        if (_show.Seconds(now) >= ShowEverySeconds)
        {
            Figures = _show.Average(now);
            Version++;
            _show = new Window();
        }
        if (_log.Seconds(now) >= LogEverySeconds)
        {
            if (LogEachSecond) Context.Log.Info(Describe(_log.Average(now)));
            _log = new Window();
        }
    }

    /// <summary>The log line for a set of figures.</summary>
    public static string Describe(in FrameFigures f) => string.Create(CultureInfo.InvariantCulture,
        $"Frame profile: {f.FrameMs:0.00} ms a frame ({f.Fps:0} fps): logic {f.LogicMs:0.00} ms, physics {f.PhysicsMs:0.00} ms, drawing {f.DrawMs:0.00} ms; {f.DrawCalls} draw calls, {f.Triangles} triangles");

    private struct Window
    {
        private long _start;
        private int _frames;
        private double _logic, _physics, _draw;
        private long _calls, _triangles;

        public void Add(double logic, double physics, RenderStats drawn, long now)
        {
            if (_frames == 0 && _start == 0) _start = now;
            _frames++;
            _logic += logic;
            _physics += physics;
            _draw += drawn.DrawMs;
            _calls += drawn.DrawCalls;
            _triangles += drawn.Triangles;
        }

        public readonly double Seconds(long now) => _start == 0 ? 0 : (now - _start) / (double)Stopwatch.Frequency;

        public readonly FrameFigures Average(long now)
        {
            int n = Math.Max(1, _frames);
            double seconds = Seconds(now);
            double logic = _logic / n, physics = _physics / n, draw = _draw / n;
            return new FrameFigures(logic + physics + draw, logic, physics, draw, seconds > 0 ? (_frames - 1) / seconds : 0,
                (int)(_calls / n), (int)(_triangles / n));
        }
    }
}
