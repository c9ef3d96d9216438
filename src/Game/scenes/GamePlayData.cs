using System.Numerics;

namespace Ironshift.Game.Scenes;

/// <summary>
/// Designer data of the gameplay scene "GamePlay_New": the per-level tables, the city layout, the spawn points
/// and the texts of the HUD and dialogs. The builder in <see cref="GamePlayScene"/> reads only from here.
/// </summary>
public static class GamePlayData
{
    public const string SceneName = "GamePlay_New";

    // ---- per level (index 0 to 9) ----

    /// <summary>Kills that win each level; also the figure the HUD shows after the slash.</summary>
    public static readonly int[] KillGoals = { 3, 5, 7, 9, 9, 8, 9, 10, 12, 13 };

    /// <summary>Time limit of each level in seconds; 0 leaves the level untimed. Level 1's statement promises
    /// a limit; levels 4 and 8 are the timed runs of the later missions.</summary>
    public static readonly int[] TimeLimits = { 0, 170, 0, 0, 270, 0, 0, 0, 390, 0 };

    /// <summary>Enemy stand-ins put up per level: the goal and a few spare.</summary>
    public static int EnemiesFor(int level) => (uint)level < (uint)KillGoals.Length ? KillGoals[level] + 2 : 6;

    // ---- places ----

    public static readonly Vector3 PlayerSpawn = new(0f, 0f, -50f);
    public static readonly Vector3 LevelSpawn = new(0f, 0f, 0f);
    /// <summary>The intro shot: from above the open square, over the robot's head towards the set piece.</summary>
    public static readonly Vector3 IntroCameraPosition = new(14f, 21f, -58f);
    public static readonly Vector3 IntroCameraLookAt = new(0f, 1f, 18f);

    /// <summary>Where enemy stand-ins circle: a ring around the plaza, at these radii and heights.</summary>
    public const float EnemyRingInner = 35f, EnemyRingOuter = 95f, EnemyHeightLow = 9f, EnemyHeightHigh = 24f;

    // ---- the city ----

    /// <summary>Half the size of the ground, in metres.</summary>
    public const float GroundHalf = 220f;

    /// <summary>Road centre lines (the same along X and along Z) and their width.</summary>
    public static readonly float[] RoadLines = { -150f, -90f, -30f, 30f, 90f, 150f };
    public const float RoadWidth = 12f;
    public const float SidewalkWidth = 3f;

    /// <summary>Block centres between the roads; the middle block is the plaza where set pieces stand.</summary>
    public static readonly float[] BlockCentres = { -120f, -60f, 0f, 60f, 120f };

    /// <summary>Storey counts of the buildings of each block, row by row (Z) and column by column (X); two
    /// buildings per block, 0 for an empty lot (a park with trees), -1 for an open square. The middle block is
    /// the plaza and the square south of it is where the player starts.</summary>
    public static readonly int[,] BlockStoreys =
    {
        { 12, 5, 8, 14, 4, 9, 0, 0, 16, 6 },
        { 7, 10, 18, 6, -1, -1, 11, 4, 6, 13 },
        { 9, 0, 5, 12, -1, -1, 15, 7, 10, 8 },
        { 6, 14, 9, 4, 20, 10, 5, 16, 0, 0 },
        { 11, 7, 0, 0, 13, 6, 8, 19, 12, 5 },
    };

    public const float StoreyHeight = 3.2f;

    /// <summary>Footprint and height of one building of a block (k is 0 or 1); false for a lot without one.</summary>
    public static bool BuildingAt(int row, int col, int k, out Vector3 centre, out Vector3 size)
    {
        centre = size = default;
        int a = BlockStoreys[row, col * 2], b = BlockStoreys[row, col * 2 + 1];
        int storeys = k == 0 ? a : b;
        if (a < 0 || storeys <= 0) return false;
        // Two buildings side by side across the block, alternating the split direction.
        bool alongX = (row + col) % 2 == 0;
        float blockSize = 60f - RoadWidth;
        float half = blockSize / 2 - SidewalkWidth;
        float offset = (k == 0 ? -1 : 1) * half / 2;
        centre = new Vector3(BlockCentres[col], 0f, BlockCentres[row]) + (alongX ? new Vector3(offset, 0, 0) : new Vector3(0, 0, offset));
        float height = storeys * StoreyHeight;
        size = alongX ? new Vector3(half - 2, height, half * 2 - 4) : new Vector3(half * 2 - 4, height, half - 2);
        return true;
    }

