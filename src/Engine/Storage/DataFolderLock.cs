using System.Globalization;
using System.Text;

namespace Ironshift.Engine.Storage;

/// <summary>
/// One copy of the game per data folder. The copy that runs holds an advisory lock on a small file in the folder
/// for as long as it lives; the system drops the lock when the process ends in any way (a crash or kill -9
/// included), so a lock left by a dead copy never blocks the next start. The file holds the holder's process id,
/// only for the message the next copy shows.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private FileStream? _held;

    private DataFolderLock(string path, FileStream held)
    {
        Path = path;
        _held = held;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    public static string LockPath(string folder) => System.IO.Path.Combine(folder, DataFolder.LockFile);

    /// <summary>
    /// Takes the folder's lock. Null when it cannot be had: <paramref name="otherCopy"/> is true when another running
    /// copy holds it, and <paramref name="problem"/> says why in words fit for the player.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool otherCopy, out string problem)
    {
        string path = LockPath(folder);
        var held = SafeFile.TryLock(path, out otherCopy, out problem);
        if (held == null)
        {
            if (otherCopy)
            {
                string who = HolderId(path) is int pid ? $" (process {pid.ToString(CultureInfo.InvariantCulture)})" : "";
                problem = $"Ironshift is already running on the data folder {folder}{who}: close that copy first, or choose another folder with --data-dir DIR";
            }
            return null;
        }
        // A lock file this user may only read still holds the lock; it just does not get the id.
        if (!held.CanWrite) return new DataFolderLock(path, held);
        try
        {
            held.SetLength(0);
            held.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
        }
        catch (IOException) { /* the id is only a courtesy */ }
        return new DataFolderLock(path, held);
    }

    /// <summary>The one line a start ends with when the lock cannot be taken for a reason other than another copy.</summary>
    public static string CannotTakeLine(string folder, string problem) =>
        $"Ironshift cannot start: the lock of the data folder {folder} cannot be taken ({problem}); without it a second copy " +
        $"could write over this one's progress. Remove {LockPath(folder)} if no copy of the game is running, or choose another folder with --data-dir DIR";

    private static int? HolderId(string path)
    {
        try
        {
            using var fs = SafeFile.OpenRead(path, out _, out _, honourLocks: false);
            if (fs == null) return null;
            var bytes = SafeFile.ReadAll(fs, 64, out _);
            if (bytes == null) return null;
            return int.TryParse(Encoding.ASCII.GetString(bytes).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : null;
        }
        catch (IOException) { return null; }
    }

    public void Dispose()
    {
        _held?.Dispose();
        _held = null;
    }
}
