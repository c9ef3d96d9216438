namespace Ironshift.Engine.Storage;

/// <summary>
/// The one folder that holds everything the game writes: the preferences store, the log and the analytics
/// events. Resolved once at start-up, before the log opens, so failures are thrown for the caller to show.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "ironshift";
    public const string PreferencesFile = "prefs.json";
    public const string SettingsFile = "settings.json";
    public const string LogFile = "player.log";
    public const string AnalyticsFile = "analytics.jsonl";
    /// <summary>Held by the running copy of the game (see <see cref="DataFolderLock"/>).</summary>
    public const string LockFile = "ironshift.lock";

    /// <summary>
    /// The data folder: <paramref name="dataDirOption"/> when given, else <c>$XDG_DATA_HOME/ironshift</c>,
    /// else <c>~/.local/share/ironshift</c>. The folder is created; its full path is returned.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be found or created; the message says which and why.</exception>
    public static string Resolve(string? dataDirOption) =>
        Resolve(dataDirOption, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), HomeFolder());

    internal static string Resolve(string? dataDirOption, string? xdgDataHome, string? home)
    {
        string path = Choose(dataDirOption, xdgDataHome, home);
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new IOException($"The data folder \"{path}\" is not a usable path: {e.Message}", e);
        }

        if (File.Exists(full))
            throw new IOException($"The data folder {full} cannot be created: a file of that name is in the way (choose another with --data-dir DIR)");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"The data folder {full} cannot be created: {e.Message} (choose another with --data-dir DIR)", e);
        }
        return full;
    }

    internal static string Choose(string? dataDirOption, string? xdgDataHome, string? home)
    {
        // A folder given but empty is a mistake, never a request for the default folder.
        if (dataDirOption != null && string.IsNullOrWhiteSpace(dataDirOption))
            throw new IOException("--data-dir needs a folder path; it was given an empty one");
        if (dataDirOption != null) return dataDirOption;
        // A relative XDG_DATA_HOME is invalid by its own definition and is ignored.
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, AppFolderName);
        if (string.IsNullOrWhiteSpace(home))
            throw new IOException("No data folder can be found: neither XDG_DATA_HOME nor HOME is set (choose one with --data-dir DIR).");
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    // The special-folder lookup reports an empty path for a folder that does not exist unless told not to verify.
    private static string? HomeFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(home) ? Environment.GetEnvironmentVariable("HOME") : home;
    }

    public static string PreferencesPath(string folder) => Path.Combine(folder, PreferencesFile);
    public static string SettingsPath(string folder) => Path.Combine(folder, SettingsFile);
    public static string LogPath(string folder) => Path.Combine(folder, LogFile);
    public static string AnalyticsPath(string folder) => Path.Combine(folder, AnalyticsFile);
}
