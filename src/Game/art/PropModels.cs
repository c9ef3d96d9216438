/*
 * Builds each prop mesh when its property is first read and keeps it in a static field, so later
 * reads return the same object. Place puts a mesh and a material on a new scene object, and Tree
 * calls it twice to hang a canopy under a trunk. Changing a returned mesh therefore changes every
 * prop that shares it.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Rendering;

namespace Ironshift.Game.Art;

/// <summary>Props built from primitives. Parts sharing a material are merged into one mesh, so a prop costs
/// one draw call per material.</summary>
public static class PropModels
{
    private static Mesh? _crate, _barrel, _trunk, _canopy, _rock, _lampPost;

    /// <summary>A 1 m crate with framed edges.</summary>
    public static Mesh Crate => _crate ??= BuildCrate();
    public static Mesh Barrel => _barrel ??= BuildBarrel();
    public static Mesh TreeTrunk => _trunk ??= BuildTrunk();
    public static Mesh TreeCanopy => _canopy ??= BuildCanopy();
    public static Mesh Rock => _rock ??= BuildRock();
    public static Mesh LampPost => _lampPost ??= BuildLampPost();

    private static Mesh BuildCrate()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(0.92f), Color.White);
        var frame = new Color(0.72f, 0.72f, 0.72f);
        // The two low bits of i choose the signs, so four passes add four bars along each axis,
        // twelve edges in all. For i = 1 the post stands at x 0.46, z -0.46.
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -0.46f : 0.46f, z = (i & 2) == 0 ? -0.46f : 0.46f;
            // Bars centred on the core's faces reach 0.46 + 0.05 = 0.51, so the frame stands proud
            // of the panels.
            b.AddBox(new Vector3(x, 0, z), new Vector3(0.1f, 1f, 0.1f), frame);
            b.AddBox(new Vector3(0, (i & 1) == 0 ? -0.46f : 0.46f, z), new Vector3(1f, 0.1f, 0.1f), frame);
            b.AddBox(new Vector3(x, (i & 2) == 0 ? -0.46f : 0.46f, 0), new Vector3(0.1f, 0.1f, 1f), frame);
        }
        return b.Build("Crate");
    }

    private static Mesh BuildBarrel()
    {
        var b = new MeshBuilder();
        b.AddMesh(Mesh.Cylinder, new Vector3(0, 0.5f, 0), Quaternion.Identity, new Vector3(0.6f, 0.5f, 0.6f), Color.White);
        var rim = new Color(0.6f, 0.6f, 0.6f);
        // The hoops are slightly wider than the barrel (0.63 against 0.6), or its side would hide
        // them.
        foreach (float y in new[] { 0.12f, 0.5f, 0.88f })
            b.AddMesh(Mesh.Cylinder, new Vector3(0, y, 0), Quaternion.Identity, new Vector3(0.63f, 0.025f, 0.63f), rim);
        return b.Build("Barrel");
    }

    private static Mesh BuildTrunk()
    {
        var b = new MeshBuilder();
        b.AddMesh(Mesh.Cylinder, new Vector3(0, 1.2f, 0), Quaternion.Identity, new Vector3(0.35f, 1.2f, 0.35f), Color.White);
        return b.Build("TreeTrunk");
    }

    private static Mesh BuildCanopy()
    {
        var b = new MeshBuilder();
        // Heights are measured from the tree's foot, so Tree needs no offset for the canopy.
        b.AddMesh(Mesh.Sphere, new Vector3(0, 3.2f, 0), Quaternion.Identity, new Vector3(2.6f, 2.2f, 2.6f), Color.White);
        b.AddMesh(Mesh.Sphere, new Vector3(0.6f, 3.9f, 0.3f), Quaternion.Identity, new Vector3(1.7f, 1.5f, 1.7f), new Color(1.08f, 1.1f, 1.05f));
        b.AddMesh(Mesh.Sphere, new Vector3(-0.5f, 3.6f, -0.5f), Quaternion.Identity, new Vector3(1.6f, 1.4f, 1.6f), new Color(0.9f, 0.95f, 0.9f));
        return b.Build("TreeCanopy");
    }

    private static Mesh BuildRock()
    {
        // Works on a clone because the canopy uses the shared sphere too.
        var rock = Mesh.Sphere.Clone("Rock");
        var v = rock.Vertices;
        var moved = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            // a fixed lumpy pattern: the same rock every run
            float n = MathF.Sin(v[i].X * 9.1f) * MathF.Cos(v[i].Z * 7.3f) + MathF.Sin(v[i].Y * 11.7f + v[i].X * 3f);
            // n stays within -2..2, so the factor stays within 0.76..1.24 and no vertex crosses
            // the centre. It depends on position alone, so coincident vertices move together.
            moved[i] = v[i] * (1f + 0.12f * n) * new Vector3(1.3f, 0.8f, 1.1f);
        }
        rock.Vertices = moved;
        // Must follow the new vertices, as the sphere's normals no longer fit.
        rock.RecalculateNormals();
        return rock;
    }

    private static Mesh BuildLampPost()
    {
        var b = new MeshBuilder();
        b.AddMesh(Mesh.Cylinder, new Vector3(0, 2f, 0), Quaternion.Identity, new Vector3(0.14f, 2f, 0.14f), Color.White);
        b.AddBox(new Vector3(0, 0.1f, 0), new Vector3(0.5f, 0.2f, 0.5f), Color.White);
        // The arm spans x -0.05 to 0.95, overhanging on +X only.
        b.AddBox(new Vector3(0.45f, 3.95f, 0), new Vector3(1f, 0.1f, 0.12f), Color.White);
        return b.Build("LampPost");
    }

    /// <summary>Makes a scene object drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static GameObject Place(string name, Mesh mesh, Material material, Vector3 position, float yaw = 0f, float scale = 1f, Transform? parent = null)
    {
        var go = parent != null ? new GameObject(name, parent) : new GameObject(name);
        // Relative to the parent when there is one.
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Rotations.Euler(0, yaw, 0);
        go.Transform.LocalScale = new Vector3(scale);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }

    /// <summary>A tree: trunk and canopy, two draw calls.</summary>
    public static GameObject Tree(SandboxPalette palette, string name, Vector3 position, float scale)
    {
        // Yaw comes from X, so it varies between trees but repeats every run: X = 10 gives 370 %
        // 360 = 10 degrees.
        var tree = Place(name, TreeTrunk, palette.Bark, position, position.X * 37f % 360f, scale);
        // The canopy inherits the trunk's position, yaw and scale; passing scale again would apply
        // it twice.
        Place(name + " Canopy", TreeCanopy, palette.Leaves, Vector3.Zero, 0f, 1f, tree.Transform);
        return tree;
    }
}
