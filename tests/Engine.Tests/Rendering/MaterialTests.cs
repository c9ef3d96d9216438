/*
 * Checks when material and mesh data are shared and when they part. The material tests put two
 * materials, or several renderers, on the same data, change one side and read the other. The
 * template test also watches the RenderWorld, whose renderer list follows which copies are live
 * and active. Tests that create game objects open an EngineFixture first, since they rely on its
 * context; the mesh tests at the end work on plain data and need none.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;

namespace Ironshift.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void CopyPropertiesFrom_TakesEveryPropertyAndDropsStaleOnes_KeepsName()
    {
        var tex = Texture.Create("stripes", 2, 2, Color.Red);
        var source = new Material("Night", new Color(0.1f, 0.1f, 0.3f), Material.TransparentShader) { RenderQueue = 3100 };
        source.SetColor(Material.EmissionProperty, Color.Yellow);
        source.SetFloat("_Glossiness", 0.7f);
        source.SetTexture(Material.MainTextureProperty, tex);
        source.EnableKeyword("_EMISSION");

        var target = new Material("MainEnv", Color.Green);
        // The source lacks this property, so it disappears only if the copy replaces the target's
        // set instead of merging into it.
        target.SetFloat("_OnlyOnTarget", 3f);
        // Read after the target's own SetFloat, so that a higher number later has to come from the
        // copy.
        int before = target.Version;
        target.CopyPropertiesFrom(source);

        Assert.Equal("MainEnv", target.Name);
        Assert.Equal(Material.TransparentShader, target.ShaderName);
        Assert.Equal(3100, target.RenderQueue);
        Assert.Equal(source.Color, target.Color);
        Assert.Equal(Color.Yellow, target.GetColor(Material.EmissionProperty));
        Assert.Equal(0.7f, target.GetFloat("_Glossiness"));
        Assert.Same(tex, target.MainTexture);
        Assert.True(target.IsKeywordEnabled("_EMISSION"));
        Assert.False(target.HasProperty("_OnlyOnTarget"));
        Assert.True(target.Version > before);

        // a copy, not a link: later changes to the source stay there
        source.Color = Color.White;
        Assert.NotEqual(Color.White, target.Color);
    }

    [Fact]
    public void SharedMaterial_ChangeShowsOnEveryRenderer_InstanceOnlyOnItsOwn()
    {
        using var f = new EngineFixture();
        var body = new Material("HeliBody", Color.Blue);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.Mesh = b.Mesh = Mesh.Box;
        a.SharedMaterial = body;
        // One renderer is given the material through the list and the other through the single
        // property; both ways must end up holding the same object.
        b.SharedMaterials = new List<Material> { body };

        var paint = new Material("Red", Color.Red);
        // Changes the shared object in place: neither renderer is assigned again, yet both must
        // read red.
        body.CopyPropertiesFrom(paint);
        Assert.Equal(Color.Red, a.SharedMaterial!.Color);
        Assert.Equal(Color.Red, b.SharedMaterial!.Color);

        // reading .Material gives this renderer its own copy
        a.Material!.Color = Color.Green;
        // The private copy has taken over the slot of a, so SharedMaterial now returns that copy,
        // while body and b stay red.
        Assert.Equal(Color.Green, a.SharedMaterial!.Color);
        Assert.Equal(Color.Red, body.Color);
        Assert.Equal(Color.Red, b.SharedMaterial!.Color);
    }

    [Fact]
    public void TemplateCopies_HaveTheirOwnSlotList_AndRegisterForDrawing()
    {
        using var f = new EngineFixture();
        var template = GameObject.CreateTemplate("crate");
        var r = template.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.SharedMaterial = new Material("Wood");
        var world = f.Context.GetService<RenderWorld>();
        // A template is not registered for drawing, even with its mesh and material set.
        Assert.Empty(world.Renderers);

        var copy = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        copy.SharedMaterials.Add(new Material("Decal"));
        // If the copy shared its slot list with the template, the added Decal would show here as a
        // second entry.
        Assert.Single(r.SharedMaterials);
        Assert.Single(world.Renderers);
        Assert.True(copy.IsVisible);

        // Copies start out on their original's slots: a change on either side, after the copy, stays on that side.
        var other = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        var third = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        r.SharedMaterial = new Material("Steel");
        other.SharedMaterial = new Material("Paint");
        // Reading Material swaps the slot for an instance of Wood, which is where the name "Wood
        // (Instance)" in the check below comes from.
        third.Material!.Color = Color.Blue;
        Assert.Equal(new[] { "Steel", "Wood", "Paint", "Wood (Instance)" },
            new[] { r.SharedMaterial!.Name, copy.SharedMaterial!.Name, other.SharedMaterial!.Name, third.SharedMaterial!.Name });
        Assert.Equal(2, copy.SharedMaterials.Count);
        Assert.NotEqual(Color.Blue, copy.SharedMaterial!.Color);
        // Leaves copy as the one renderer still registered, so that deactivating it at the end
        // must empty the list.
        EngineObject.DestroyImmediate(other.GameObject);
        EngineObject.DestroyImmediate(third.GameObject);

        copy.GameObject.SetActive(false);
        Assert.Empty(world.Renderers);
    }

    [Fact]
    public void Primitives_AreSharedReadOnly_AndFaceOutwards()
    {
        Assert.Same(Mesh.Box, Mesh.GetPrimitive(PrimitiveType.Box));
        Assert.Throws<InvalidOperationException>(() => Mesh.Sphere.Vertices = []);
        foreach (var mesh in new[] { Mesh.Box, Mesh.Sphere, Mesh.Cylinder, Mesh.Capsule })
        {
            var v = mesh.Vertices; var idx = mesh.Indices;
            for (int t = 0; t < idx.Length; t += 3)
            {
                // These shapes are convex and surround the origin, so the outward side of a
                // triangle is the side its centre lies on as seen from the origin. The check
                // depends on that and would not suit a flat or hollow mesh.
                var centre = (v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3f;
                var n = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
                Assert.True(Vector3.Dot(n, centre) > 0f, $"{mesh.Name} triangle {t / 3} faces inwards");
            }
        }
        Assert.Equal(new Vector3(1, 1, 1), Mesh.Box.Bounds.Size);
        Assert.Equal(2f, Mesh.Cylinder.Bounds.Size.Y, 4);
        Assert.Equal(2f, Mesh.Capsule.Bounds.Size.Y, 4);
        Assert.Equal(10f, Mesh.Plane.Bounds.Size.X, 4);
    }

    [Fact]
    public void SetGeometry_RejectsIndicesOutsideTheVertices()
    {
        var m = new Mesh("bad");
        // Three vertices allow indices 0 to 2, so 3 is the first value out of range, and the
        // message has to name it.
        var e = Assert.Throws<ArgumentException>(() => m.SetGeometry(new Vector3[3], new[] { 0, 1, 3 }));
        Assert.Contains("index 3", e.Message);
    }
}
