using Ironshift.Engine.Core;
using Ironshift.Engine.Input;

namespace Ironshift.Game.Menus;

/// <summary>The pad's left and right on the machine screen step through the machines, like the arrow keys.</summary>
public class ShowroomPadInput : Behaviour
{
    public FlyingMonster_Selection? Screen;
    private int _held;

    protected override void Update()
    {
        if (Screen == null) return;
        var input = EngineContext.Require.Input;
        if (input.GetGamepadButtonDown(GamepadButton.DpadRight)) Screen.ShowNext();
        else if (input.GetGamepadButtonDown(GamepadButton.DpadLeft)) Screen.ShowPrevious();
        float x = input.GamepadConnected ? input.GetGamepadAxis(GamepadAxis.LeftX) : 0f;
        int now = x > 0.5f ? 1 : x < -0.5f ? -1 : 0;
        if (now != _held && now != 0)
        {
            if (now > 0) Screen.ShowNext();
            else Screen.ShowPrevious();
        }
        _held = now;
    }
}
