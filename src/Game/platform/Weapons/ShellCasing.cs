using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Platform.Weapons;

/// <summary>A spent casing thrown from the gun: it tumbles down on game time (no physics body, so a hail of them
/// costs the physics nothing) and goes back to the pool with its marker's lifetime.</summary>
public class ShellCasing : Behaviour
{
    public float Gravity = 14f;
    private Vector3 _velocity;
    private Vector3 _spin;

    public void Throw(Vector3 velocity)
    {
        _velocity = velocity;
        _spin = new Vector3(720f, 360f, 0f);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        _velocity.Y -= Gravity * dt;
        var t = Transform;
        t.Position += _velocity * dt;
        t.Rotate(_spin * dt);
    }
}
