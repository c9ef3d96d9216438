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
/// of the player's sight.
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

    /// <summary>Whether the traffic is driving it right now.</summary>
    public bool IsDriven => InTraffic;

    public Rigidbody? Body => Controller != null ? Controller.Body : GetComponent<Rigidbody>();

    protected override void Awake() => Controller ??= GetComponent<CarController>();

    /// <summary>Takes the car out of the traffic: it rolls and tumbles freely until it is put back.</summary>
    public void Knock()
    {
        InTraffic = false;
        OutOfTraffic = 0f;
        if (Controller != null)
        {
            Controller.Throttle = 0f;
            Controller.Brake = 0f;
            Controller.Steering = 0f;
        }
    }

    /// <summary>Hit by a weapon or a kick: the car is knocked out of the traffic.</summary>
    public void ApplyDamage(DamageRecord record) => Knock();

    public void ApplyDamage(int damage) => Knock();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!InTraffic) return;
        // The road and the kerb meet it at walking pace; a kick, a thrown car or a crash comes in hard.
        if (collision.RelativeVelocity.Length() >= KnockSpeed && collision.Rigidbody != null) Knock();
    }
}
