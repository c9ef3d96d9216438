namespace Ironshift.Game.Flow;

/// <summary>
/// Every key the game keeps in the preferences store. All hold integers except <see cref="GameId"/>;
/// a key that was never written reads 0 (empty text for <see cref="GameId"/>).
/// </summary>
public static class ProgressKeys
{
    // progress and economy
    public const string Coins = "Coins";
    public const string LevelNumber = "level_number";
    public const string SelectMode = "selectmode";
    public const string Compare = "compare";
    public const string Compare1 = "compare1";
    public const string Compare2 = "compare2";
    /// <summary>Which missions of a mode have paid their first win, one bit per mission (see <see cref="FirstClears"/>).</summary>
    public const string PaidClears = "PaidClears";
    public const string PaidClears1 = "PaidClears1";
    public const string PaidClears2 = "PaidClears2";

    // machines and guns
    public const string SelectedHorse = "SelectedHorse";
    public const string PlayerPrefix = "Player";
    public const string PlayerSelect1 = "Playerselect1";
    public const string GunPrefix = "Gun";
    public const string Gun = "Gun";
    public const string Bike = "Bike";
    public const string GunSelect = "GunSelect";

    // rate prompt and bookkeeping
    public const string RateSeen = "RateSeen";
    public const string Rated = "Rated";
    public const string OnFail = "onfail";
    public const string InventoryStoredToLoad = "InventoryStoredToLoad";
    public const string Cash = "Cash";

    // start-up screen
    public const string ConsentAd = "ConsentAd";
    /// <summary>1 when the player, agreeing to the ad terms, also agreed to personalised ads; 0 or missing: not.</summary>
    public const string ConsentPersonalised = "ConsentPersonalised";
    public const string GameId = "GameId";

    /// <summary>Levels 0 to 9 of each mode carry missions.</summary>
    public const int LevelCount = 10;

    /// <summary>
    /// The mission the gameplay scene plays for a stored "level_number": the same index, except that after the
    /// last level has been won (the store then holds 10) the last mission is played again rather than a mission
    /// with no statement, set piece or goal. The stored value itself is kept. Other values outside 0 to 9 (which
    /// the game never stores) stay as they are: no mission.
    /// </summary>
    public static int MissionToPlay(int levelNumber) => levelNumber == LevelCount ? LevelCount - 1 : levelNumber;

    /// <summary>Mode values stored under <see cref="SelectMode"/>.</summary>
    public const int ModeDay = 0, ModeNight = 1, ModeSnow = 2;

    private static readonly string[] PlayerKeys = { "Player0", "Player1", "Player2", "Player3", "Player4", "Player5", "Player6" };
    private static readonly string[] GunKeys = { "Gun1", "Gun2", "Gun3", "Gun4", "Gun5", "Gun6", "Gun7", "Gun8", "Gun9", "Gun10" };

    /// <summary>Ownership key of a machine: "Player" and the decimal index ("Player3").</summary>
    public static string PlayerOwned(int robotIndex) =>
        (uint)robotIndex < (uint)PlayerKeys.Length ? PlayerKeys[robotIndex] : PlayerPrefix + robotIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Ownership key of a gun: "Gun" and the decimal gun index + 1 ("Gun10" for gun 9).</summary>
    public static string GunOwned(int gunIndex) =>
        (uint)gunIndex < (uint)GunKeys.Length ? GunKeys[gunIndex] : GunPrefix + (gunIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The progress key of a mode ("compare", "compare1", "compare2"), or null for an unknown mode.</summary>
    public static string? ModeProgress(int mode) => mode switch
    {
        ModeDay => Compare,
        ModeNight => Compare1,
        ModeSnow => Compare2,
        _ => null,
    };

    /// <summary>The paid-first-wins key of a mode, or null for an unknown mode.</summary>
    public static string? PaidClearsOf(int mode) => mode switch
    {
        ModeDay => PaidClears,
        ModeNight => PaidClears1,
        ModeSnow => PaidClears2,
        _ => null,
    };
}
