using Ironshift.Engine.Core;
using Ironshift.Engine.Tweening;

namespace Ironshift.Game.Dressing;

/// <summary>When it wakes, plays the scale tween on its own object (by enabling it).</summary>
[FixedName]
public class Script_For_Tween : Behaviour
{
    protected override void Awake()
    {
        var tween = GetComponent<ScaleTween>();
        if (tween != null) tween.Enabled = true;
    }
}
