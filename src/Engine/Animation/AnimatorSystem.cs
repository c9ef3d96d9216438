using Ironshift.Engine.Core;

namespace Ironshift.Engine.Animation;

/// <summary>Advances every playing animator once per frame, after the per-frame callbacks, routines and delayed
/// calls and before the late callbacks, on game time.</summary>
public sealed class AnimatorSystem : EngineService
{
    public override int Order => ServiceOrder.Animators;

    private readonly List<Animator?> _animators = new();
    private int _holes;
    private bool _running;

    public int Count => _animators.Count - _holes;

    internal void Add(Animator a) => _animators.Add(a);

    internal void Remove(Animator a)
    {
        int i = _animators.IndexOf(a);
        if (i < 0) return;
        _animators[i] = null;
        _holes++;
    }

    protected internal override void Animate(float deltaTime)
    {
        if (!(deltaTime > 0f)) return;
        _running = true;
        try
        {
            // Animators enabled during this pass start next frame.
            int count = _animators.Count;
            for (int i = 0; i < count; i++)
            {
                var a = _animators[i];
                if (a == null || a.IsRemoved) continue;
                try { a.Advance(deltaTime); }
                catch (Exception e) { Context.ReportCallbackException(e, a, "Animate"); }
            }
        }
        finally { _running = false; }
        Compact();
    }

    private void Compact()
    {
        if (_holes == 0 || _running) return;
        _animators.RemoveAll(static a => a == null);
        _holes = 0;
    }
}
