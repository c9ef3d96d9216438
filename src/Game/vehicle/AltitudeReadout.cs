using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Vehicle;

/// <summary>The flying rig's height above the ground (or roof) under it in whole metres, rewritten only when it changes.</summary>
public sealed class AltitudeReadout : Behaviour
{
    public Text? Label;
    public GameObject? Rig;

    /// <summary>What counts as the ground under the rig.</summary>
    public int GroundMask = Ironshift.Engine.Physics.Physics.DefaultRaycastLayers;
    private int _shown = int.MinValue;
    private readonly string[] _texts = new string[401];

    protected override void LateUpdate()
    {
        if (Label == null || Rig == null || !Rig.ActiveInHierarchy) return;
        int metres = Math.Clamp((int)MathF.Round(GroundBelow.Height(Rig.Transform.Position, GroundMask)), 0, _texts.Length - 1);
        if (metres == _shown) return;
        _shown = metres;
        Label.Value = _texts[metres] ??= "ALT " + metres + " m";
    }
}
