using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;

namespace Ironshift.Game.Platform.Weapons;

/// <summary>
/// The streak a ray shot leaves: a thin glowing bar stretched from the muzzle to where the shot ended, shown
/// for a moment and then given back to the pool (its pool marker's lifetime). The bar is one unit long along
/// its forward axis, centred, so it is scaled to the shot's length.
/// </summary>
public class Tracer : Behaviour
{
    public float Thickness = 0.07f;

    public void Show(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-3f) return;
        Transform.SetPositionAndRotation((from + to) * 0.5f, Rotations.LookRotation(d / len));
        Transform.LocalScale = new Vector3(Thickness, Thickness, len);
    }
}
