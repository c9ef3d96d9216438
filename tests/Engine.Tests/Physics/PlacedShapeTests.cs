/*
 * Checks ray casts against colliders that are shifted, turned or mounted on a body, where a
 * mistake in combining the transforms would move or tilt the surface. The theory builds one shape
 * per case, steps a frame and compares distance, point and normal with values worked out by hand.
 * A second test sends a ray through the place the shape would fill if its turn were ignored.
 * Vec3Near supplies the vector comparison with a tolerance.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using PhysicsQueries = Ironshift.Engine.Physics.Physics;

namespace Ironshift.Engine.Tests.Physics;

/// <summary>Rays against colliders that sit off their object's origin or turned inside a compound body: the exact
/// distance and face normal, as from a plain collider.</summary>
public class PlacedShapeRayTests
{
    /// <summary>
    /// The two TurnedOffsetBox cases build the same bar and differ only in the ray sent at it.
    /// </summary>
    public enum Case { Ground, OffsetBox, TurnedOffsetBoxFromAbove, TurnedOffsetBoxFromTheSide, OffsetSphere, TurnedChildOfABody }

    /// <summary>
    /// The columns are ray origin, direction, expected distance and expected normal. OffsetBox is 2
    /// high around y = 1, so its top is at 2 and a ray from 10 travels 8. The turned bar has its
    /// top at 3, which gives 7 from above, and its side at x = 0.5, which gives 5 − 0.5 = 4.5.
    /// </summary>
    [Theory]
    [InlineData(Case.Ground, 3f, 10f, 2f, 0f, -1f, 0f, 10f, 0f, 1f, 0f)]
    [InlineData(Case.OffsetBox, 0.5f, 10f, -0.5f, 0f, -1f, 0f, 8f, 0f, 1f, 0f)]
    [InlineData(Case.TurnedOffsetBoxFromAbove, 0f, 10f, 0f, 0f, -1f, 0f, 7f, 0f, 1f, 0f)]
    [InlineData(Case.TurnedOffsetBoxFromTheSide, 5f, 1f, 0f, -1f, 0f, 0f, 4.5f, 1f, 0f, 0f)]
    [InlineData(Case.OffsetSphere, 0f, 0f, 10f, 0f, 0f, -1f, 7.5f, 0f, 0f, 1f)]
    [InlineData(Case.TurnedChildOfABody, 10f, 10f, 1.2f, 0f, -1f, 0f, 7.5f, 0f, 1f, 0f)]
    public void A_ray_hits_a_placed_collider_at_its_true_face(Case what, float ox, float oy, float oz, float dx, float dy, float dz,
        float distance, float nx, float ny, float nz)
    {
        using var f = new EngineFixture();
        var go = new GameObject(what.ToString());
        switch (what)
        {
            case Case.Ground:
                go.AddComponent<PlaneCollider>();
                break;
            case Case.OffsetBox:
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(2f);
                box.Center = new Vector3(0, 1, 0);
                break;
            case Case.TurnedOffsetBoxFromAbove:
            case Case.TurnedOffsetBoxFromTheSide:
                // A 4 × 1 × 1 bar turned upright, its centre one unit along its own long axis: it spans y -1 .. 3.
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                var bar = go.AddComponent<BoxCollider>();
                bar.Size = new Vector3(4f, 1f, 1f);
                // The centre is in local space, so the quarter turn about Z carries (1, 0, 0) to
                // (0, 1, 0) in the world.
                bar.Center = new Vector3(1f, 0, 0);
                break;
            case Case.OffsetSphere:
                // With the default radius of 0.5 the near side is at z = 2.5, so the ray from z =
                // 10 travels 7.5.
                go.AddComponent<SphereCollider>().Center = new Vector3(0, 0, 2f);
                break;
            case Case.TurnedChildOfABody:
                // A 1 × 3 × 1 post laid along Z as a child of a body: its top is at y 2.5 and it reaches z ±1.5.
                go.Transform.Position = new Vector3(10f, 0, 0);
                // Kinematic, so the step before the ray does not let the body fall.
                go.AddComponent<Rigidbody>().IsKinematic = true;
                var child = new GameObject("Post", go.Transform);
                child.Transform.LocalPosition = new Vector3(0, 2f, 0);
                // The ray comes down at z = 1.2, which only a turned post reaches: upright it
                // would end at z = 0.5 and have its top at 3.5.
                child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                child.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 1f);
                break;
        }
        f.Step(1);

        Assert.True(PhysicsQueries.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit, 50f), "the ray hits");
        Assert.Equal(distance, hit.Distance, 3);
        // The directions are unit vectors, so origin plus direction times distance gives the hit
        // point.
        Assert.Equal(new Vector3(ox, oy, oz) + new Vector3(dx, dy, dz) * distance, hit.Point, new Vec3Near(1e-3f));
        Assert.Equal(new Vector3(nx, ny, nz), hit.Normal, new Vec3Near(1e-3f));
    }

    /// <summary>
    /// Unturned, the bar would span x -1 to 3 and catch the ray at 2.5. Turned, it covers only ±0.5
    /// in x and z, so the second ray, at 0.4 on both axes, must hit close to a corner.
    /// </summary>
    [Fact]
    public void A_ray_that_passes_beside_a_placed_collider_misses_it()
    {
        using var f = new EngineFixture();
        var go = new GameObject("Bar");
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var bar = go.AddComponent<BoxCollider>();
        bar.Size = new Vector3(4f, 1f, 1f);
        bar.Center = new Vector3(1f, 0, 0);
        f.Step(1);
        // Where the bar would be without its turn (along X) there is nothing.
        Assert.False(PhysicsQueries.Raycast(new Vector3(2.5f, 10f, 0), -Vector3.UnitY, out _, 50f));
        Assert.True(PhysicsQueries.Raycast(new Vector3(0.4f, 10f, 0.4f), -Vector3.UnitY, out _, 50f));
    }
}

/// <summary>
/// Being near is not transitive, so this suits a single comparison in an assertion and not the keys
/// of a set or dictionary.
/// </summary>
internal sealed class Vec3Near : IEqualityComparer<Vector3>
{
    private readonly float _tolerance;
    public Vec3Near(float tolerance) => _tolerance = tolerance;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;
    /// <summary>
    /// A constant, because two vectors that count as equal must share a hash code even when their
    /// components differ slightly.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
