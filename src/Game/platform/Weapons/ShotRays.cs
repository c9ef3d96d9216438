using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;

namespace Ironshift.Game.Platform.Weapons;

/// <summary>The ray steps the launcher's instant shots and the flying projectiles share.</summary>
internal static class ShotRays
{
    /// <summary>The nearest hit along the ray that is not one of <paramref name="owner"/>'s own parts (a shot
    /// leaving the shooter looks past them). <paramref name="scratch"/> is the caller's list, left empty.</summary>
    public static bool FirstPastOwner(Vector3 from, Vector3 dir, float length, int mask, Transform owner, List<RaycastHit> scratch, out RaycastHit hit)
    {
        int n = Physics.RaycastAll(from, dir, scratch, length, mask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            if (scratch[i].Collider.Transform.IsChildOf(owner)) continue;
            hit = scratch[i];
            scratch.Clear();
            return true;
        }
        scratch.Clear();
        hit = default;
        return false;
    }
}
