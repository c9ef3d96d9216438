using Ironshift.Engine.Core;
using Ironshift.Game.Platform.Enemies;

namespace Ironshift.Game.Combat;

/// <summary>Sits on a robot enemy's animated model and passes the end of its transformation (an animation
/// event) on to the transforming-robot AI that drives it.</summary>
[FixedName]
public class TransformableAI : Behaviour
{
    public TransformingRobotAI? RoboParent;

    public void TransformationComplete()
    {
        if (RoboParent != null) RoboParent.TransformationComplete();
    }
}
