using Ironshift.Engine.Core;

namespace Ironshift.Game.Flow;

/// <summary>
/// Shows the on-screen controls only while the mission runs: not behind the intro's mission panel, and not
/// while a dialog or the pause screen holds the game still. The control layer around it is shown and hidden by
/// the mission flow; this only keeps the button from showing through the dialogs.
/// </summary>
public class ShownWhilePlaying : Behaviour
{
    public GameObject? Target;
    public GameObject? IntroCamera;

    protected override void LateUpdate()
    {
        if (Target == null) return;
        bool show = Time.TimeScale > 0f && (IntroCamera == null || !IntroCamera.ActiveSelf);
        if (Target.ActiveSelf != show) Target.SetActive(show);
    }
}
