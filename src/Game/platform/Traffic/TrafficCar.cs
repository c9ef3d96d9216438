using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Game.Platform.CarPhysics;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Platform.Traffic;

/// <summary>
/// One car of the traffic, tagged "TrafficCar". It holds <see cref="Replacement"/>, the template the robot's hand
/// copies when it picks this car up (the car itself is then hidden). Its <see cref="TrafficSystem"/> drives it
/// through the <see cref="CarController"/> on the same object. A hard knock (a kick, a thrown car, a blast)
/// takes it out of the traffic: it tumbles as a plain physics body until the traffic puts it back on a road out
/// of the player's sight. While it cruises in its lane the body is kinematic, moved by its controller (no contact
/// work against the city); a push from anything dynamic hands it to the physics for a moment, and a knock for good.
/// </summary>
public class TrafficCar : Behaviour
{
    public const string TagName = "TrafficCar";

    /// <summary>What the hand copies when it picks the car up: a car of the same look with a kinematic body.</summary>
    public GameObject? Replacement;

    /// <summary>Closing speed of a contact that knocks the car out of the traffic, metres per second.</summary>
    public float KnockSpeed = 7f;

    public CarController? Controller;

    // ---- route state, kept by the traffic system ----
    internal bool InTraffic;
    internal int Dir;             // direction of travel on the current lane
    internal int NodeX, NodeZ;    // the crossing ahead (straight) or being crossed (turning)
    internal int NextDir;         // the way out of the crossing ahead
    internal bool Turning;
    internal float CurveT, CurveLength;
    internal Vector3 P0, P1, P2;
    internal float Waited;        // seconds stopped at a stop line
    internal float OutOfTraffic;  // seconds hidden or knocked
    internal int HeldSlot = -1;   // the crossing it holds, -1 none
    internal bool HoldsCrossing => HeldSlot >= 0;
    internal float TargetSpeed;
    internal float PushedFor;     // seconds left on a dynamic body after a push, before it cruises kinematic again

    /// <summary>Seconds a car pushed by something dynamic stays a plain physics body before it cruises again.</summary>
    public float PushRecovery = 1.5f;

    /// <summary>Whether the traffic is driving it right now.</summary>
    public bool IsDriven => InTraffic;

    public Rigidbody? Body => Controller != null ? Controller.Body : GetComponent<Rigidbody>();

    protected override void Awake() => Controller = Controller.OrNull() ?? GetComponent<CarController>();

    /// <summary>Takes the car out of the traffic: it rolls and tumbles freely until it is put back.</summary>
    public void Knock()
    {
        InTraffic = false;
        OutOfTraffic = 0f;
        Controller.OrNull()?.CarryOnDynamic();
        if (Controller != null)
        {
            Controller.Throttle = 0f;
            Controller.Brake = 0f;
            Controller.Steering = 0f;
        }
    }

    /// <summary>Hit by a weapon or a kick: the car is knocked out of the traffic.</summary>
    [FixedName]
    public void ApplyDamage(DamageRecord record) => Knock();

    [FixedName]
    public void ApplyDamage(int damage) => Knock();

    /// <summary>Pushed by something dynamic: a plain physics body until it has been left alone for a moment.</summary>
    internal void Pushed()
    {
        PushedFor = PushRecovery;
        Controller.OrNull()?.CarryOnDynamic();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!InTraffic) return;
        var other = collision.Rigidbody;
        if (other == null) return;
        // The road and the kerb meet it at walking pace; a kick, a thrown car or a crash comes in hard.
        if (collision.RelativeVelocity.Length() >= KnockSpeed) { Knock(); return; }
        if (!other.IsKinematic) Pushed();
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (InTraffic && collision.Rigidbody is { IsKinematic: false }) PushedFor = PushRecovery;
    }
}
