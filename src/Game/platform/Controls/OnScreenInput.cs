using Ironshift.Engine.Core;
using Ironshift.Engine.Input;

namespace Ironshift.Game.Platform.Controls;

/// <summary>
/// Named axes and buttons as the game reads them: the engine's named values (keyboard, mouse, gamepad and
/// input scripts, through the controls table) combined with the on-screen sticks and buttons shown under the
/// same name. For an axis the larger magnitude wins; a button is held if either holds it. Keyboard and gamepad
/// keep working whatever the on-screen panel shows.
/// </summary>
public static class OnScreenInput
{
    /// <summary>-1 to 1, 0 at rest.</summary>
    public static float GetAxis(string name)
    {
        float device = Keyboard.GetAxis(name);
        float screen = OnScreenControls.Current.Axis(name);
        return MathF.Abs(screen) > MathF.Abs(device) ? screen : device;
    }

    public static bool GetButton(string name) => Keyboard.GetButton(name) || OnScreenControls.Current.Held(name);

    /// <summary>True in the one frame a press is reported.</summary>
    public static bool GetButtonDown(string name) => Keyboard.GetButtonDown(name) || OnScreenControls.Current.Down(name);

    /// <summary>True in the one frame a release is reported.</summary>
    public static bool GetButtonUp(string name) => Keyboard.GetButtonUp(name) || OnScreenControls.Current.Up(name);
}
