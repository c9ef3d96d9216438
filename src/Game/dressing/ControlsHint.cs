using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Dressing;

/// <summary>
/// The one-line hint under the play view: the keys of the form the machine is in, told by which on-screen panel
/// is up (the flying sticks or the land button: helicopter; the driving panel: vehicle; else on foot). The texts
/// are worded once from the controls table (<see cref="ControlPrompts"/>); <see cref="Refresh"/> words them again
/// after a change of bindings, which happens by itself when the player rebinds. The hint names the pad's buttons
/// while the player is on the gamepad and the keys otherwise. While the machine transforms it says so instead.
/// </summary>
public class ControlsHint : Behaviour
{
    public Text? Label;
    public GameObject? DrivingPanel;
    public GameObject? FlyingPanel;
    public GameObject? LandButton;

    /// <summary>The machine's form keys: while they report a transformation under way, the hint says so.</summary>
    public Ironshift.Game.Vehicle.MachineKeys? Keys;

    public const string Transforming = "Transforming...";

    // Three forms, keyboard then gamepad, then the transformation's, keyboard then gamepad.
    private readonly string[] _texts = new string[8];
    private int _shown = -1;
    private int _version = -1;
    private Ironshift.Engine.Input.InputBindings? _table;

    public MachineForm Form =>
        FlyingPanel != null && FlyingPanel.ActiveSelf || LandButton != null && LandButton.ActiveSelf ? MachineForm.Helicopter
        : DrivingPanel != null && DrivingPanel.ActiveSelf ? MachineForm.Vehicle
        : MachineForm.Robot;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var ctx = EngineContext.Require;
        var table = ctx.Bindings;
        for (int i = 0; i < 3; i++)
        {
            _texts[i] = ControlPrompts.Hint(table, (MachineForm)i);
            _texts[i + 3] = ControlPrompts.Hint(table, (MachineForm)i, gamepad: true);
        }
        _texts[6] = ControlPrompts.TransformingHint(table, Transforming);
        _texts[7] = ControlPrompts.TransformingHint(table, Transforming, gamepad: true);
        _table = table;
        _version = Ironshift.Game.Platform.ControlsRebinding.Of(ctx).Version;
        _shown = -1;
        Show();
    }

    protected override void LateUpdate()
    {
        var ctx = EngineContext.Require;
        if (!ReferenceEquals(ctx.Bindings, _table) || Ironshift.Game.Platform.ControlsRebinding.Of(ctx).Version != _version) Refresh();
        else Show();
    }

    private void Show()
    {
        if (Label == null || _texts[0] == null) return;
        var input = EngineContext.Require.Input;
        bool pad = input.LastDevice == Ironshift.Engine.Input.InputDevice.Gamepad && input.GamepadConnected;
        bool morphing = Keys != null && Keys.State == Ironshift.Game.Vehicle.MachineState.Morphing;
        int index = morphing ? 6 + (pad ? 1 : 0) : (int)Form + (pad ? 3 : 0);
        if (_shown == index) return;
        _shown = index;
        Label.Value = _texts[index];
    }
}
