using System.Diagnostics;
using System.Globalization;
using System.Text;
using Ironshift.Engine.Core;
using Ironshift.Engine.Scenes;
using Ironshift.Game.Runtime;

namespace Ironshift.Desktop;

/// <summary>
/// Writes to the log how the start of a run felt: how long after the process started the first frame was on
/// screen, and, the first time each scene is loaded in this run, how long its load and the frames after it took
/// (the whole frame, and the engine's part of it), so first-use hitches show in the player's log; and when the
/// work started beside the window (the sounds, the warm-up) was done.
/// </summary>
internal sealed class FirstFrames
{
    public const int FramesWatched = 4;

    /// <summary>How long after a scene's first load each of its frames is listed, and the frame time a frame
    /// counts as a hitch over (a 60 Hz frame).</summary>
    public const double SecondWatchedMs = 1000, HitchMs = 16.0;

    private readonly double[] _second = new double[1024];
    private int _secondCount;
    private double _secondElapsed;
    private string? _secondOf;

    private readonly EngineContext _ctx;
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly double[] _frames = new double[FramesWatched];
    private readonly double[] _logic = new double[FramesWatched];
    private readonly double[] _physics = new double[FramesWatched];
    private Task? _warmup;
    private bool _soundsReady;
    private string? _watching;
    private double _loadMs;
    private int _count;
    private bool _firstDrawn;

    public FirstFrames(EngineContext ctx, Task? warmup = null)
    {
        _ctx = ctx;
        _warmup = warmup;
        ctx.Scenes.SceneLoaded += OnLoaded;
        // The first scene was loaded before the window opened.
        OnLoaded(ctx.Scenes.ActiveScene);
    }

    private void OnLoaded(Scene scene)
    {
        if (!_seen.Add(scene.Name)) return;
        _watching = scene.Name;
        _loadMs = _ctx.Scenes.LastLoadMs;
        _count = 0;
        _secondOf = scene.Name;
        _secondCount = 0;
        _secondElapsed = 0;
    }

    private static double SinceStart => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>After each frame: its whole time in milliseconds (the engine frame and the drawing); a frame
    /// drawn unseen (the new scene's first picture, while the last one stays on screen) is not the scene's own.</summary>
    public void FrameDone(double ms, bool shown = true)
    {
        if (shown) WatchSecond(ms);
        if (_warmup is { IsCompleted: true })
        {
            _warmup = null;
            _ctx.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Start-up warm-up done {SinceStart:0} ms after the start"));
        }
        if (!_soundsReady && AllSoundsReady())
        {
            _soundsReady = true;
            _ctx.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Sounds made {SinceStart:0} ms after the start"));
        }
        if (!_firstDrawn)
        {
            _firstDrawn = true;
            _ctx.Log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame on screen {SinceStart:0} ms after the start"));
        }
        if (_watching == null) return;
        _logic[_count] = _ctx.LastFrameTimings.TotalMs;
        _physics[_count] = _ctx.LastFrameTimings.PhysicsMs;
        _frames[_count++] = ms;
        if (_count < FramesWatched) return;
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"First load of \"{_watching}\": {_loadMs:0.0} ms; its first frames:");
        for (int i = 0; i < _count; i++) line.Append(CultureInfo.InvariantCulture, $" {_frames[i]:0.0}");
        line.Append(" ms (the engine's part:");
        for (int i = 0; i < _count; i++) line.Append(CultureInfo.InvariantCulture, $" {_logic[i]:0.0}");
        line.Append("; physics:");
        for (int i = 0; i < _count; i++) line.Append(CultureInfo.InvariantCulture, $" {_physics[i]:0.0}");
        line.Append(')');
        _ctx.Log.Info(line.ToString());
        _watching = null;
    }

    /// <summary>Every frame of a scene's first second on screen, listed once it is over, with the hitches counted.</summary>
    private void WatchSecond(double ms)
    {
        if (_secondOf == null) return;
        if (_secondCount < _second.Length) _second[_secondCount++] = ms;
        _secondElapsed += ms;
        if (_secondElapsed < SecondWatchedMs && _secondCount < _second.Length) return;
        var line = new StringBuilder();
        int hitches = 0;
        double slowest = 0;
        for (int i = 0; i < _secondCount; i++)
        {
            if (_second[i] > HitchMs) hitches++;
            slowest = Math.Max(slowest, _second[i]);
        }
        line.Append(CultureInfo.InvariantCulture, $"First second of \"{_secondOf}\": {_secondCount} frames, {hitches} over {HitchMs:0} ms, the slowest {slowest:0.0} ms:");
        for (int i = 0; i < _secondCount; i++) line.Append(CultureInfo.InvariantCulture, $" {_second[i]:0.0}");
        _ctx.Log.Info(line.ToString());
        _secondOf = null;
    }

    private static bool AllSoundsReady()
    {
        var all = GameRuntime.AllSounds;
        for (int i = 0; i < all.Count; i++) if (!all[i].IsReady) return false;
        return true;
    }
}
