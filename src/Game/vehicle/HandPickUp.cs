using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Game.Platform.Traffic;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// The robot's hand volume: a traffic car it touches is swapped for a held copy (the replacement its traffic-car
/// component keeps), and when the throw animation on the robot's layer 2 passes 21 % the copy is let go and hurled
/// along the robot's facing; a thrown copy removes itself once it has settled (<see cref="ThrownCar"/>).
/// </summary>
[FixedName]
public class HandPickUp : Behaviour
{
    public Animator? ParentAnim;
    public Transform? Ref;
    public GameObject? Car;

    public const string TrafficCarTag = "TrafficCar";
    public const float ThrowMass = 2500f;
    public const float ThrowForce = 8000000f;
    public const float ReleaseAt = 0.21f;

    protected override void OnTriggerEnter(Collider c)
    {
        var struck = c.AttachedRigidbody != null ? c.AttachedRigidbody.GameObject : c.GameObject;
        if (!struck.CompareTag(TrafficCarTag)) return;
        var traffic = struck.GetComponent<TrafficCar>();
        var replacement = traffic.OrNull()?.Replacement;
        if (replacement == null) return;
        var copy = Instantiate(replacement, struck.Transform.Position, struck.Transform.Rotation);
        Car = copy;
        var body = copy.GetComponent<Rigidbody>();
        if (body != null) body.UseGravity = false;
        copy.Transform.SetParent(Transform);
        copy.Transform.LocalPosition = Ref!.LocalPosition;
        copy.Transform.LocalRotation = Ref.LocalRotation;
        Log.Info("HandPickUp: took " + struck.Name);
        struck.SetActive(false);
        Log.Info("HandPickUp: hid " + struck.Name);
        var box = GetComponent<BoxCollider>();
        if (box != null && box.Enabled) box.Enabled = false;
    }

    protected override void Update()
    {
        var a = ParentAnim;
        if (a == null || Car == null) return;
        var state = a.GetCurrentStateInfo(2);
        if (!state.IsName("car throw") || !(state.NormalizedTime > ReleaseAt)) return;
        var body = Car.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Mass = ThrowMass;
            body.UseGravity = true;
            body.IsKinematic = false;
            body.AddForce(Transform.Root.Forward * ThrowForce, ForceMode.Force);
        }
        Car.Transform.SetParent(null);
        // Cleared away once it has come to rest (or after a while in any case).
        if (Car.GetComponent<ThrownCar>() == null) Car.AddComponent<ThrownCar>();
        Car = null;
    }
}
