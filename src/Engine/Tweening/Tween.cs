using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

namespace Ironshift.Engine.Tweening;

/// <summary>
/// A value moved from one end to the other over a time with an easing curve. Tweens run on unscaled time unless told
/// otherwise, so they play on while the game is paused, and they finish exactly on their target value. Start them with
/// the static operations; the handle they return can add a delay or a completion call, or cancel.
/// </summary>
public sealed class Tween
{
    internal enum Kind { Float, Vector2, Vector3 }

    private readonly Kind _kind;
    private Vector3 _from, _to;
    private readonly Func<Vector3>? _startValue;
    private readonly Action<float>? _setFloat;
    private readonly Action<Vector2>? _setVector2;
    private readonly Action<Vector3>? _setVector3;
    private Action? _onComplete;
    private float _elapsed;
    private bool _started;

    private Tween(Kind kind, Vector3 from, Vector3 to, float duration, Ease ease, Func<Vector3>? startValue,
        Action<float>? f, Action<Vector2>? v2, Action<Vector3>? v3, EngineObject? link)
    {
        _kind = kind;
        _from = from;
        _to = to;
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        Ease = ease;
        _startValue = startValue;
        _setFloat = f;
        _setVector2 = v2;
        _setVector3 = v3;
        Link = link;
    }

    public float Duration { get; }
    public Ease Ease { get; private set; }
    public float DelaySeconds { get; private set; }

    /// <summary>Run on unscaled time (the default): on while the game is paused.</summary>
    public bool IgnoreTimeScale { get; private set; } = true;

    /// <summary>The object the tween moves; once it is removed the tween stops quietly.</summary>
    public EngineObject? Link { get; private set; }

    public bool IsRunning { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsCancelled { get; private set; }

    // ---- starting ----

    public static Tween Value(float from, float to, float duration, Action<float> setter, Ease ease = Ease.Linear) =>
        Start(new Tween(Kind.Float, new Vector3(from, 0f, 0f), new Vector3(to, 0f, 0f), duration, ease, null,
            setter ?? throw new ArgumentNullException(nameof(setter), "a tween needs a setter to write its value to"), null, null, null));

    public static Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> setter, Ease ease = Ease.Linear) =>
        Start(new Tween(Kind.Vector2, new Vector3(from, 0f), new Vector3(to, 0f), duration, ease, null, null,
            setter ?? throw new ArgumentNullException(nameof(setter), "a tween needs a setter to write its value to"), null, null));

    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter, Ease ease = Ease.Linear) =>
        Start(new Tween(Kind.Vector3, from, to, duration, ease, null, null, null,
            setter ?? throw new ArgumentNullException(nameof(setter), "a tween needs a setter to write its value to"), null));

    /// <summary>Moves a transform's world position from wherever it is when the tween starts.</summary>
    public static Tween Move(Transform transform, Vector3 to, float duration, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(new Tween(Kind.Vector3, transform.Position, to, duration, ease, () => transform.Position, null, null,
            p => transform.Position = p, transform.GameObject));
    }

    /// <summary>Moves a transform's local position from wherever it is when the tween starts.</summary>
    public static Tween MoveLocal(Transform transform, Vector3 to, float duration, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(new Tween(Kind.Vector3, transform.LocalPosition, to, duration, ease, () => transform.LocalPosition, null, null,
            p => transform.LocalPosition = p, transform.GameObject));
    }

    /// <summary>Scales a transform from its scale when the tween starts.</summary>
    public static Tween Scale(Transform transform, Vector3 to, float duration, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(new Tween(Kind.Vector3, transform.LocalScale, to, duration, ease, () => transform.LocalScale, null, null,
            s => transform.LocalScale = s, transform.GameObject));
    }

    /// <summary>Slides an interface rectangle's anchored position from wherever it is when the tween starts.</summary>
    public static Tween MoveAnchored(RectTransform rect, Vector2 to, float duration, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Start(new Tween(Kind.Vector2, new Vector3(rect.AnchoredPosition, 0f), new Vector3(to, 0f), duration, ease,
            () => new Vector3(rect.AnchoredPosition, 0f), null, p => rect.AnchoredPosition = p, null, rect));
    }

    /// <summary>Moves any value read by <paramref name="getter"/> when the tween starts.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, Ease ease = Ease.Linear, EngineObject? link = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Start(new Tween(Kind.Vector3, getter(), to, duration, ease, getter, null, null, setter, link));
    }

    private static Tween Start(Tween t)
    {
        EngineContext.Require.GetService<TweenSystem>().Add(t);
        return t;
    }

    // ---- handle ----

    /// <summary>Waits this many seconds before moving (the start value is read when the wait is over).</summary>
    public Tween Delay(float seconds)
    {
        DelaySeconds = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Called once, after the target value has been written.</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetIgnoreTimeScale(bool ignore)
    {
        IgnoreTimeScale = ignore;
        return this;
    }

    public Tween SetLink(EngineObject? owner)
    {
        Link = owner;
        return this;
    }

    /// <summary>Stops where it is; the completion call does not run.</summary>
    public void Cancel()
    {
        if (!IsRunning) return;
        IsRunning = false;
        IsCancelled = true;
    }

    /// <summary>Jumps to the target value and completes now.</summary>
    public void Complete()
    {
        if (!IsRunning) return;
        Write(_to);
        Finish();
    }

    // ---- stepping (the tween system) ----

    /// <summary>Advances by the frame's time; false once it has stopped.</summary>
    internal bool Step(float unscaledDt, float scaledDt)
    {
        if (!IsRunning) return false;
        if (Link is { IsRemoved: true }) { Cancel(); return false; }
        _elapsed += IgnoreTimeScale ? unscaledDt : scaledDt;
        if (_elapsed < DelaySeconds) return true;
        if (!_started)
        {
            _started = true;
            if (_startValue != null) _from = _startValue();
        }
        float run = _elapsed - DelaySeconds;
        if (run >= Duration)
        {
            Write(_to);
            Finish();
            return false;
        }
        float k = Easing.Evaluate(Ease, run / Duration);
        Write(_from + (_to - _from) * k);
        return IsRunning;
    }

    private void Finish()
    {
        if (!IsRunning) return;
        IsRunning = false;
        IsComplete = true;
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }

    private void Write(Vector3 v)
    {
        switch (_kind)
        {
            case Kind.Float: _setFloat!(v.X); break;
            case Kind.Vector2: _setVector2!(new Vector2(v.X, v.Y)); break;
            default: _setVector3!(v); break;
        }
    }

    /// <summary>Kept across a scene load when tied to an object under a root kept across loads (only roots carry
    /// the mark; their children go with them).</summary>
    internal bool SurvivesSceneLoad => Link switch
    {
        GameObject go => go.Transform.Root.GameObject.SurvivesSceneLoads,
        Component c => c.Transform.Root.GameObject.SurvivesSceneLoads,
        _ => false,
    };
}
