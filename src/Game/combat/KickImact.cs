using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;

namespace Ironshift.Game.Combat;

/// <summary>
/// The robot's kick volume: a traffic car with a physics body that enters it is hurled along the robot's
/// facing and upward, set spinning, dealt 50 damage through its mission-target hit points, and the volume
/// switches itself off so one kick hits once (the robot's control enables it again on the next kick).
/// The blow is a change of speed, whatever the car weighs: it leaves at <see cref="ForwardSpeed"/> along the
/// robot's facing and <see cref="UpSpeed"/> upward, tumbling at <see cref="SpinSpeed"/>, and comes down some
/// ten to twenty metres away.
/// </summary>
[FixedName]
public class KickImact : Behaviour
{
    public const string TrafficCarTag = "TrafficCar";
    public const int KickDamage = 50;
    /// <summary>Metres a second forward and upward, and radians a second of tumble, that a kick gives a car.</summary>
    public const float ForwardSpeed = 11f, UpSpeed = 5.5f, SpinSpeed = 4f;

    /// <summary>Seconds a kicked car flies free of its wheels' grip: about as long as it is in the air.</summary>
    public const float LooseTime = 1.2f;

    protected override void Start() { }

    protected override void Update() { }

    protected override void OnTriggerEnter(Collider c)
    {
        Log.Info("col" + c.GameObject.Name);
        var body = c.AttachedRigidbody;
        if (!c.GameObject.CompareTag(TrafficCarTag) || body == null) return;
        // A cruising car rides on a kinematic body: the kick hands it to the physics first.
        body.GetComponent<Ironshift.Game.Platform.Traffic.TrafficCar>()?.Knock();
        body.GetComponent<Ironshift.Game.Platform.CarPhysics.CarController>()?.LetGo(LooseTime);
        var root = Transform.Root;
        body.AddForce(root.Forward * ForwardSpeed + root.Up * UpSpeed, ForceMode.VelocityChange);
        body.AddRelativeTorque(c.Transform.Forward * SpinSpeed, ForceMode.VelocityChange);
        var hp = c.GameObject.GetComponent<DamageManager>();
        if (hp != null) hp.ApplyDamage(KickDamage);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        var sound = GetComponent<AudioSource>();
        if (sound != null) sound.Play();
    }
}
