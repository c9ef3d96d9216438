using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Combat;

/// <summary>A slow straight bullet: creeps forward at 0.8 units per second of game time and removes itself once
/// 2 seconds of real time have passed since it started, paused or not (one taken from the weapon pool goes back
/// there instead, and its 2 seconds start again at each take).</summary>
[FixedName]
public class Bullet : Behaviour
{
    public const float Life = 2f;
    public const float Speed = 0.8f;

    private float startTime;

    protected override void OnEnable() => startTime = Time.RealtimeSinceStartup;

    protected override void Start() => startTime = Time.RealtimeSinceStartup;

    protected override void Update()
    {
        if (Time.RealtimeSinceStartup - startTime >= Life)
        {
            WeaponPool.Despawn(GameObject);
            return;
        }
        Transform.Translate(new Vector3(0f, 0f, 1f) * (Speed * Time.DeltaTime));
    }
}
