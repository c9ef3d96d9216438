using Ironshift.Engine.Core;

namespace Ironshift.Game.Flow;

/// <summary>
/// The question a close from outside asks while a mission is at stake (the window's close button, alt+F4): the
/// mission pauses through its own pause and the question comes up over the pause dialog. QUIT ends the game as
/// the main menu's EXIT does; KEEP PLAYING puts the question away and leaves the mission paused, to be resumed
/// from the pause dialog. Once the mission's own dialog is up (won or lost) nothing is at stake and a close quits.
/// </summary>
public class QuitQuestion : Behaviour
{
    public GameObject? Panel;

    private Func<bool>? _guard;

    /// <summary>True while a started mission has neither been won nor lost.</summary>
    public static bool MissionAtStake
    {
        get
        {
            var manager = GameManager.instance;
            var dialogs = FlyingGameDialogs.instance;
            return manager != null && manager.GamePlayed && dialogs != null && !dialogs.diaCalled;
        }
    }

    protected override void OnEnable()
    {
        _guard = AskOnClose;
        EngineContext.Require.Application.CloseGuard = _guard;
    }

    protected override void OnDisable()
    {
        var application = EngineContext.Current?.Application;
        if (application != null && ReferenceEquals(application.CloseGuard, _guard)) application.CloseGuard = null;
        if (Panel != null) Panel.SetActive(false);
    }

    private bool AskOnClose()
    {
        if (!MissionAtStake || Panel == null) return false;
        var manager = GameManager.instance!;
        var dialogs = FlyingGameDialogs.instance!;
        if (dialogs.pausedPanel == null || !dialogs.pausedPanel.ActiveSelf) manager.OnTapPause();
        Panel.SetActive(true);
        return true;
    }

    /// <summary>QUIT: the game ends now.</summary>
    [FixedName]
    public void QuitNow()
    {
        Log.Info("Quit during a mission: the player confirmed");
        Application.Quit();
    }

    /// <summary>KEEP PLAYING: back to the paused mission; the next close asks again.</summary>
    [FixedName]
    public void KeepPlaying()
    {
        if (Panel != null) Panel.SetActive(false);
        EngineContext.Require.Application.CloseQuestionAnswered();
    }
}
