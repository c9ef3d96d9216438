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

    private readonly EngineContext _ctx;
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly double[] _frames = new double[FramesWatched];
    private readonly double[] _logic = new double[FramesWatched];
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
    }

    private static double SinceStart => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>After each frame: its whole time in milliseconds (the engine frame and the drawing).</summary>
    public void FrameDone(double ms)
    {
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
        _frames[_count++] = ms;
        if (_count < FramesWatched) return;
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"First load of \"{_watching}\": {_loadMs:0.0} ms; its first frames:");
        for (int i = 0; i < _count; i++) line.Append(CultureInfo.InvariantCulture, $" {_frames[i]:0.0}");
        line.Append(" ms (the engine's part:");
        for (int i = 0; i < _count; i++) line.Append(CultureInfo.InvariantCulture, $" {_logic[i]:0.0}");
        line.Append(')');
        _ctx.Log.Info(line.ToString());
        _watching = null;
    }

    private static bool AllSoundsReady()
    {
        var all = GameRuntime.AllSounds;
        for (int i = 0; i < all.Count; i++) if (!all[i].IsReady) return false;
        return true;
    }
}
