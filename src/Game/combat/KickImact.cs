using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;

namespace Ironshift.Game.Combat;

/// <summary>
/// The robot's kick volume: a traffic car with a physics body that enters it is hurled along the robot's
/// facing and upward, set spinning, dealt 50 damage through its mission-target hit points, and the volume
/// switches itself off so one kick hits once (the robot's control enables it again on the next kick).
/// </summary>
public class KickImact : Behaviour
{
    public const string TrafficCarTag = "TrafficCar";
    public const int KickDamage = 50;
    public const float ForwardForce = 1.5e8f, UpForce = 1750000f, SpinTorque = 100000f;

    protected override void Start() { }

    protected override void Update() { }

    protected override void OnTriggerEnter(Collider c)
    {
        Log.Info("col" + c.GameObject.Name);
        var body = c.AttachedRigidbody;
        if (!c.GameObject.CompareTag(TrafficCarTag) || body == null) return;
        // A cruising car rides on a kinematic body: the kick hands it to the physics first.
        body.GetComponent<Ironshift.Game.Platform.Traffic.TrafficCar>()?.Knock();
        var root = Transform.Root;
        body.AddForce(root.Forward * ForwardForce + root.Up * UpForce, ForceMode.Force);
        body.AddRelativeTorque(c.Transform.Forward * SpinTorque, ForceMode.Force);
        var hp = c.GameObject.GetComponent<DamageManager>();
        if (hp != null) hp.ApplyDamage(KickDamage);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        var sound = GetComponent<AudioSource>();
        if (sound != null) sound.Play();
    }
}
