using System.Numerics;
using Ironshift.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ironshift.Engine.Physics;

/// <summary>One Jitter body: a <see cref="Rigidbody"/> with its colliders, a static collider, or a controller's proxy.</summary>
internal sealed class PhysicsActor
{
    public JRigidBody Body = null!;
    public Rigidbody? Rigidbody;
    public Collider? Owner;
    /// <summary>The transform the body follows (the body's object, or the owning collider's).</summary>
    public Transform Transform = null!;
    public readonly List<Collider> Colliders = new(2);
    public bool ShapesDirty;
    public int PushedVersion = int.MinValue;
    public int Index = -1;
    public bool Removed;
    public bool SnapAfterStep;
    public Vector3 SnapPosition;
    public Quaternion SnapRotation;
    public bool StopBeforeStep;
    public float DampedDrag = -1f, DampedAngularDrag = -1f, DampedStep = -1f;
    public bool DragQueued;

    /// <summary>Every collider sits on the body's own transform (set when the shapes are built).</summary>
    public bool OwnTransformOnly;
    /// <summary>Transform version at which body, colliders and baked scale were last known to match; only kept
    /// for <see cref="OwnTransformOnly"/> actors, where it lets the sync skip an unmoved body with one compare.</summary>
    public int SyncedVersion = int.MinValue;
    /// <summary>Place in the world's list of kinematic movers, or -1.</summary>
    public int MoverIndex = -1;

    /// <summary>Back to the state of a fresh actor on <paramref name="t"/>, for a body taken out of parking (its
    /// Jitter body and that body's pending shape rebuild are kept).</summary>
    public void Revive(Transform t)
    {
        Rigidbody = null;
        Owner = null;
        Transform = t;
        Colliders.Clear();
        PushedVersion = int.MinValue;
        Index = -1;
        Removed = false;
        SnapAfterStep = false;
        StopBeforeStep = false;
        DampedDrag = DampedAngularDrag = DampedStep = -1f;
        DragQueued = false;
        OwnTransformOnly = false;
        SyncedVersion = int.MinValue;
        MoverIndex = -1;
    }

    public bool IsDynamic => Rigidbody != null && !Rigidbody.IsKinematic;
    public bool IsKinematicMover => Rigidbody != null ? Rigidbody.IsKinematic : Owner is CharacterController;
}
