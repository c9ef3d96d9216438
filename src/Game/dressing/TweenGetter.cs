using Ironshift.Engine.Core;
using Ironshift.Engine.Tweening;

namespace Ironshift.Game.Dressing;

/// <summary>When it starts, plays the scale tween of the scene object named "Play" (by enabling it).</summary>
[FixedName]
public class TweenGetter : Behaviour
{
    public const string TargetName = "Play";

    protected override void Start()
    {
        var tween = GameObject.Find(TargetName)?.GetComponent<ScaleTween>();
        if (tween == null)
        {
            Log.Warning($"TweenGetter on \"{Name}\": no active object \"{TargetName}\" with a scale tween");
            return;
        }
        tween.Enabled = true;
    }
}
