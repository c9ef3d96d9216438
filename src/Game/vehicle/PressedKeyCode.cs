using Ironshift.Engine.Core;
namespace Ironshift.Game.Vehicle;

/// <summary>The flight commands the control panel hands the helicopter each physics step.</summary>
[FixedName]
public enum PressedKeyCode
{
    SpeedUpPressed = 0,
    SpeedDownPressed = 1,
    ForwardPressed = 2,
    BackPressed = 3,
    LeftPressed = 4,
    RightPressed = 5,
    TurnLeftPressed = 6,
    TurnRightPressed = 7,
}
