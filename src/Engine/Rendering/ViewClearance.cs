using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Engine.Rendering;

/// <summary>
/// The room in front of a follow camera that moving things are kept out of the picture in: a renderer that is not
/// static and not part of <see cref="Subject"/> (what the camera watches) whose bounds come within
/// <see cref="Radius"/> of the line from the eye <see cref="Reach"/> metres along the view is not drawn, so an enemy
/// flying through the camera or hanging between it and the player's machine never fills the screen with slabs of its
/// hull and lights. Only the picture changes: the object moves, collides and is aimed at as before, and it is drawn
/// again the frame it is clear. The static city is left alone (the camera rises over it). The default keeps everything.
/// </summary>
public readonly record struct ViewClearance(Vector3 Eye, Vector3 Forward, float Radius, float Reach, Transform? Subject)
{
    public bool Active => Radius > 0f;

    /// <summary>Whether <paramref name="renderer"/>, whose world bounds are <paramref name="bounds"/>, is left out.</summary>
    public bool Hides(Renderer renderer, in Bounds bounds)
    {
        if (!Active || renderer.GameObject.IsStatic || DistanceTo(bounds) >= Radius) return false;
        var subject = Subject;
        if (subject == null) return true;
        for (var t = renderer.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t, subject)) return false;
        return true;
    }

    /// <summary>Distance from the box to the segment from the eye <see cref="Reach"/> metres along the view: the
    /// nearest points of the two found by projecting from one onto the other in turn (both are convex, so a few rounds
    /// settle to well under a centimetre at these sizes).</summary>
    public float DistanceTo(in Bounds bounds)
    {
        float reach = MathF.Max(Reach, 0f);
        var min = bounds.Min;
        var max = bounds.Max;
        var onBox = bounds.Center;
        var onLine = Eye;
        for (int round = 0; round < 3; round++)
        {
            onLine = Eye + Forward * Math.Clamp(Vector3.Dot(onBox - Eye, Forward), 0f, reach);
            onBox = Vector3.Clamp(onLine, min, max);
        }
        return Vector3.Distance(onLine, onBox);
    }
}
