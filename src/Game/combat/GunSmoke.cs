using Ironshift.Engine.Core;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Combat;

/// <summary>Leaves a <see cref="Bullet"/>-driven smoke puff at the muzzle each time the gun's shot effects come on
/// (from the weapon pool when the puff carries the pool marker).</summary>
public class GunSmoke : Behaviour
{
    /// <summary>Puffs made ready when the gun first runs: as many as two seconds of steady fire leave.</summary>
    public const int PuffsReady = 20;

    public GunController? Gun;
    public GameObject? Puff;
    public Transform? At;
    private bool _wasOn;

    protected override void Start()
    {
        if (Puff != null) WeaponPool.Shared?.Prewarm(Puff, PuffsReady);
    }

    protected override void LateUpdate()
    {
        if (Gun == null || Gun.FireParticle == null) return;
        bool on = Gun.FireParticle.ActiveSelf;
        if (on && !_wasOn && Puff != null)
        {
            var t = At != null ? At : Transform;
            WeaponPool.Spawn(Puff, t.Position, t.Rotation);
        }
        _wasOn = on;
    }
}
