using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;

namespace Ironshift.Game.Platform.Weapons;

/// <summary>
/// A blast: when it goes off, every hit-point owner with a collider within <see cref="Radius"/> gets one
/// "ApplyDamage" (full at the centre, falling to a quarter at the edge; several colliders of one target still
/// make one hit), loose bodies are thrown outwards, the camera shakes and the sound plays. It goes off by
/// itself on the first frame after it appears, or at once through <see cref="Detonate"/>. A blast with
/// <see cref="Damage"/> 0 is only a show (a wreck's fireball).
/// </summary>
public class Explosion : Behaviour
{
    public float Radius = 7f;
    public int Damage = 60;
    /// <summary>Push at the centre, in newton-seconds.</summary>
    public float Force = 600f;
    public float Shake = 0.7f;
    public AudioClip? Sound;
    public float Volume = 1f;
    public int HitMask = Physics.AllLayers;
    public GameObject? Owner;

    private bool _done;
    private AudioSource? _audio;
    private readonly List<Collider> _found = new(32);
    private readonly List<GameObject> _struck = new(16);
    private readonly List<Rigidbody> _pushed = new(16);
    private readonly DamageRecord _record = new();

    /// <summary>Targets that took damage the last time it went off.</summary>
    public int LastHitCount { get; private set; }

    protected override void OnEnable() => _done = false;

    protected override void Update()
    {
        if (!_done) Detonate(Owner, -1);
    }

    /// <summary>Goes off now (once per appearance). A negative damage keeps <see cref="Damage"/>.</summary>
    public void Detonate(GameObject? owner, int damage)
    {
        if (_done) return;
        _done = true;
        if (owner != null) Owner = owner;
        if (damage >= 0) Damage = damage;
        var centre = Transform.Position;
        if (Damage > 0 || Force > 0f) Blast(centre);
        if (Shake > 0f) CameraShake.AddAt(Shake, centre);
        if (Sound != null)
        {
            _audio = _audio.OrNull() ?? GetComponent<AudioSource>();
            _audio.OrNull()?.PlayOneShot(Sound, Volume);
        }
    }

    private void Blast(Vector3 centre)
    {
        int n = Physics.OverlapSphere(centre, Radius, _found, HitMask, QueryTriggerInteraction.Ignore);
        int hits = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _found[i];
            if (c == null) continue;
            var closest = ClosestPoint(c, centre);
            float d = Vector3.Distance(closest, centre);
            float share = 1f - 0.75f * Math.Clamp(d / Radius, 0f, 1f);
            var dir = d > 1e-3f ? (closest - centre) / d : Vector3.UnitY;
            if (Damage > 0)
            {
                var receiver = DamageDelivery.ReceiverOf(c);
                if (receiver != null && !_struck.Contains(receiver) && !IsOwnerOf(receiver))
                {
                    _struck.Add(receiver);
                    _record.Set(Math.Max(1, (int)MathF.Round(Damage * share)), Owner, closest, dir);
                    receiver.SendMessage(DamageDelivery.ApplyDamage, _record);
                    hits++;
                }
            }
            var body = c.AttachedRigidbody;
            if (body != null && !body.IsKinematic && Force > 0f && !_pushed.Contains(body))
            {
                _pushed.Add(body);
                body.AddForce((dir + Vector3.UnitY * 0.6f) * (Force * share), ForceMode.Impulse);
            }
        }
        _found.Clear();
        _struck.Clear();
        _pushed.Clear();
        LastHitCount = hits;
    }

    /// <summary>A blast spares the one who set it off.</summary>
    private bool IsOwnerOf(GameObject receiver)
    {
        if (Owner == null) return false;
        return receiver.Transform.IsChildOf(Owner.Transform) || Owner.Transform.IsChildOf(receiver.Transform);
    }

    private static Vector3 ClosestPoint(Collider c, Vector3 to)
    {
        // The collider's centre is close enough for the falloff; targets are a few metres across.
        return c.Transform.TransformPoint(c.Center);
    }
}
