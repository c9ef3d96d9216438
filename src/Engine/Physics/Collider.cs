using System.Numerics;
using Ironshift.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ironshift.Engine.Physics;

/// <summary>
/// A collision volume on an object. With a <see cref="Rigidbody"/> on the object or a parent it is part of that
/// body (several colliders make one compound body); without one it is static. Its size follows the transform's
/// world scale. A trigger detects overlaps without pushing anything.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;

    private bool _enabled = true;
    private bool _isTrigger;

    internal int _id = Interlocked.Increment(ref _nextId);
    internal PhysicsWorld? _world;        // set while registered (object active)
    internal PhysicsActor? _actor;        // the body this collider's shapes are on
    [KeepOnCopy] internal List<RigidBodyShape> _shapes = new(1);   // a copy gets its own in OnCopied
    // The shapes last taken off a body, kept to be put back as they are when nothing they were built from has
    // changed (a pooled copy taken again builds none), with what they were built from.
    [KeepOnCopy] internal List<RigidBodyShape>? _spareShapes;
    internal int _shapeVersion, _builtVersion, _spareVersion;
    internal Vector3 _spareScale, _sparePosition;
    internal Quaternion _spareRotation;
    internal int _seenVersion = -1;
    internal Vector3 _bakedScale;
    internal Vector3 _relPosition;
    internal Quaternion _relRotation = Quaternion.Identity;
    internal bool _queuedDirty;
    internal bool _countedTrigger;
    internal bool _listens;           // a behaviour here or on the body's object wants contact callbacks

    /// <summary>A disabled collider takes no part in contacts or queries.</summary>
    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; ShapeChanged(); }
    }

    /// <summary>Detects overlaps (trigger callbacks) instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>The body this collider belongs to: the nearest active <see cref="Rigidbody"/> on the object or a parent.</summary>
    public Rigidbody? AttachedRigidbody => _actor != null ? _actor.Rigidbody : FindAttachedRigidbody();

    /// <summary>Offset of the volume's centre in the object's own axes (before scale).</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }
    private Vector3 _center;

    internal int Layer => GameObject.Layer;

    /// <summary>True while the collider is in the physics world.</summary>
    internal bool IsLive => _world != null && _enabled;

    internal virtual bool AttachesToBodies => true;

    internal Rigidbody? FindAttachedRigidbody()
    {
        if (!AttachesToBodies) return null;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb._actor != null) return rb;
        }
        return null;
    }

    /// <summary>Called by subclasses when a size changes.</summary>
    protected void ShapeChanged()
    {
        _shapeVersion++;
        _world?.MarkDirty(this);
    }

    /// <summary>Adds this collider's shapes, placed at <paramref name="offset"/> and <paramref name="rotation"/> in
    /// the body's frame, with the object's world scale.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation);

    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool moved = offset.LengthSquared() > 1e-12f;
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!moved && !turned) return shape;
        var axes = turned ? JMatrix.CreateFromQuaternion((JQuaternion)rotation) : JMatrix.Identity;
        return new PlacedShape(shape, (JVector)offset, axes);
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    protected internal override void OnObjectActivated() => PhysicsWorld.For(this)?.Register(this);

    protected internal override void OnObjectDeactivated() => _world?.Unregister(this);

    protected internal override void OnComponentRemoved() => _world?.Unregister(this);

    protected internal override void OnCopied(Component original)
    {
        _id = Interlocked.Increment(ref _nextId);
        _world = null;
        _actor = null;
        _shapes = new List<RigidBodyShape>(1);
        _spareShapes = null;
        _seenVersion = -1;
        _queuedDirty = false;
        _countedTrigger = false;
    }
}

/// <summary>A box volume: <see cref="Size"/> in the object's own axes, around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var size = Vector3.Max(Abs(_size * scale), new Vector3(1e-4f));
        var center = offset + Vector3.Transform(Center * scale, rotation);
        into.Add(Place(new BoxShape((JVector)size), center, rotation));
    }
}

/// <summary>A sphere volume; the radius grows with the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var s = Abs(scale);
        float r = MathF.Max(1e-4f, MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        var center = offset + Vector3.Transform(Center * scale, rotation);
        into.Add(Place(new SphereShape(r), center, rotation));
    }
}

/// <summary>
/// A capsule volume: <see cref="Height"/> end to end (caps included) along <see cref="Direction"/>
/// (0 = X, 1 = Y, 2 = Z of the object's own axes), <see cref="Radius"/> around it.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }

    public int Direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), "a capsule direction is 0 (X), 1 (Y) or 2 (Z)");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var s = Abs(scale);
        float axisScale = _direction == 0 ? s.X : _direction == 1 ? s.Y : s.Z;
        float radiusScale = _direction == 0 ? MathF.Max(s.Y, s.Z) : _direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        into.Add(Build(_radius * radiusScale, _height * axisScale, _direction, offset + Vector3.Transform(Center * scale, rotation), rotation));
    }

    internal static RigidBodyShape Build(float radius, float height, int direction, Vector3 center, Quaternion rotation)
    {
        radius = MathF.Max(1e-4f, MathF.Abs(radius));
        float length = MathF.Max(0f, MathF.Abs(height) - 2f * radius);
        if (length < 1e-5f) return Place(new SphereShape(radius), center, rotation);
        // The capsule shape runs along its own Y axis.
        var axis = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        return Place(new CapsuleShape(radius, length), center, Quaternion.Concatenate(axis, rotation));
    }
}

/// <summary>
/// A triangle mesh, for level geometry that does not move on its own: vertices in the object's own axes and
/// three indices per triangle. On a moving body it collides but adds no mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Sets the mesh. Throws on an index count that is not a multiple of three or an index out of range.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"a triangle mesh needs three indices per triangle, got {indices.Length}", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"index {indices[i]} at {i} is outside the {vertices.Length} vertices", nameof(indices));
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        ShapeChanged();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (_indices.Length == 0) return;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++)
            verts[i] = (JVector)(offset + Vector3.Transform((_vertices[i] + Center) * scale, rotation));
        // Degenerate triangles would give the narrow phase nothing to work with: leave them out.
        var kept = new List<int>(_indices.Length);
        for (int i = 0; i < _indices.Length; i += 3)
        {
            var a = (Vector3)verts[_indices[i]]; var b = (Vector3)verts[_indices[i + 1]]; var c = (Vector3)verts[_indices[i + 2]];
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f) continue;
            kept.Add(_indices[i]); kept.Add(_indices[i + 1]); kept.Add(_indices[i + 2]);
        }
        if (kept.Count == 0) return;
        var mesh = new TriangleMesh(verts, kept.ToArray(), false);
        foreach (var shape in TriangleShape.CreateAllShapes(mesh)) into.Add(shape);
    }
}

/// <summary>
/// Flat ground through the object's origin, facing its up axis: a large thin static box whose top face lies at
/// the origin. <see cref="Extent"/> is the side length of the square.
/// </summary>
public sealed class PlaneCollider : Collider
{
    private float _extent = 2000f;

    public float Extent { get => _extent; set { _extent = value; ShapeChanged(); } }

    internal override bool AttachesToBodies => false;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        const float thickness = 2f;
        var size = new Vector3(MathF.Max(1f, _extent), thickness, MathF.Max(1f, _extent));
        into.Add(Place(new BoxShape((JVector)size), offset + Vector3.Transform(new Vector3(0, -thickness / 2f, 0) + Center, rotation), rotation));
    }
}
