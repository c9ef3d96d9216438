using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Combat;

/// <summary>
/// A rocket turret: while the fire action (<see cref="FireButton"/>: the mouse, Left Ctrl, the pad's trigger or
/// whatever the player bound it to) is held it fires at most once per <see cref="delay"/>
/// seconds, from its 16 muzzles in turn, each rocket pushed towards the turret's own left (world left for a turret
/// that stands unturned). A turret carried by a machine turns with it, so its rockets go where it points rather
/// than always towards one side of the world. Rockets come from the scene's shared weapon pool when the rocket
/// carries the pool marker (they go back there when they burst or time out), else each shot copies one. Each
/// rocket leaves with one push of <see cref="rocketSpeed"/> newton-seconds, the same at any frame rate.
/// </summary>
[FixedName]
public class TurretController : Behaviour
{
    public const int MuzzleCount = 16;
    /// <summary>Rockets made ready when the turret first runs: more than can be in the air at once at the usual
    /// interval, so held fire copies none.</summary>
    public const int RocketsReady = 16;

    public Rigidbody? rocket;
    public List<Transform?> rocketSpawn = new();
    public float rocketSpeed;
    public float delay = 1f;
    /// <summary>The input button that fires the turret.</summary>
    public string FireButton = Ironshift.Game.Platform.GameBindings.GroundPunch;
    /// <summary>The launch of each rocket, played through the audio source on this object if it has one.</summary>
    public AudioClip? LaunchSound;
    public float LaunchVolume = 0.6f;
    private AudioSource? _audio;
    private bool _audioLooked;
    private float nextFire;
    private int rocketIndex;

    public int RocketIndex => rocketIndex;

    protected override void Start()
    {
        if (rocket != null) WeaponPool.Shared?.Prewarm(rocket.GameObject, RocketsReady);
    }

    protected override void Update()
    {
        nextFire += Time.DeltaTime;
        if (FireInput.Held(FireButton) && nextFire > delay)
        {
            if (rocketIndex == MuzzleCount) rocketIndex = 0;
            Shoot();
            Log.Info(NumberText.Of(rocketIndex));
        }
    }

    private void Shoot()
    {
        nextFire = 0f;
        if (rocket != null && rocketIndex < rocketSpawn.Count && rocketSpawn[rocketIndex] is { } muzzle && muzzle != null)
        {
            var aim = Transform.Rotation;
            var shot = WeaponPool.Spawn(rocket.GameObject, muzzle.Position, Quaternion.Concatenate(rocket.Transform.Rotation, aim));
            var copy = shot.GetComponent<Rigidbody>()!;
            copy.AddForce(Vector3.Transform(new Vector3(-1f, 0f, 0f), aim) * rocketSpeed, ForceMode.Impulse);
            if (LaunchSound != null)
            {
                if (!_audioLooked) { _audio = GetComponent<AudioSource>(); _audioLooked = true; }
                _audio.OrNull()?.PlayOneShot(LaunchSound, LaunchVolume, 0.96f + 0.08f * (rocketIndex & 3) / 3f);
            }
        }
        rocketIndex++;
    }
}
