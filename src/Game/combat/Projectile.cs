using Ironshift.Engine.Core;

namespace Ironshift.Game.Combat;

/// <summary>A projectile body that removes itself after 5 seconds of game time (plus at most one frame).</summary>
public class Projectile : Behaviour
{
    public const float Life = 5f;

    private float timer;

    public float TimeLeft => timer;

    protected override void Start() => timer = Life;

    protected override void Update()
    {
        if (timer > 0f) timer -= Time.DeltaTime;
        else Destroy(GameObject);
    }
}
