namespace Ironshift.Game.Combat;

/// <summary>The tag of the player's machine, which the enemies hunt.</summary>
public static class PlayerTag
{
    public const string Name = "Player";
}
