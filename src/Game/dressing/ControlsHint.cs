using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Dressing;

/// <summary>
/// The one-line hint under the play view: the keys of the form the machine is in, told by which on-screen panel
/// is up (the flying sticks or the land button: helicopter; the driving panel: vehicle; else on foot). The texts
/// are worded once from the controls table (<see cref="ControlPrompts"/>); <see cref="Refresh"/> words them again
/// after a change of bindings.
/// </summary>
public class ControlsHint : Behaviour
{
    public Text? Label;
    public GameObject? DrivingPanel;
    public GameObject? FlyingPanel;
    public GameObject? LandButton;

    private readonly string[] _texts = new string[3];
    private MachineForm? _shown;

    public MachineForm Form =>
        FlyingPanel != null && FlyingPanel.ActiveSelf || LandButton != null && LandButton.ActiveSelf ? MachineForm.Helicopter
        : DrivingPanel != null && DrivingPanel.ActiveSelf ? MachineForm.Vehicle
        : MachineForm.Robot;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var table = EngineContext.Require.Bindings;
        for (int i = 0; i < _texts.Length; i++) _texts[i] = ControlPrompts.Hint(table, (MachineForm)i);
        _shown = null;
        Show();
    }

    protected override void LateUpdate() => Show();

    private void Show()
    {
        if (Label == null || _texts[0] == null) return;
        var form = Form;
        if (_shown == form) return;
        _shown = form;
        Label.Value = _texts[(int)form];
    }
}
