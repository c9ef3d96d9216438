using Ironshift.Game.Platform.Controls;

namespace Ironshift.Game.Combat;

/// <summary>The player's fire and weapon buttons as the combat classes read them: keys, pad and the on-screen
/// buttons registered under the same name.</summary>
internal static class FireInput
{
    public static bool Held(string button) => OnScreenInput.GetButton(button);
}
