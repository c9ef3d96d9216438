using Ironshift.Engine.Cameras;
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Game.Dressing;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// Mouse look for the robot's free-look rig, and the one place that decides whether the window holds the pointer.
/// The rule: the pointer is held only in play — the mission runs on foot or in the air and nothing on screen wants
/// clicks. Whenever the game stands still (a dialog, the pause screen, the mission panel before play), anything
/// covers the window and takes the pointer (every dialog, panel, break and full-window ad, see
/// <see cref="Ironshift.Engine.UI.UiSystem.CoversWindow"/>), the controls sheet is up, the machine is in its vehicle
/// form, or Left Alt is held (to reach the on-screen buttons), the pointer is free and visible and the rig turns only
/// while the right button is held. In the air the pointer is held the same way and the mouse turns the machine
/// (<see cref="FlightLook"/>). The keys and the right stick turn the rig either way.
/// </summary>
public sealed class MouseLook : Behaviour
{
    public FreeLookCam? Rig;

    /// <summary>The flying rig: in the air the pointer is held too, and the mouse turns the machine.</summary>
    public GameObject? Flight;

    /// <summary>The camera that shows before play starts; while it is up the pointer stays free.</summary>
    public GameObject? IntroCamera;

    /// <summary>Held to free the pointer during play.</summary>
    public KeyCode FreeKey = KeyCode.LeftAlt;

    private HelpOverlay? _help;
    private bool _lookedForHelp;

    public bool Captured { get; private set; }

    protected override void Update()
    {
        if (!_lookedForHelp) { _help = FindObjectOfType<HelpOverlay>(includeInactive: true); _lookedForHelp = true; }
        var input = EngineContext.Require.Input;
        var rig = Rig;
        bool flying = Flight != null && Flight.ActiveInHierarchy;
        bool capture = ((rig != null && rig.IsActiveAndEnabled) || flying) && Time.TimeScale > 0f
            && (IntroCamera == null || !IntroCamera.ActiveSelf)
            && (_help == null || !_help.IsShown)
            && !Ironshift.Engine.UI.UiSystem.Of(EngineContext.Require).CoversWindow
            && !input.GetKey(FreeKey);
        Captured = capture;
        input.CursorLocked = capture;
        if (rig != null) rig.MouseButton = capture ? -1 : 1;
    }

    protected override void OnDisable()
    {
        Captured = false;
        EngineContext.Current?.Input.CursorLocked = false;
    }
}
