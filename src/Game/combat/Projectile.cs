using Ironshift.Engine.Core;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Combat;

/// <summary>A projectile body that removes itself after 5 seconds of game time (plus at most one frame); one
/// taken from the weapon pool goes back there instead, and its 5 seconds start again at each take.</summary>
[FixedName]
public class Projectile : Behaviour
{
    public const float Life = 5f;

    private float timer;

    public float TimeLeft => timer;

    protected override void OnEnable() => timer = Life;

    protected override void Start() => timer = Life;

    protected override void Update()
    {
        if (timer > 0f) timer -= Time.DeltaTime;
        else WeaponPool.Despawn(GameObject);
    }
}
