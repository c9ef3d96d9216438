/*
 * Settles on one data folder by taking the first source that gives a path, makes that path
 * absolute, creates the folder and returns it. The failures handled here surface as an IOException
 * with a readable message.
 */
namespace Ironshift.Desktop;

/// <summary>Finds and creates the data folder: --data-dir, else $XDG_DATA_HOME/ironshift, else ~/.local/share/ironshift.</summary>
internal static class DataFolderLocator
{
    public static string Resolve(string? option)
    {
        string path;
        if (!string.IsNullOrWhiteSpace(option)) path = option;
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A relative XDG_DATA_HOME is ignored and the home folder is used instead, whereas a
            // relative --data-dir is accepted.
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) path = Path.Combine(xdg, "ironshift");
            else
            {
                var home = Environment.GetEnvironmentVariable("HOME");
                // DoNotVerify returns the profile path even when that folder does not exist, since
                // it can be created below.
                if (string.IsNullOrWhiteSpace(home))
                    home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
                if (string.IsNullOrWhiteSpace(home))
                    throw new IOException("No data folder can be found: neither XDG_DATA_HOME nor HOME is set (choose one with --data-dir DIR)");
                path = Path.Combine(home, ".local", "share", "ironshift");
            }
        }
        string full;
        // A relative path is resolved against the working directory: "saves" started from /tmp
        // becomes /tmp/saves.
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new IOException($"The data folder \"{path}\" is not a usable path: {e.Message}", e);
        }
        // Tested before creation so that the message can name the cause.
        if (File.Exists(full)) throw new IOException($"The data folder {full} cannot be created: a file of that name is in the way (choose another with --data-dir DIR)");
        // Creates missing parents too, and succeeds when the folder already exists.
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The data folder {full} cannot be created: {e.Message} (choose another with --data-dir DIR)", e);
        }
        return full;
    }
}
