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

    /// <summary>Where each kind of desktop keeps a program's own data.</summary>
    public enum Convention
    {
        /// <summary><c>$XDG_DATA_HOME/ironshift</c>, else <c>~/.local/share/ironshift</c> (Linux and the other Unix desktops).</summary>
        Xdg,
        /// <summary><c>%LOCALAPPDATA%\Ironshift</c>: data of this computer's user that does not roam with the account.</summary>
        Windows,
        /// <summary><c>~/Library/Application Support/Ironshift</c>.</summary>
        MacOS,
    }

    /// <summary>The user's folders the default data folder is chosen from (each null where unknown).</summary>
    public readonly record struct UserFolders(string? XdgDataHome = null, string? Home = null, string? LocalAppData = null);

    /// <summary>The convention of the system the game runs on.</summary>
    public static Convention CurrentConvention =>
        OperatingSystem.IsWindows() ? Convention.Windows : OperatingSystem.IsMacOS() ? Convention.MacOS : Convention.Xdg;

    /// <summary>
    /// The data folder: <paramref name="dataDirOption"/> when given, else the system's place for it (see
    /// <see cref="Convention"/>). The folder is created; its full path is returned.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be found or created; the message says which and why.</exception>
    public static string Resolve(string? dataDirOption) =>
        Resolve(dataDirOption, CurrentConvention, CurrentUserFolders());

    internal static string Resolve(string? dataDirOption, string? xdgDataHome, string? home) =>
        Resolve(dataDirOption, Convention.Xdg, new UserFolders(xdgDataHome, home));

    internal static string Resolve(string? dataDirOption, Convention convention, UserFolders folders)
    {
        string path = Choose(dataDirOption, convention, folders);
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

    internal static string Choose(string? dataDirOption, string? xdgDataHome, string? home) =>
        Choose(dataDirOption, Convention.Xdg, new UserFolders(xdgDataHome, home));

    internal static string Choose(string? dataDirOption, Convention convention, UserFolders folders)
    {
        // A folder given but empty is a mistake, never a request for the default folder.
        if (dataDirOption != null && string.IsNullOrWhiteSpace(dataDirOption))
            throw new IOException("--data-dir needs a folder path; it was given an empty one");
        if (dataDirOption != null) return dataDirOption;
        switch (convention)
        {
            case Convention.Windows:
                // Written the Windows way whatever system reads it, so the choice can be checked anywhere.
                if (IsWindowsAbsolute(folders.LocalAppData)) return folders.LocalAppData!.TrimEnd('\\', '/') + "\\" + ProductFolderName;
                throw new IOException("No data folder can be found: LOCALAPPDATA is not set (choose one with --data-dir DIR).");
            case Convention.MacOS:
                if (IsAbsolute(folders.Home)) return Path.Combine(folders.Home!, "Library", "Application Support", ProductFolderName);
                throw new IOException("No data folder can be found: HOME is not set (choose one with --data-dir DIR).");
            default:
                // A relative XDG_DATA_HOME is invalid by its own definition and is ignored.
                if (IsAbsolute(folders.XdgDataHome)) return Path.Combine(folders.XdgDataHome!, AppFolderName);
                if (string.IsNullOrWhiteSpace(folders.Home))
                    throw new IOException("No data folder can be found: neither XDG_DATA_HOME nor HOME is set (choose one with --data-dir DIR).");
                return Path.Combine(folders.Home, ".local", "share", AppFolderName);
        }
    }

    /// <summary>The folder's name where the system's convention capitalises product names (Windows, macOS).</summary>
    public const string ProductFolderName = "Ironshift";

    private static bool IsAbsolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path);

    // "C:\..." or a network share "\\server\...".
    private static bool IsWindowsAbsolute(string? path) =>
        path != null && (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/' || path.StartsWith(@"\\", StringComparison.Ordinal));

    private static UserFolders CurrentUserFolders() => new(
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        SpecialFolder(Environment.SpecialFolder.UserProfile, "HOME"),
        OperatingSystem.IsWindows() ? SpecialFolder(Environment.SpecialFolder.LocalApplicationData, "LOCALAPPDATA") : null);

    // The special-folder lookup reports an empty path for a folder that does not exist unless told not to verify.
    private static string? SpecialFolder(Environment.SpecialFolder folder, string variable)
    {
        string path = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(path) ? Environment.GetEnvironmentVariable(variable) : path;
    }

    public static string PreferencesPath(string folder) => Path.Combine(folder, PreferencesFile);
    public static string SettingsPath(string folder) => Path.Combine(folder, SettingsFile);
    public static string LogPath(string folder) => Path.Combine(folder, LogFile);
    public static string AnalyticsPath(string folder) => Path.Combine(folder, AnalyticsFile);
}
