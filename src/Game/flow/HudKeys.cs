using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Game.Platform;

namespace Ironshift.Game.Flow;

/// <summary>The keyboard's pause key (Esc, pad Start): pauses while playing and resumes from the pause screen.</summary>
public class HudKeys : Behaviour
{
    public GameObject? PauseButton;
    public GameObject? PausedPanel;

    protected override void Update()
    {
        if (!Keyboard.GetButtonDown(GameBindings.Pause)) return;
        var manager = GameManager.instance;
        if (manager == null) return;
        if (SceneObjects.IsActive(PausedPanel)) manager.OnTapResume();
        else if (SceneObjects.IsActive(PauseButton)) manager.OnTapPause();
    }
}
