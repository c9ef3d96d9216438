namespace Ironshift.Game.Art;

/// <summary>
/// The bone names the ready-made controllers animate. A model takes part by naming its child objects so (anywhere
/// under the animator's object; the nearest match wins); a bone the model lacks is simply left out.
/// <list type="bullet">
/// <item>"body": the torso, pivot at the hips; the look-at turns it about the world's up axis.</item>
/// <item>"head": child of "body", pivot at the neck, face towards +Z; the look-at turns it towards the target.</item>
/// <item>"arm_l", "arm_r": children of "body", pivot at the shoulder, hanging down (−Y) at rest; "forearm_l",
/// "forearm_r" under them, pivot at the elbow.</item>
/// <item>"leg_l", "leg_r": children of "body" (so they follow the hips down), pivot at the hip, hanging down at rest; "shin_l", "shin_r" under them, pivot at the knee.</item>
/// <item>"shell", "rotor": vehicle parts of the morph model, shrunk to nothing in robot shape and grown to their rest
/// size in vehicle shape.</item>
/// </list>
/// Rotations are offsets in the bone's own axes: negative pitch swings a hanging limb forward, positive roll swings it
/// towards +X (the robot's right).
/// </summary>
public static class RobotBones
{
    public const string Body = "body";
    public const string Head = "head";
    public const string ArmLeft = "arm_l";
    public const string ArmRight = "arm_r";
    public const string ForearmLeft = "forearm_l";
    public const string ForearmRight = "forearm_r";
    public const string LegLeft = "leg_l";
    public const string LegRight = "leg_r";
    public const string ShinLeft = "shin_l";
    public const string ShinRight = "shin_r";
    public const string Shell = "shell";
    public const string Rotor = "rotor";

    public static readonly IReadOnlyList<string> All = new[]
    {
        Body, Head, ArmLeft, ArmRight, ForearmLeft, ForearmRight, LegLeft, LegRight, ShinLeft, ShinRight, Shell, Rotor,
    };
}
