using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Engine.Physics;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Combat;

/// <summary>
/// A rocket turret: while the primary mouse button is held it fires at most once per <see cref="delay"/>
/// seconds, from its 16 muzzles in turn, each rocket pushed towards world left whatever way the turret faces.
/// </summary>
public class TurretController : Behaviour
{
    public const int MuzzleCount = 16;

    public Rigidbody? rocket;
    public List<Transform?> rocketSpawn = new();
    public float rocketSpeed;
    public float delay = 1f;
    private float nextFire;
    private int rocketIndex;

    public int RocketIndex => rocketIndex;

    protected override void Update()
    {
        nextFire += Time.DeltaTime;
        if (Keyboard.GetKey(KeyCode.Mouse0) && nextFire > delay)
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
            var copy = Instantiate(rocket, muzzle.Position, rocket.Transform.Rotation);
            copy.AddForce(new Vector3(-1f, 0f, 0f) * rocketSpeed * Time.DeltaTime, ForceMode.Force);
        }
        rocketIndex++;
    }
}
