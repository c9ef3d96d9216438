namespace Ironshift.Game.Scenes;

/// <summary>
/// What a machine is worth in a fight. <see cref="Armour"/> is its hit points; <see cref="Speed"/> multiplies the
/// top speed and push of all three forms (the robot's stride, the vehicle's top speed and acceleration, the
/// helicopter's forward and turning push); <see cref="Firepower"/> multiplies the damage of every gun and rocket
/// it carries. The showroom draws each as a bar against the best machine's figure.
/// </summary>
public readonly record struct MachineStats(int Armour, float Speed, float Firepower)
{
    /// <summary>The top of each bar: a little above the best machine, so its bars read nearly full, not full.</summary>
    public const int ArmourScale = 1100;
    public const float SpeedScale = 1.4f, FirepowerScale = 1.6f;

    public float ArmourBar => Math.Clamp(Armour / (float)ArmourScale, 0f, 1f);
    public float SpeedBar => Math.Clamp(Speed / SpeedScale, 0f, 1f);
    public float FirepowerBar => Math.Clamp(Firepower / FirepowerScale, 0f, 1f);

    /// <summary>Damage a gun or rocket of <paramref name="baseDamage"/> deals on this machine (at least 1 when the base is).</summary>
    public int Scaled(int baseDamage) => baseDamage <= 0 ? baseDamage : Math.Max(1, (int)MathF.Round(baseDamage * Firepower));
}
