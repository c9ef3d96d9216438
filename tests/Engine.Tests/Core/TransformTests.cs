/*
 * Checks transform arithmetic and hierarchy rules against values worked out by hand, then template
 * copying, the null behaviour of removed objects and component searches. World values are derived
 * from the parent chain, so the tests set a local or world value on one transform and read the
 * result on another. Vector comparisons go through Near because the rotations leave small rounding
 * errors. Gun supplies the fields for the copying test and also serves as the component to search
 * for.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;

namespace Ironshift.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance with a tolerance of 0.0001, and prints both vectors when it fails.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// An unrotated transform looks along +Z. The columns are the pitch, yaw and roll in degrees,
    /// followed by the expected forward direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // yaw right turns forward to +X
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]   // positive pitch tips the nose down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void EulerDegrees_TurnForwardAsExpected(float x, float y, float z, float fx, float fy, float fz)
    {
        using var f = new EngineFixture();
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 0f, 350f)]
    [InlineData(300f, 120f, 5f)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.ToEuler(q);
        // Measures the angle between the two rotations instead of comparing the numbers, because
        // different triples can describe one rotation: a yaw of 270 equals a yaw of -90.
        Assert.True(Rotations.Angle(q, Rotations.Euler(back)) < 0.01f, $"{back}");
    }

    [Fact]
    public void ChildFollowsParent_AndWorldValuesConvertBothWays()
    {
        using var f = new EngineFixture();
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        // Scale comes first, then rotation, then translation: local (0,0,2) doubles to (0,0,4),
        // the 90 degree yaw turns it to (4,0,0), and the parent's position brings it to (14,0,0).
        Near(new Vector3(14, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        // The way back: subtracting the parent's position leaves (0,0,-4), which is 4 units along
        // the parent's +X, and dividing by the scale of 2 gives (2,0,0).
        child.Position = new Vector3(10, 0, -4);
        Near(new Vector3(2, 0, 0), child.LocalPosition);   // the parent's own +X points along world -Z
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
        // Directions ignore position, and the parent's own forward is +Z in its own space.
        Near(new Vector3(0, 0, 1), parent.InverseTransformDirection(parent.Forward));
    }

    [Fact]
    public void SetParent_KeepsWorldPlacementUnlessAsked()
    {
        using var f = new EngineFixture();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 45, 0);
        var child = new GameObject("c").Transform;
        child.Position = new Vector3(1, 2, 3);
        child.SetParent(parent);
        // By default the local values are recomputed so that the child doesn't move in the world,
        // even though the parent is shifted and turned.
        Near(new Vector3(1, 2, 3), child.Position);
        Assert.Same(parent, child.Parent);
        Assert.Same(parent, child.Root);

        var other = new GameObject("o").Transform;
        other.LocalPosition = new Vector3(1, 0, 0);
        // With worldPositionStays false the local values are kept, so the object jumps to a new
        // place relative to its parent.
        other.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), other.LocalPosition);
        // Putting a parent under its own child would close a loop in the hierarchy, so it is
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void LookAt_RotateAndRotateAround()
    {
        using var f = new EngineFixture();
        var t = new GameObject("t").Transform;
        t.LookAt(new Vector3(0, 0, -10));
        Near(new Vector3(0, 0, -1), t.Forward);
        t.Rotation = Quaternion.Identity;
        t.Rotate(0, 90, 0);
        Near(new Vector3(1, 0, 0), t.Forward);
        t.Rotate(new Vector3(90, 0, 0), Space.Self);   // pitch about own right axis (now world -Z... i.e. own X)
        Near(new Vector3(0, -1, 0), t.Forward);

        var orbit = new GameObject("o").Transform;
        orbit.Position = new Vector3(0, 0, 5);
        // A positive turn about +Y carries +Z towards +X, the same sense as a yaw, so (0,0,5)
        // lands on (5,0,0) at an unchanged distance of 5.
        orbit.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(5, 0, 0), orbit.Position);
    }

    [Fact]
    public void Templates_CopyHierarchyComponentsAndFields_RemappingInnerReferences()
    {
        using var f = new EngineFixture();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("turret");
        var barrel = new GameObject("barrel", template.Transform);
        barrel.Transform.LocalPosition = new Vector3(0, 1, 0);
        var gun = template.AddComponent<Gun>();
        gun.Ammo = 12;
        gun.Barrel = barrel.Transform;
        gun.Outside = outside;
        // The list holds an inner and an outer reference. The copy needs its own list, with barrel
        // swapped for the copied barrel and outside left as it is.
        gun.Parts = new List<GameObject> { barrel, outside };
        template.Tag = "Enemy";
        Assert.False(template.ActiveInHierarchy);
        Assert.Equal(0, gun.Wakes);

        var copy = EngineObject.Instantiate(template, new Vector3(3, 0, 0), Rotations.Euler(0, 90, 0));
        var copiedGun = copy.GetComponent<Gun>()!;
        Assert.NotSame(gun, copiedGun);
        Assert.Equal(12, copiedGun.Ammo);
        Assert.Equal("Enemy", copy.Tag);
        Assert.Same(copy.Transform.Find("barrel"), copiedGun.Barrel);
        Assert.Same(outside, copiedGun.Outside);
        Assert.NotSame(gun.Parts, copiedGun.Parts);
        Assert.Same(copiedGun.Barrel!.GameObject, copiedGun.Parts![0]);
        // The template never woke, so its count of 0 was copied and the copy's own Awake raised it
        // to 1.
        Assert.Equal(1, copiedGun.Wakes);
        // The barrel sits on the Y axis, which the yaw leaves alone, so its offset (0,1,0) simply
        // adds to (3,0,0).
        Near(new Vector3(3, 1, 0), copiedGun.Barrel.Position);
        Assert.Equal(0, gun.Wakes);
        copiedGun.Ammo = 1;
        Assert.Equal(12, gun.Ammo);
    }

    [Fact]
    public void RemovedObjects_CompareEqualToNull_AndFindSkipsInactive()
    {
        using var f = new EngineFixture();
        var a = new GameObject("a") { Tag = "Player" };
        var b = new GameObject("b");
        b.SetActive(false);
        Assert.Same(a, GameObject.Find("a"));
        Assert.Null(GameObject.Find("b"));
        Assert.Same(a, GameObject.FindWithTag("Player"));
        EngineObject.Destroy(a);
        // Destroy only marks the object for the end of the frame; until the step it still compares
        // as not null.
        Assert.False(a == null);
        f.Step();
        Assert.True(a == null);
        Assert.Null(GameObject.FindWithTag("Player"));
    }

    [Fact]
    public void ComponentsFoundOnObjectChildrenAndScene()
    {
        using var f = new EngineFixture();
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        var gun = child.AddComponent<Gun>();
        Assert.Null(root.GetComponent<Gun>());
        Assert.Same(gun, root.GetComponentInChildren<Gun>());
        // The scene-wide search and the search through children both skip inactive objects, and
        // includeInactive lifts that limit for the children.
        Assert.Same(gun, EngineObject.FindObjectOfType<Gun>());
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Gun>());
        Assert.Same(gun, root.GetComponentInChildren<Gun>(includeInactive: true));
        Assert.Null(EngineObject.FindObjectOfType<Gun>());
    }

    private sealed class Gun : Behaviour
    {
        public int Ammo;
        public Transform? Barrel;
        public GameObject? Outside;
        public List<GameObject>? Parts;
        /// <summary>
        /// Counts Awake calls, so a test can tell that a template stays asleep and that a copy
        /// wakes exactly once.
        /// </summary>
        public int Wakes;
        protected internal override void Awake() => Wakes++;
    }
}
