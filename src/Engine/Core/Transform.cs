/*
 * Local position, rotation and scale are the stored truth here, and the world matrix and rotation
 * are a cache derived from them. Changes push down: a setter writes local values, then MarkDirty
 * flags this transform and its whole subtree. Reads pull up: UpdateWorld rebuilds a flagged cache
 * from the parent's, which refreshes itself first. World-space setters convert through the parent
 * into local values, so they need the parent links to be right already. SetParent relinks a live
 * object with its checks and notifications, while the Raw variants only change links for objects
 * being made or removed.
 */
using System.Numerics;
using Ironshift.Engine.Mathematics;

namespace Ironshift.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World values are cached and
/// recomputed only after a change to this transform or one of its ancestors.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// Sibling order is the order of joining. World walks this list directly, so each entry's
    /// _parent must point back here; the linking methods change both sides together.
    /// </summary>
    internal readonly List<Transform> _children;

    /// <summary>
    /// Starts true so the identity values below are not taken for a computed placement.
    /// </summary>
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// Kept beside the matrix because the matrix mixes scale into its axes, so a rotation could not
    /// simply be read back from it.
    /// </summary>
    private Quaternion _worldRotation = Quaternion.Identity;

    public Transform() : this(0) { }

    internal Transform(int children) => _children = new List<Transform>(children);

    /// <summary>Rises every time this transform's world placement may have changed (own or an ancestor's change).</summary>
    public int ChangeVersion { get; private set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>The child with that name, or a path of child names separated by '/'.</summary>
    [LiveOrNull]
    public Transform? Find(string path)
    {
        // Each path segment moves one level down, so "Arm/Hand" looks for Arm among the children
        // here, then Hand among Arm's. Names match exactly, case included, and the first of
        // several equal names wins without trying the others. Empty segments are not skipped:
        // "Arm//Hand" needs a child with an empty name in between.
        Transform? current = this;
        var rest = path.AsSpan();
        foreach (var range in rest.Split('/'))
        {
            if (current == null) return null;
            var part = rest[range];
            Transform? next = null;
            var children = current._children;
            for (int i = 0; i < children.Count; i++)
                if (part.SequenceEqual(children[i].GameObject.Name)) { next = children[i]; break; }
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as its own child. SetParent relies on
        // that to reject parenting an object to itself as well as to a descendant.
        for (var t = this; t != null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'");

        // World values must be read before the links change, since afterwards they would be
        // computed through the new parent.
        Vector3 worldPos = default; Quaternion worldRot = default; Vector3 worldScale = default;
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        // Taken before relinking, because a new parent can change whether the object is active in
        // the hierarchy; RefreshActivation needs the earlier state to compare with.
        bool wasActive = _gameObject?.ActiveInHierarchy ?? false;
        bool templateMove = IsTemplatePart(this) || IsTemplatePart(_parent) || IsTemplatePart(parent);
        if (templateMove) CopyPlan.StructureChanged(_parent);       // the tree it leaves
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (templateMove) CopyPlan.StructureChanged(this);          // the tree it joins (or its own, as a root)
        _gameObject?.OnParentChanged();

        if (worldPositionStays)
        {
            // These setters already convert through the new parent. Scale has no world setter, so
            // it is divided out by hand: world scale 2 under a parent of world scale 4 gives local
            // scale 0.5.
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
        }
        // Needed on both paths: the scale above was written straight to its field, and with
        // worldPositionStays false the unchanged local values now mean a different world
        // placement.
        MarkDirty();
        // Comes last so that whatever it sets off finds the final links and placement.
        _gameObject?.RefreshActivation(wasActive);
    }

    /// <summary>Links under a parent while the object is being made (no world bookkeeping yet).</summary>
    internal void SetParentRaw(Transform parent)
    {
        // Neither unlinks an earlier parent nor checks for cycles, so it suits only a transform
        // without a parent. World.Instantiate sets the world, placement and activation itself
        // afterwards.
        _parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    private static bool IsTemplatePart(Transform? t) => t?._gameObject != null && t._gameObject.IsTemplate;

    /// <summary>Unlinks from the parent when the object is removed.</summary>
    internal void DetachFromParentRaw()
    {
        // Reported while the link still exists, as the parent is the way to the tree being
        // changed.
        if (IsTemplatePart(_parent)) CopyPlan.StructureChanged(_parent);
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// A parent axis scaled to about zero cannot be divided out, so the wanted world scale is kept
    /// as the local one: 2 over 0 gives 2.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    // ---- local values ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    // ---- world values ----

    public Vector3 Position
    {
        get
        {
            if (_parent == null) return _localPosition;
            var m = LocalToWorldMatrix;
            // With row vectors the fourth row holds the translation.
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set
        {
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent == null) return _localRotation;
            UpdateWorld();
            return _worldRotation;
        }
        set
        {
            var q = Quaternion.Normalize(value);
            // World rotation is local followed by parent, so the parent's inverse is applied after
            // the wanted one: 120 degrees under a parent turned 90 about the same axis leaves 30.
            _localRotation = _parent == null ? q : Quaternion.Normalize(Quaternion.Concatenate(q, Quaternion.Inverse(_parent.Rotation)));
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, ignoring any shear that rotated parents with uneven scale would add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Scale, then rotation, then translation, then the parent's matrix (row vectors: v * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Inverted anew on each read, unlike the cached forward matrix, so hold the result
            // when converting many points.
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>One change for both, so children are marked once (the physics world writes every moving body
    /// back this way).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (_parent == null)
        {
            _localPosition = position;
            _localRotation = q;
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Concatenate(q, Quaternion.Inverse(_parent.Rotation)));
        }
        MarkDirty();
    }

    // ---- movement ----

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // Self turns the offset by the rotation but does not scale it: one unit forward moves one
        // world unit even on an object of scale 2.
        Position += relativeTo == Space.Self ? Vector3.Transform(translation, Rotation) : translation;
    }

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self) =>
        Rotate(Rotations.Euler(eulerDegrees), relativeTo);

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) =>
        Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self) =>
        Rotate(Rotations.AngleAxis(degrees, axis), relativeTo);

    private void Rotate(Quaternion delta, Space relativeTo)
    {
        // Concatenate applies its first argument first. Putting delta before the local rotation
        // turns about the object's own axes; putting it after the world rotation turns about the
        // world's.
        if (relativeTo == Space.Self) LocalRotation = Quaternion.Concatenate(delta, _localRotation);
        else Rotation = Quaternion.Concatenate(Rotation, delta);
    }

    /// <summary>Turns about a world axis through a world point, moving the position along the arc.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = Quaternion.Concatenate(Rotation, q);
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>Rotates a direction from own axes to world axes (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Turns a vector from own axes to world axes, scale included.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    /// <summary>
    /// Scale is undone but translation ignored: a world vector of length 2 becomes length 1 on an
    /// object of uniform world scale 2.
    /// </summary>
    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    // ---- cache ----

    private void MarkDirty()
    {
        // No early exit when already dirty: ChangeVersion has to rise on every change, even if
        // nobody read the world values in between. Each write therefore costs a walk over the
        // whole subtree.
        ChangeVersion++;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, so the recursion climbs only as far
            // as the nearest clean ancestor. A clean transform thus has clean ancestors.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, _parent.Rotation));
        }
        _worldDirty = false;
    }

    /// <summary>Copies the local placement of another transform (used when copying templates).</summary>
    internal void CopyLocalFrom(Transform other)
    {
        // Fields are written directly so the subtree is marked once, not three times.
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}
