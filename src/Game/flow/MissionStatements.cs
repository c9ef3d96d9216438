namespace Ironshift.Game.Flow;

/// <summary>The mission statement shown at the start of each level (display text only; the kill goals live with the targets).</summary>
public static class MissionStatements
{
    private const string Nine = "Go And Kill 9 Enemies among several enemies. Yellow icon  Enemies are in air as enemy helicopters";

    private static readonly string[] ByLevel =
    {
        "Go And Kill 3 Enemies among several enemies. Yellow icon  Enemies are in air as enemy helicopters",
        "Go And Kill 5 Enemies among several enemies with in given time. Yellow icon  Enemies are in air as enemy helicopters",
        "Go And Kill 7 Enemies among several enemies. Yellow icon  Enemies are in air as enemy helicopters",
        Nine,
        Nine,
        "Go And Kill 8 Enemies among several enemies. Yellow icon  Enemies are in air as enemy helicopters",
        Nine,
        "Go And Kill 10 Enemies among several enemies. Yellow icon  Enemies are in air as enemy helicopters",
        "Go And Kill 12 Enemies among several enemies. Yellow icon  Enemies are in air as enemy helicopters",
        "Go And Kill 12 Enemies among several enemies. Yellow icon shows Enemies are in air as enemy helicopters",
    };

    /// <summary>The statement of a level index 0 to 9, else null.</summary>
    public static string? For(int levelIndex) => (uint)levelIndex < (uint)ByLevel.Length ? ByLevel[levelIndex] : null;
}
