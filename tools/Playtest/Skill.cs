namespace Ironshift.Playtest;

/// <summary>
/// A player's limits, as the bot plays with them: how long it takes to notice and answer what happens
/// (<see cref="Reaction"/>, never under a quarter of a second), how far its aim strays from where it means to
/// look (<see cref="AimNoiseDegrees"/>, one standard deviation, drawn afresh now and then), how hard it pushes
/// the look stick at most (<see cref="TurnLimit"/>, 1 = full stick), and how much it moves under fire.
/// </summary>
public sealed record Skill(
    string Name, float Reaction, float AimNoiseDegrees, float TurnLimit, float AimSteadySeconds,
    float StrafeShare, float DodgeChance, bool UsesForms)
{
    public static readonly Skill Novice = new("novice", 0.55f, 16f, 0.4f, 0.35f, 0.3f, 0.15f, false);
    public static readonly Skill Median = new("median", 0.30f, 5f, 0.8f, 0.5f, 0.75f, 0.6f, true);
    public static readonly Skill Expert = new("expert", 0.25f, 2.5f, 1f, 0.8f, 0.9f, 0.9f, true);

    /// <summary>A player who presses PLAY and then touches nothing.</summary>
    public static readonly Skill StandStill = new("still", 0.25f, 0f, 0f, 1f, 0f, 0f, false);

    public static readonly Skill[] Playing = { Novice, Median, Expert };

    public bool Idle => TurnLimit <= 0f;

    public static Skill? Named(string name)
    {
        foreach (var s in Playing) if (s.Name == name) return s;
        return name == StandStill.Name ? StandStill : null;
    }
}
