using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Game.Platform;

namespace Ironshift.Game.Flow;

/// <summary>
/// The desktop's ways into the pause: the pause key (Esc, pad Start) pauses while playing and resumes from the pause
/// screen; the window losing focus or being minimised, and the controls sheet opening, pause the mission too. All
/// go through the mission's own pause, so each is reported as a pause. The sheet gives back what it took: put away
/// while the pause it made is still up as it left it, the mission runs on; opened over a pause, it leaves the pause.
/// </summary>
public class HudKeys : Behaviour
{
    public GameObject? PauseButton;
    public GameObject? PausedPanel;

    private bool _hadFocus = true;
    private Ironshift.Game.Dressing.HelpOverlay? _help;
    private bool _helpWasShown, _helpLooked, _helpPaused;

    protected override void Update()
    {
        var manager = GameManager.instance;
        if (manager == null) return;
        // The pause button shows exactly while a mission runs with no dialog open.
        bool playing = SceneObjects.IsActive(PauseButton);

        bool focus = Application.IsFocused;
        if (_hadFocus && !focus && playing)
        {
            Log.Info("Window lost focus: the mission pauses");
            manager.OnTapPause();
            playing = false;
        }
        _hadFocus = focus;

        if (!_helpLooked)
        {
            _help = EngineObject.FindObjectOfType<Ironshift.Game.Dressing.HelpOverlay>(includeInactive: true);
            _helpLooked = true;
        }
        bool helpShown = _help != null && _help.IsShown;
        if (helpShown && !_helpWasShown && playing)
        {
            manager.OnTapPause();
            playing = false;
            _helpPaused = true;
        }
        else if (!helpShown && _helpWasShown && _helpPaused)
        {
            _helpPaused = false;
            // Only the pause the sheet made, and only if nothing took its place meanwhile (a result, a break).
            if (SceneObjects.IsActive(PausedPanel)) manager.OnTapResume();
        }
        _helpWasShown = helpShown;

        // The settings screen over the pause dialog takes Esc for itself (back, or cancelling a rebinding).
        if (!Keyboard.GetButtonDown(GameBindings.Pause) || Ironshift.Game.Menus.SettingsScreen.HasEscape) return;
        // The Esc that puts the controls sheet away leaves the pause dialog under it as it is.
        if (_help != null && _help.TakesEscape) return;
        if (SceneObjects.IsActive(PausedPanel)) manager.OnTapResume();
        else if (playing) manager.OnTapPause();
    }
}
