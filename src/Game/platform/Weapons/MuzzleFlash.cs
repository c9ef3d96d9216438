using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;

namespace Ironshift.Game.Platform.Weapons;

/// <summary>
/// The flash at a gun's muzzle: <see cref="Play"/> shows <see cref="Visual"/>, lights <see cref="FlashLight"/> and
/// bursts <see cref="Sparks"/> for <see cref="Duration"/> seconds of game time. Sits on the muzzle, which stays
/// active; the visual is a child it shows and hides.
/// </summary>
public class MuzzleFlash : Behaviour
{
    public GameObject? Visual;
    public Light? FlashLight;
    public ParticleEmitter? Sparks;
    public int SparkCount = 6;
    public float Duration = 0.06f;

    private float _left;

    public bool Showing => _left > 0f;

    protected override void Start() => Set(false);

    public void Play()
    {
        _left = Duration;
        Set(true);
        if (Sparks != null) Sparks.Emit(SparkCount);
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        if (_left <= 0f) Set(false);
    }

    protected override void OnDisable()
    {
        _left = 0f;
        Set(false);
    }

    private void Set(bool on)
    {
        if (Visual != null && Visual.ActiveSelf != on) Visual.SetActive(on);
        if (FlashLight != null) FlashLight.Enabled = on;
    }
}
