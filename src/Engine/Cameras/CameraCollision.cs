using System.Numerics;
using Ironshift.Engine.Physics;

namespace Ironshift.Engine.Cameras;

/// <summary>
/// Keeps a rig's camera out of solid geometry: a sphere the size of the camera's near box is swept from the point the
/// rig looks at towards where it wants the camera, and the camera stops short of the first solid collider in the
/// way. Trigger volumes never block the view.
/// </summary>
public static class CameraCollision
{
    /// <summary>Where the camera may stand on the way from <paramref name="focus"/> to <paramref name="wanted"/>;
    /// <paramref name="wanted"/> itself when nothing is in the way or <paramref name="radius"/> is 0 or less.</summary>
    public static Vector3 Resolve(Vector3 focus, Vector3 wanted, float radius, int layerMask)
    {
        if (!(radius > 0f)) return wanted;
        var path = wanted - focus;
        float length = path.Length();
        if (!(length > 1e-4f)) return wanted;
        var dir = path / length;
        if (Physics.Physics.SphereCast(focus, radius, dir, out var hit, length, layerMask, QueryTriggerInteraction.Ignore))
            return focus + dir * MathF.Max(0f, hit.Distance);
        // A focus point already inside a wall (the sweep starts inside it and cannot see it): look along the ray too.
        if (Physics.Physics.Raycast(focus, dir, out var ray, length + radius, layerMask, QueryTriggerInteraction.Ignore))
            return focus + dir * MathF.Max(0f, ray.Distance - radius);
        return wanted;
    }
}
