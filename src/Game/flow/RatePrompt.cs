using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Game.Ads;

namespace Ironshift.Game.Flow;

/// <summary>
/// The rate-the-game prompt of the gameplay scene. Two ways in:
/// <list type="bullet">
/// <item><see cref="Show"/>, around a failure (the robot's death): rating leads to <see cref="GameManager.OnRated"/>,
/// later to <see cref="GameManager.OnLater"/>, both into the failure dialog.</item>
/// <item><see cref="ShowInsteadOf"/>, from the mission manager's rate step ("OnSuccessRate"), which stands in for a
/// plain step ("OnSuccess" or "ShowAltAdds"): rating opens the store page and records it, later counts one more
/// decline, and either way the plain step runs, so the player goes on where the prompt stepped in.</item>
/// </list>
/// Both freeze the game through the dialogs controller's rate dialog and put up the panel.
/// </summary>
public class RatePrompt : Behaviour
{
    [LiveOrNull]
    private static RatePrompt? _current { get => InstanceSlot<RatePrompt>.Value; set => InstanceSlot<RatePrompt>.Value = value; }

    public GameObject? Panel;

    private string? _insteadOf;

    /// <summary>The prompt of the current scene, if it has one.</summary>
    [LiveOrNull]
    public static RatePrompt? Current => _current;

    /// <summary>True while the prompt's panel is up.</summary>
    public bool IsOpen => Panel != null && Panel.ActiveSelf;

    /// <summary>The plain step the open prompt stands in for, or null on the failure side.</summary>
    public string? StandsInFor => _insteadOf;

    protected override void Awake() => _current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }

    /// <summary>The failure-side prompt. Once the mission's end dialog is up it is not put over it: its answers only
    /// lead to that dialog.</summary>
    public void Show()
    {
        if (FlyingGameDialogs.instance is { diaCalled: true }) return;
        _insteadOf = null;
        Open();
    }

    /// <summary>The prompt in place of the mission manager's plain step <paramref name="plainStep"/>.</summary>
    public void ShowInsteadOf(string plainStep)
    {
        _insteadOf = plainStep;
        Open();
    }

    private void Open()
    {
        FlyingGameDialogs.instance?.Dia_Rate();
        if (Panel != null) Panel.SetActive(true);
    }

    [FixedName]
    public void Rate()
    {
        Close();
        var manager = GameManager.instance;
        if (manager == null) return;
        if (_insteadOf == null) { manager.OnRated(); return; }
        FlyingGameDialogs.rateUsFlag = true;
        Prefs.SetInt(ProgressKeys.Rated, 1);
        QoraAds.Instance?.RateUs();
        GoOn(manager);
    }

    [FixedName]
    public void Later()
    {
        Close();
        var manager = GameManager.instance;
        if (manager == null) return;
        if (_insteadOf == null) { manager.OnLater(); return; }
        Prefs.SetInt(ProgressKeys.RateSeen, Saturating.Add(Prefs.GetInt(ProgressKeys.RateSeen, 0), 1));
        GoOn(manager);
    }

    private void Close()
    {
        if (Panel != null) Panel.SetActive(false);
    }

    /// <summary>Runs the plain step the prompt stood in for; back in play for the alternative-ad cycle.</summary>
    private void GoOn(GameManager manager)
    {
        var step = _insteadOf;
        _insteadOf = null;
        if (step == nameof(GameManager.OnSuccess)) { manager.OnSuccess(); return; }
        manager.ShowAltAdds();
        var dialogs = FlyingGameDialogs.instance;
        if (dialogs != null && (dialogs.diaCalled || FlyingGameDialogs.isGameOver)) return;
        Time.TimeScale = 1f;
        if (dialogs != null)
        {
            dialogs.ShowUI();
            if (dialogs.mobileControls != null) dialogs.mobileControls.SetActive(true);
        }
    }
}
