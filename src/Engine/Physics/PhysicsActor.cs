using System.Numerics;
using System.Runtime.InteropServices;
using Ironshift.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using World = Jitter2.World;

namespace Ironshift.Engine.Physics;

/// <summary>One Jitter body: a <see cref="Rigidbody"/> with its colliders, a static collider, or a controller's proxy.</summary>
internal sealed class PhysicsActor
{
    public JRigidBody Body = null!;
    public Rigidbody? Rigidbody;
    public Collider? Owner;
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

    public bool IsDynamic => Rigidbody != null && !Rigidbody.IsKinematic;
    public bool IsKinematicMover => Rigidbody != null ? Rigidbody.IsKinematic : Owner is CharacterController;
    public Transform Transform => Rigidbody != null ? Rigidbody.Transform : Owner!.Transform;
}
