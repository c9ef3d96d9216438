using System.Collections;
using Ironshift.Engine.Core;
using Ironshift.Engine.Scheduling;

namespace Ironshift.Game.Ads;

/// <summary>Turns its own object into an icon-ad frame while the object is active, refreshing the icon every
/// 8.5 seconds of game time (8 shown, half a second away).</summary>
[FixedName]
public class QoraIconAd : Behaviour
{
    public int sceneIndex;

    public const float ShownSeconds = 8f, GapSeconds = 0.5f;

    private static readonly WaitForSeconds Shown = new(ShownSeconds), Gap = new(GapSeconds);

    protected override void OnEnable()
    {
        QoraAds.Instance?.ShowAdIcon(GameObject, sceneIndex);
        StartCoroutine(Refresh());
    }

    protected override void OnDisable()
    {
        QoraAds.Instance?.HideAdIcon(GameObject, sceneIndex);
        StopAllCoroutines();
    }

    protected override void OnDestroy() => QoraAds.Instance?.HideAdIcon(GameObject, sceneIndex);

    private IEnumerator Refresh()
    {
        yield return Shown;
        QoraAds.Instance?.HideAdIcon(GameObject, sceneIndex);
        yield return Gap;
        QoraAds.Instance?.ShowAdIcon(GameObject, sceneIndex);
        StartCoroutine(Refresh());
    }
}
