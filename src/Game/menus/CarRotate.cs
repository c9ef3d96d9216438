using Ironshift.Engine.Core;

namespace Ironshift.Game.Menus;

/// <summary>A turntable: spins <see cref="car"/> about its own vertical axis.</summary>
[FixedName]
public class CarRotate : Behaviour
{
    /// <summary>Degrees per second; negative turns the other way.</summary>
    public float rotateSpeed = 10f;

    public Transform? car;

    protected override void Update()
    {
        if (car == null) return;
        car.Rotate(0f, rotateSpeed * Time.DeltaTime, 0f);
    }
}