    /// <summary>The highest roof of any building within <paramref name="reach"/> metres of a point on the ground (0 over open ground).</summary>
    public static float RoofHeightNear(float x, float z, float reach)
    {
        float top = 0f;
        for (int row = 0; row < BlockCentres.Length; row++)
        for (int col = 0; col < BlockCentres.Length; col++)
        for (int k = 0; k < 2; k++)
        {
            if (!BuildingAt(row, col, k, out var c, out var size)) continue;
            if (MathF.Abs(x - c.X) <= size.X / 2 + reach && MathF.Abs(z - c.Z) <= size.Z / 2 + reach) top = MathF.Max(top, size.Y);
        }
        return top;
    }

    /// <summary>Wall look of each building, cycling through the wall materials.</summary>
    public static int WallStyle(int row, int column, int building) => (row * 7 + column * 3 + building) % 3;

    /// <summary>Overpasses along road centre lines: from, to (deck centre line), deck height.</summary>
    public static readonly (Vector3 From, Vector3 To, float Height)[] Bridges =
    {
        (new Vector3(-180f, 0f, 90f), new Vector3(180f, 0f, 90f), 9f),
        (new Vector3(-90f, 0f, -180f), new Vector3(-90f, 0f, 180f), 14f),
    };

    /// <summary>Parked cars: position, heading in degrees, colour index.</summary>
    public static readonly (Vector3 At, float Heading, int Paint)[] ParkedCars =
    {
        // At the kerb, clear of the traffic lanes (a lane runs 2.5 m either side of the centre line) and well
        // back from the crossings, where turning cars swing out.
        (new Vector3(-25f, 0f, -10f), 0f, 0), (new Vector3(-25f, 0f, 8f), 0f, 1), (new Vector3(25f, 0f, -4f), 180f, 2),
        (new Vector3(25f, 0f, 14f), 180f, 3), (new Vector3(-8f, 0f, -35f), 90f, 4), (new Vector3(12f, 0f, -25f), 270f, 1),
        (new Vector3(-85f, 0f, 12f), 0f, 2), (new Vector3(95f, 0f, -48f), 180f, 0), (new Vector3(48f, 0f, 85f), 90f, 3),
        (new Vector3(-48f, 0f, -95f), 270f, 4), (new Vector3(145f, 0f, 10f), 0f, 1), (new Vector3(-155f, 0f, -70f), 180f, 2),
        (new Vector3(70f, 0f, -145f), 90f, 0), (new Vector3(-112f, 0f, 155f), 270f, 3),
    };

    /// <summary>Barriers along the plaza edge: position and heading.</summary>
    public static readonly (Vector3 At, float Heading)[] Barriers =
    {
        (new Vector3(-20f, 0f, -24f), 0f), (new Vector3(-14f, 0f, -24f), 0f), (new Vector3(14f, 0f, -24f), 0f), (new Vector3(20f, 0f, -24f), 0f),
        (new Vector3(-24f, 0f, 20f), 90f), (new Vector3(24f, 0f, 20f), 90f), (new Vector3(-24f, 0f, -16f), 90f), (new Vector3(24f, 0f, -16f), 90f),
        (new Vector3(-37.5f, 0f, 40f), 45f), (new Vector3(38f, 0f, -60f), 0f),
    };

    /// <summary>Metres between street lamps along each road, and their setback from the road's centre.</summary>
    public const float LampSpacing = 40f;
    public const float LampSetback = RoadWidth / 2f + 1.2f;

    // ---- texts ----

    public const string PlayText = "PLAY";
    public const string PauseText = "II";
    public const string ResumeText = "RESUME";
    public const string RestartText = "RESTART";
    public const string MainMenuText = "MAIN MENU";
    public const string NextText = "NEXT";
    public const string RateText = "RATE";
    public const string LaterText = "LATER";
    public const string CloseText = "CLOSE";
    public const string SuccessTitle = "MISSION COMPLETE";
    public const string SuccessBody = "All targets down. The next mission is open.";
    public const string FailedTitle = "MISSION FAILED";
    public const string FailedBody = "Your machine is down or the time ran out.";
    public const string PausedTitle = "PAUSED";
    public const string CommercialTitle = "COMMERCIAL BREAK";
    public const string CommercialBody = "We will be right back.";
    public const string RateTitle = "ENJOYING THE GAME?";
    public const string RateBody = "Rate us and tell us what you think.";
    public const string MissionTitle = "MISSION";
    public const string QuitTitle = "QUIT IRONSHIFT?";
    public const string QuitBody = "The mission in progress will be lost.";
    public const string QuitText = "QUIT";
    public const string KeepPlayingText = "KEEP PLAYING";
}
