using Ironshift.Engine.Input;

namespace Ironshift.Game.Combat;

/// <summary>The player's fire and weapon buttons as the combat classes read them.</summary>
internal static class FireInput
{
    public static bool Held(string button) => Keyboard.GetButton(button);
}
