using Ironshift.Engine.Core;

namespace Ironshift.Game.Vehicle;

/// <summary>Shows <see cref="Target"/> exactly while <see cref="Source"/> is shown in the scene.</summary>
public sealed class VisibleWith : Behaviour
{
    public GameObject? Target, Source;

    protected override void LateUpdate()
    {
        if (Target == null) return;
        bool on = Source != null && Source.ActiveInHierarchy;
        if (Target.ActiveSelf != on) Target.SetActive(on);
    }
}
