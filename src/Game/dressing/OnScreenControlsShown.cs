using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Engine.UI;
using Ironshift.Game.Platform;

namespace Ironshift.Game.Dressing;

/// <summary>
/// Shows or hides the on-screen sticks and buttons as a group by the player's setting: "always", "never", or
/// "auto": hidden while the game is played with the keys, mouse or pad, shown while the player holds the key that
/// frees the pointer (<see cref="RevealKey"/>) to reach them. Hidden, they are neither drawn nor under the pointer,
/// but every panel keeps running its own show and hide rules underneath, so they come back as they should be.
/// </summary>
public sealed class OnScreenControlsShown : Behaviour
{
    /// <summary>The canvas that groups the on-screen controls.</summary>
    public Canvas? Group;

    /// <summary>Held in auto mode to show the controls (the same key frees the pointer in play).</summary>
    public KeyCode RevealKey = KeyCode.LeftAlt;

    /// <summary>Whether the controls show this frame.</summary>
    public bool Shown => Group != null && Group.Enabled;

    protected override void LateUpdate()
    {
        if (Group == null) return;
        var settings = EngineContext.Require.TryGetService<GameSettings>();
        var mode = settings?.OnScreenControls ?? OnScreenControlsMode.Auto;
        bool show = mode switch
        {
            OnScreenControlsMode.Always => true,
            OnScreenControlsMode.Never => false,
            _ => Keyboard.GetKey(RevealKey),
        };
        if (Group.Enabled != show) Group.Enabled = show;
    }
}
