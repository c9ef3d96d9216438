using Ironshift.Engine.Physics;

namespace Ironshift.Game.Platform;

/// <summary>The physics layers the game names, registered in the running context before scenes are built.</summary>
public static class GameLayers
{
    /// <summary>Traffic cars and car props: what the robot's car probes look for.</summary>
    public const int Car = 12;
    public const string CarName = "Car";

    public static int CarMask => 1 << Car;

    /// <summary>Enemies' bodies: their own shots pass through them, so enemies never shoot each other down.</summary>
    public const int Enemy = 13;
    public const string EnemyName = "Enemy";

    public static int EnemyMask => 1 << Enemy;

    /// <summary>What an enemy's shots can strike: everything a ray normally hits except enemies and the traffic
    /// (so the enemies never shoot each other down, and every car wrecked is the player's doing).</summary>
    public static int EnemyShotMask => Physics.DefaultRaycastLayers & ~EnemyMask & ~CarMask;

    /// <summary>Layers a car's wheels stand on: everything a ray normally hits except other cars.</summary>
    public static int CarGroundMask => Physics.DefaultRaycastLayers & ~CarMask;

    /// <summary>Names the game's layers in the current context (each context keeps its own names).</summary>
    public static void Register()
    {
        LayerMask.SetLayerName(Car, CarName);
        LayerMask.SetLayerName(Enemy, EnemyName);
    }
}
