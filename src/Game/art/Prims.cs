using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Physics;
using Ironshift.Engine.Rendering;

namespace Ironshift.Game.Art;

/// <summary>Scene objects made of one primitive mesh and one material, placed under a parent.</summary>
public static class Prims
{
    public static GameObject Box(string name, Transform? parent, Vector3 localPosition, Vector3 size, Material material, Vector3? euler = null) =>
        Make(name, parent, Mesh.Box, localPosition, size, material, euler);

    public static GameObject Cylinder(string name, Transform? parent, Vector3 localPosition, Vector3 size, Material material, Vector3? euler = null) =>
        Make(name, parent, Mesh.Cylinder, localPosition, size, material, euler);

    public static GameObject Sphere(string name, Transform? parent, Vector3 localPosition, Vector3 size, Material material) =>
        Make(name, parent, Mesh.Sphere, localPosition, size, material, null);

    public static GameObject Capsule(string name, Transform? parent, Vector3 localPosition, Vector3 size, Material material, Vector3? euler = null) =>
        Make(name, parent, Mesh.Capsule, localPosition, size, material, euler);

    /// <summary>An empty object to group parts; a template root when <paramref name="parent"/> is null and <paramref name="template"/> is set.</summary>
    public static GameObject Group(string name, Transform? parent, Vector3 localPosition, float yaw = 0f, bool template = false)
    {
        var go = template ? GameObject.CreateTemplate(name) : parent != null ? new GameObject(name, parent) : new GameObject(name);
        go.Transform.LocalPosition = localPosition;
        if (yaw != 0f) go.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
        return go;
    }

    /// <summary>Makes a one-primitive object solid: a static box the size of its primitive (a cylinder's is its
    /// bounding box, radius 0.5 and height 2 before scale).</summary>
    public static GameObject Solid(GameObject go)
    {
        var box = go.AddComponent<BoxCollider>();
        var mesh = go.GetComponent<MeshRenderer>()?.Mesh;
        if (mesh == Mesh.Cylinder) box.Size = new Vector3(1f, 2f, 1f);
        return go;
    }

    /// <summary>Gives a group one static box: <paramref name="size"/> around <paramref name="centre"/> in its own axes.</summary>
    public static GameObject Solid(GameObject go, Vector3 centre, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
        return go;
    }

    private static GameObject Make(string name, Transform? parent, Mesh mesh, Vector3 localPosition, Vector3 size, Material material, Vector3? euler)
    {
        var go = parent != null ? new GameObject(name, parent) : new GameObject(name);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = size;
        if (euler is { } e) go.Transform.LocalRotation = Rotations.Euler(e.X, e.Y, e.Z);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }
}
