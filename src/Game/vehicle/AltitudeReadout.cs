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
    /// <summary>Every reading the label can show, made once: a climb to a height not seen before costs no string.</summary>
    private static readonly string[] Texts = MakeTexts(400);

    private static string[] MakeTexts(int highest)
    {
        var texts = new string[highest + 1];
        for (int m = 0; m <= highest; m++) texts[m] = "ALT " + m + " m";
        return texts;
    }

    protected override void LateUpdate()
    {
        if (Label == null || Rig == null || !Rig.ActiveInHierarchy) return;
        int metres = Math.Clamp((int)MathF.Round(GroundBelow.Height(Rig.Transform.Position, GroundMask)), 0, Texts.Length - 1);
        if (metres == _shown) return;
        _shown = metres;
        Label.Value = Texts[metres];
    }
}
