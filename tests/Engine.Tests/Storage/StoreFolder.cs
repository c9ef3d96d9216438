using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Storage;

namespace Ironshift.Engine.Tests.Storage;

/// <summary>A fresh temp folder for one test, with the store's file names in it and a quiet log.</summary>
internal sealed class StoreFolder : IDisposable
{
    public StoreFolder()
    {
        Path = Directory.CreateTempSubdirectory("ironshift-store-").FullName;
    }

    public string Path { get; }
    public string Prefs => System.IO.Path.Combine(Path, DataFolder.PreferencesFile);
    public string Backup => Prefs + PreferencesStore.BackupSuffix;
    /// <summary>The temp name older versions shared between writers; a leftover one is always stale.</summary>
    public string Temp => Prefs + PreferencesStore.TempSuffix;

    public string[] TempFiles() => Directory.GetFiles(Path, "*" + PreferencesStore.TempSuffix);

    /// <summary>Every file set aside as damaged: the store's own and the backup's.</summary>
    public string[] DamagedCopies() => Directory.GetFileSystemEntries(Path, DataFolder.PreferencesFile + "*" + PreferencesStore.DamagedInfix + "*");

    public static EngineLog QuietLog() => new(console: false);

    public static string[] Warnings(EngineLog log) =>
        log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();

    public (PreferencesStore Store, EngineLog Log) Open()
    {
        var log = QuietLog();
        return (new PreferencesStore(Prefs, log), log);
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
