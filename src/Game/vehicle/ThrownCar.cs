using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// On a car copy the robot has thrown: once it has come to rest for <see cref="SettledFor"/> seconds, or at the
/// latest <see cref="MaxLifetime"/> seconds after the throw, it is removed, so thrown cars do not pile up in the
/// streets.
/// </summary>
public class ThrownCar : Behaviour
{
    public float SettledFor = 4f;
    public float MaxLifetime = 20f;

    /// <summary>Below this speed (metres per second, and radians per second for the spin) the car counts as at rest.</summary>
    public float RestSpeed = 0.4f;

    private float _age, _still;
    private Rigidbody? _body;

    public float Age => _age;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        var body = _body;
        bool resting = body == null || body.IsSleeping
            || body.Velocity.LengthSquared() < RestSpeed * RestSpeed && body.AngularVelocity.LengthSquared() < RestSpeed * RestSpeed;
        _still = resting ? _still + dt : 0f;
        if (_age >= MaxLifetime || _still >= SettledFor && _age >= 1f) Destroy(GameObject);
    }
}
