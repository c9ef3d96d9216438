using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Tweening;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Dressing;

/// <summary>
/// Slides an interface panel in from <see cref="Offset"/> to where the layout put it, each time it is shown. It runs
/// on unscaled time, so dialogs that freeze the game still arrive, and it always ends exactly on the laid-out place;
/// hidden part way, the panel is put back there at once.
/// </summary>
public class SlideInOnEnable : Behaviour
{
    /// <summary>Where the slide starts, in canvas units from the laid-out position.</summary>
    public Vector2 Offset = new(0f, -160f);

    public float Duration = 0.35f;
    public Ease Ease = Ease.InOutCirc;

    private RectTransform? _rect;
    private Vector2 _home;
    private bool _hasHome;
    private Tween? _tween;

    /// <summary>The position the panel slides to (the one it had when first shown).</summary>
    public Vector2 LaidOutPosition => _hasHome ? _home : _rect.OrNull()?.AnchoredPosition ?? Vector2.Zero;

    public bool IsSliding => _tween is { IsRunning: true };

    protected override void OnEnable()
    {
        _rect = _rect.OrNull() ?? GetComponent<RectTransform>();
        if (_rect == null)
        {
            Log.Warning($"SlideInOnEnable on \"{Name}\" needs a RectTransform to move");
            return;
        }
        if (!_hasHome) { _home = _rect.AnchoredPosition; _hasHome = true; }
        _tween?.Cancel();
        _rect.AnchoredPosition = _home + Offset;
        _tween = Tween.MoveAnchored(_rect, _home, Duration, Ease).SetLink(this);
    }

    protected override void OnDisable()
    {
        _tween?.Cancel();
        _tween = null;
        if (_rect != null && _hasHome) _rect.AnchoredPosition = _home;
    }
}
