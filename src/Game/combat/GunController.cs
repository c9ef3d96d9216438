using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;

namespace Ironshift.Game.Combat;

/// <summary>
/// A gun's sound and muzzle show: while the fire action (<see cref="FireButton"/>) is held it makes one shot (sound, particle,
/// light) each time more than <see cref="delay"/> seconds have passed, and keeps the effects on for the first
/// <see cref="delay"/> × <see cref="effectsDisplayTime"/> seconds after it. It spawns nothing and deals no damage.
/// </summary>
[FixedName]
public class GunController : Behaviour
{
    public AudioSource? audio;
    public AudioClip? shoot;
    public GameObject? FireParticle;
    public Light? fireLight;
    public float delay;
    public float fireTime;
    public float effectsDisplayTime = 0.2f;
    /// <summary>The input button that fires the gun.</summary>
    public string FireButton = Ironshift.Game.Platform.GameBindings.GroundPunch;

    protected override void Start() { }

    protected override void Update()
    {
        fireTime += Time.DeltaTime;
        if (FireInput.Held(FireButton)) Shoot();
        if (fireTime >= delay * effectsDisplayTime) Enabled();
    }

    public void Shoot()
    {
        if (!(fireTime > delay)) return;
        fireTime = 0f;
        if (audio != null) audio.PlayOneShot(shoot);
        if (FireParticle != null) FireParticle.SetActive(true);
        if (fireLight != null) fireLight.Enabled = true;
    }

    /// <summary>Switches the shot's effects off.</summary>
    public new void Enabled()
    {
        if (FireParticle != null && FireParticle.ActiveSelf) FireParticle.SetActive(false);
        if (fireLight != null) fireLight.Enabled = false;
    }
}
