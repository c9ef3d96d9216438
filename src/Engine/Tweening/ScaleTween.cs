using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Engine.Tweening;

public enum TweenLoop
{
    /// <summary>Plays once and stays at <see cref="ScaleTween.To"/>.</summary>
    Once,
    /// <summary>Starts over from <see cref="ScaleTween.From"/> after each pass.</summary>
    Loop,
    /// <summary>Goes back and forth between the two scales.</summary>
    PingPong,
}

/// <summary>
/// Scales its object from <see cref="From"/> to <see cref="To"/>. It plays from the start each time it is enabled
/// (or its object activated), after <see cref="Delay"/>, on unscaled time unless <see cref="IgnoreTimeScale"/> is cleared.
/// </summary>
public sealed class ScaleTween : Behaviour
{
    private float _elapsed;
    private bool _playing;

    public Vector3 From = Vector3.Zero;
    public Vector3 To = Vector3.One;
    public float Duration = 0.5f;
    public Ease Ease = Ease.OutBack;
    public TweenLoop Loop = TweenLoop.Once;
    public float Delay;
    public bool IgnoreTimeScale = true;

    public bool IsPlaying => _playing && IsActiveAndEnabled;

    protected internal override void OnEnable() => Restart();

    protected internal override void OnDisable() => _playing = false;

    /// <summary>Plays again from <see cref="From"/>.</summary>
    public void Restart()
    {
        _elapsed = 0f;
        _playing = true;
        Transform.LocalScale = From;
    }

    protected internal override void Update()
    {
        if (!_playing) return;
        float dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        _elapsed += dt;
        float run = _elapsed - MathF.Max(0f, Delay);
        if (run < 0f) return;
        float duration = Duration > 0f && float.IsFinite(Duration) ? Duration : 0f;
        if (run >= duration && Loop == TweenLoop.Once || duration == 0f)
        {
            Transform.LocalScale = To;
            _playing = false;
            return;
        }
        float passes = run / duration;
        int pass = (int)MathF.Floor(passes);
        float t = passes - pass;
        bool backwards = Loop == TweenLoop.PingPong && (pass & 1) == 1;
        float k = Easing.Evaluate(Ease, backwards ? 1f - t : t);
        Transform.LocalScale = Vector3.Lerp(From, To, k);
    }
}
