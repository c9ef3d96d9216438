using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Dressing;

/// <summary>Keeps one marker over each mission target (tagged "Enemy") that is in the scene, up to
/// <see cref="Capacity"/>; spare markers hide. Reads the tag index, so it walks no tree and allocates nothing.</summary>
public class TargetMarkers : Behaviour
{
    public const int Capacity = 16;
    public const float Height = 5.5f;

    public List<GameObject> Markers = new();
    private readonly Ironshift.Game.Platform.TaggedObjects _targets = new(EnemyBuilder.EnemyTag);

    protected override void LateUpdate()
    {
        var found = _targets.Refresh();
        int shown = 0;
        for (int i = 0; i < found.Count && shown < Markers.Count; i++)
        {
            var target = found[i];
            if (target == null) continue;
            var m = Markers[shown++];
            m.Transform.Position = target.Transform.Position + new Vector3(0f, Height, 0f);
            if (!m.ActiveSelf) m.SetActive(true);
        }
        for (int i = shown; i < Markers.Count; i++)
            if (Markers[i].ActiveSelf) Markers[i].SetActive(false);
    }
}
