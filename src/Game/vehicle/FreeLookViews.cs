using Ironshift.Engine.Cameras;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// The cameras carried by the free-look rig draw only while the rig is switched on and no camera that overrides it
/// (the transformation camera) is shown, so a parked rig never draws behind the view that replaced it.
/// </summary>
public sealed class FreeLookViews : Behaviour
{
    public FreeLookCam? Rig;
    public List<Camera> Views = new();
    public GameObject? OverriddenBy;

    protected override void LateUpdate()
    {
        bool on = Rig != null && Rig.Enabled && (OverriddenBy == null || !OverriddenBy.ActiveInHierarchy);
        for (int i = 0; i < Views.Count; i++)
            if (Views[i].Enabled != on) Views[i].Enabled = on;
    }
}
