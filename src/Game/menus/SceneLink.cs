using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Menus;

/// <summary>A button's way to a scene by name (the main menu's way to the gun shop), with a click.</summary>
public class SceneLink : Behaviour
{
    public string Scene = "";
    public AudioClip? ClickSound;

    [FixedName]
    public void Load()
    {
        // An interface sound: the scene change below does not cut it.
        Sound.InterfaceSound.Play(ClickSound);
        SceneManager.LoadScene(Scene);
    }
}
