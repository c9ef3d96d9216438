using Ironshift.Engine.Core;

namespace Ironshift.Game.Dressing;

/// <summary>Keeps its object facing <see cref="LookAtTransform"/> every frame; without one it keeps its rotation.</summary>
[FixedName]
public class SciFiCity_LookAt : Behaviour
{
    public Transform? myTransform;
    public Transform? LookAtTransform;

    protected override void Start() => myTransform = Transform;

    protected override void Update()
    {
        if (myTransform == null || LookAtTransform == null) return;
        myTransform.LookAt(LookAtTransform.Position);
    }
}
