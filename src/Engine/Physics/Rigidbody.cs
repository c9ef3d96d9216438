using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Engine.Physics;

/// <summary>
/// Makes the object a physics body moved by the physics world. Its colliders (on the object and on children
/// without a body of their own) give it its shape; its centre of mass is the object's origin. Forces added
/// between steps act at the next physics step. Velocities are in units per second, angular velocities in
/// radians per second about world axes. Setting the transform of a body teleports it; a kinematic body follows
/// its transform and <see cref="MovePosition"/>/<see cref="MoveRotation"/> and pushes dynamic bodies it meets.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsWorld? _world;
    internal PhysicsActor? _actor;
    // While the object is inactive its body waits here, shapeless and still, for the next activation (a pooled
    // copy taken again makes no new body); it goes for good when the component is removed.
    internal PhysicsActor? _parked;
    internal PhysicsWorld? _parkedIn;

    // Queued for the next step: world force and torque (integrated over the step), direct velocity changes.
    internal Vector3 _force, _torque, _deltaV, _deltaW;
    internal bool _hasQueued;
    internal bool _movePending, _rotatePending;
    internal Vector3 _moveTarget;
    internal Quaternion _rotateTarget = Quaternion.Identity;

    /// <summary>Mass in kilograms (above zero).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"a body's mass must be above 0, got {value}");
            _mass = value;
            _world?.OnMassChanged(this);
        }
    }

    /// <summary>Linear damping per second: each second the velocity is divided by about (1 + Drag).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = value; _world?.OnDragChanged(this); }
    }
    private float _drag;

    /// <summary>Angular damping per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = value; _world?.OnDragChanged(this); }
    }
    private float _angularDrag = 0.05f;

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_actor != null) _actor.Body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved only by code; it ignores forces and gravity but pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _world?.OnKinematicChanged(this);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; _world?.OnConstraintsChanged(this); }
    }

    /// <summary>Units per second, world axes.</summary>
    public Vector3 Velocity
    {
        get => _actor != null ? (Vector3)_actor.Body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (_actor != null) { _actor.Body.Velocity = value; if (!_isKinematic) _actor.Body.SetActivationState(true); }
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _actor != null ? (Vector3)_actor.Body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (_actor != null) { _actor.Body.AngularVelocity = value; if (!_isKinematic) _actor.Body.SetActivationState(true); }
        }
    }

    /// <summary>World position of the body (its centre of mass).</summary>
    public Vector3 Position => InStep ? (Vector3)_actor!.Body.Position : Transform.Position;

    public Quaternion Rotation => InStep ? (Quaternion)_actor!.Body.Orientation : Transform.Rotation;

    // The body matches the transform unless the transform was moved since the last step.
    private bool InStep => _actor != null && _actor.PushedVersion == Transform.ChangeVersion;

    public bool IsSleeping => _actor != null && !_actor.Body.IsActive;

    public void Sleep() { if (_actor != null && !_isKinematic) _actor.Body.SetActivationState(false); }

    public void WakeUp() { if (_actor != null) _actor.Body.SetActivationState(true); }

    // ---- forces ----

    /// <summary>Adds a world-space force for the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: _deltaV += force / _mass; break;
            case ForceMode.VelocityChange: _deltaV += force; break;
        }
        Queued();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddRelativeForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a world-space torque for the next physics step (Acceleration and VelocityChange ignore inertia).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Impulse: _torque += torque / MathF.Max(1e-6f, _world?.StepLength ?? Time.FixedDeltaTime); break;
            case ForceMode.Acceleration: _deltaW += torque * (_world?.StepLength ?? Time.FixedDeltaTime); break;
            case ForceMode.VelocityChange: _deltaW += torque; break;
        }
        Queued();
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque given in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    public void AddRelativeTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeTorque(new Vector3(x, y, z), mode);

    /// <summary>Adds a world force acting at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position)) return;
        AddForce(force, mode);
        var arm = position - Position;
        var torque = Vector3.Cross(arm, force);
        if (mode == ForceMode.Force || mode == ForceMode.Impulse) AddTorque(torque, mode);
        else AddTorque(torque * _mass, mode == ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse);
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> over the next physics step (pushing what is in the
    /// way); a dynamic body is placed there at the next step.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        _moveTarget = position;
        _movePending = true;
        Queued();
    }

    public void MoveRotation(Quaternion rotation)
    {
        _rotateTarget = Quaternion.Normalize(rotation);
        _rotatePending = true;
        Queued();
    }

    private void Queued()
    {
        if (_hasQueued) return;
        _hasQueued = true;
        _world?.QueueBody(this);
    }

    internal void ClearQueued()
    {
        _force = _torque = _deltaV = _deltaW = Vector3.Zero;
        _movePending = _rotatePending = false;
        _hasQueued = false;
    }

    internal Vector3 StoredVelocity { get => _velocity; set => _velocity = value; }
    internal Vector3 StoredAngularVelocity { get => _angularVelocity; set => _angularVelocity = value; }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- lifecycle ----

    protected internal override void OnObjectActivated() => PhysicsWorld.For(this)?.Register(this);

    protected internal override void OnObjectDeactivated() => _world?.Unregister(this);

    protected internal override void OnComponentRemoved()
    {
        _world?.Unregister(this, keepBody: false);
        _parkedIn?.ReleaseParked(this);
    }

    protected internal override void OnCopied(Component original)
    {
        _world = null;
        _actor = null;
        _parked = null;
        _parkedIn = null;
        ClearQueued();
    }
}
