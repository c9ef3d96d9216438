using Ironshift.Engine.Core;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// Carries the robot's kick and hand volumes: each is an object of its own, at the top of its hierarchy, kept at its
/// limb (the kicking foot, the hand) and turned the way the robot faces, so "the root's forward" of a kick or a throw
/// is the robot's facing. The volumes are shown with the robot and put away with it.
/// </summary>
public sealed class RobotVolumes : Behaviour
{
    public List<GameObject> Volumes = new();
    public List<Transform> Limbs = new();

    public void Add(GameObject volume, Transform limb)
    {
        Volumes.Add(volume);
        Limbs.Add(limb);
    }

    protected override void OnEnable() => Show(true);

    protected override void OnDisable() => Show(false);

    private void Show(bool on)
    {
        for (int i = 0; i < Volumes.Count; i++)
        {
            var v = Volumes[i];
            if (v == null || v.ActiveSelf == on) continue;
            if (on) Place(i);
            v.SetActive(on);
        }
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < Volumes.Count; i++) Place(i);
    }

    private void Place(int i)
    {
        var v = Volumes[i];
        var limb = Limbs[i];
        if (v == null || limb == null) return;
        v.Transform.SetPositionAndRotation(limb.Position, Transform.Rotation);
    }
}
