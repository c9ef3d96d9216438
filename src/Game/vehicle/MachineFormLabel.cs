/*
 * Each late update polls the form from the machine's keys, compares it with the last one written,
 * and on a difference maps it to a fixed caption for the text.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Vehicle;

/// <summary>Names the form the machine is in on the HUD's form label, rewritten only when the form changes.</summary>
public sealed class MachineFormLabel : Behaviour
{
    public Ironshift.Game.Vehicle.MachineKeys? Keys;
    public Text? Label;

    public const string Robot = "ROBOT  ON FOOT", Morphing = "TRANSFORMING", Vehicle = "VEHICLE", Air = "HELICOPTER";

    /// <summary>
    /// Minus one matches no form, so the first pass writes the label even for Robot, whose value is
    /// 0.
    /// </summary>
    private Ironshift.Game.Vehicle.MachineState _shown = (Ironshift.Game.Vehicle.MachineState)(-1);

    protected override void LateUpdate()
    {
        // Returning before the state is recorded means the caption is still written once both
        // references are set.
        if (Keys == null || Label == null) return;
        var state = Keys.State;
        if (state == _shown) return;
        _shown = state;
        Label.Value = state switch
        {
            Ironshift.Game.Vehicle.MachineState.Morphing => Morphing,
            Ironshift.Game.Vehicle.MachineState.Vehicle => Vehicle,
            Ironshift.Game.Vehicle.MachineState.Air => Air,
            _ => Robot,
        };
    }
}
