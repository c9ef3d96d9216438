using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Engine.UI;
using Ironshift.Game.Platform;

namespace Ironshift.Game.Dressing;

/// <summary>
/// The small key or pad-button name on an on-screen button: the input actually bound to the button's action, for the
/// device the player used last. It words itself again when the player rebinds or changes device.
/// </summary>
public class BoundInputBadge : Behaviour
{
    public string InputName = "";
    public Text? Label;

    private int _version = -1;
    private InputDevice _device;
    private bool _shownPad;

    protected override void LateUpdate()
    {
        if (Label == null) return;
        var ctx = EngineContext.Require;
        var rebinding = ControlsRebinding.Of(ctx);
        bool pad = ctx.Input.LastDevice == InputDevice.Gamepad && ctx.Input.GamepadConnected;
        if (rebinding.Version == _version && pad == _shownPad && _device == ctx.Input.LastDevice) return;
        _version = rebinding.Version;
        _shownPad = pad;
        _device = ctx.Input.LastDevice;
        var inputs = rebinding.InputsOf(new BindingSlot(InputName, pad ? InputDevice.Gamepad : InputDevice.KeyboardMouse, 0));
        Label.Value = inputs.Count > 0 ? ControlsRebinding.InputName(inputs[0]) : "";
    }
}
