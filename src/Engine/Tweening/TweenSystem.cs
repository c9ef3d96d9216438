using Ironshift.Engine.Core;

namespace Ironshift.Engine.Tweening;

/// <summary>Runs the tweens once per frame after the late per-frame callbacks, on unscaled time (each tween may ask
/// for game time instead). Loading a scene drops every tween that is not tied to an object kept across the load.</summary>
public sealed class TweenSystem : EngineService
{
    public override int Order => ServiceOrder.Tweens;

    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private bool _running;

    public int Count => _tweens.Count + _added.Count;

    internal void Add(Tween t)
    {
        if (_running) _added.Add(t); else _tweens.Add(t);
    }

    protected internal override void LateFrame(float deltaTime)
    {
        float unscaled = Context.Time.UnscaledDeltaTime;
        _running = true;
        try
        {
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                try { t.Step(unscaled, deltaTime); }
                catch (Exception e)
                {
                    // One faulty setter stops its own tween, not the others.
                    t.Cancel();
                    if (Context.RethrowsCallbackExceptions) throw;
                    Context.Log.Error($"tween stopped: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        finally
        {
            _running = false;
            _tweens.RemoveAll(static t => !t.IsRunning);
            if (_added.Count > 0) { _tweens.AddRange(_added); _added.Clear(); }
        }
    }

    /// <summary>Cancels every running tween.</summary>
    public void CancelAll()
    {
        foreach (var t in _tweens) t.Cancel();
        foreach (var t in _added) t.Cancel();
    }

    protected internal override void SceneUnloaded()
    {
        foreach (var t in _tweens) if (!t.SurvivesSceneLoad) t.Cancel();
        foreach (var t in _added) if (!t.SurvivesSceneLoad) t.Cancel();
        _tweens.RemoveAll(static t => !t.IsRunning);
    }

    protected internal override void Shutdown() => CancelAll();
}
