/*
 * Puts the preferences store in front of files that are locked, are a pipe or a folder, or have
 * one bit flipped, and checks what it reads, reports and leaves on disk. Each test prepares the
 * live file or its backup in a StoreFolder, opens a store on it, and usually opens a second store
 * to see what really reached the disk. A file that cannot be read now must stay where it is, while
 * something that can never be a store is moved aside so that writing can go on.
 */
using System.Diagnostics;
using Ironshift.Engine.Storage;

namespace Ironshift.Engine.Tests.Storage;

/// <summary>Files that are out of reach or are not files at all: the store decides damage by content only.</summary>
public class PreferencesFaultTests
{
    /// <summary>
    /// Coins differs between the two, 500 in the live file and 300 in the backup, so the value read
    /// tells which file it came from.
    /// </summary>
    private const string Live = "{\"int\": {\"Coins\": 500, \"level_number\": 3}, \"text\": {}}";
    private const string Older = "{\"int\": {\"Coins\": 300}, \"text\": {\"GameId\": \"old\"}}";

    // An exclusive lock as another program takes it (the framework's unshared open is an advisory lock).
    private static FileStream Lock(string path) => new(path, FileMode.Open, FileAccess.Read, FileShare.None);

    // Reads past the lock, as a look from outside.
    private static string Peek(string path)
    {
        using var fs = SafeFile.OpenRead(path, out _, out _, honourLocks: false)!;
        return new StreamReader(fs).ReadToEnd();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Locked_store_is_not_damaged_nothing_is_set_aside_and_its_values_come_back_once_it_can_be_read(bool backupLockedToo)
    {
        using var dir = new StoreFolder();
        File.WriteAllText(dir.Prefs, Live);
        File.WriteAllText(dir.Backup, Older);

        PreferencesStore store;
        Ironshift.Engine.Diagnostics.EngineLog log;
        // The locks last only to the end of this block, and the write that has to succeed comes
        // after it. A using statement accepts null, which is how the backup stays unlocked in the
        // first case.
        using (Lock(dir.Prefs))
        using (backupLockedToo ? Lock(dir.Backup) : null)
        {
            (store, log) = dir.Open();
            // It runs on what it could read: the backup, or defaults when that is locked as well.
            Assert.Equal(backupLockedToo ? 0 : 300, store.GetInt("Coins"));
            // One warning is expected even when both files are locked.
            Assert.Contains("cannot be read", Assert.Single(StoreFolder.Warnings(log)));

            // These changes can live only in memory for now: the checks below find both files byte
            // for byte as they were.
            store.SetInt("level_number", 9);
            store.SetInt("Gun1", 1);
            Assert.Empty(dir.DamagedCopies());
            Assert.Equal(Live, Peek(dir.Prefs));
            Assert.Equal(Older, Peek(dir.Backup));
        }

        // The next write finds the file readable: its values return, this run's changes stay on top.
        store.SetInt("Gun2", 1);
        Assert.Equal(500, store.GetInt("Coins"));
        var (again, log2) = dir.Open();
        Assert.Empty(StoreFolder.Warnings(log2));
        // Coins is 500 from the live file because this run never set it, even where the backup had
        // supplied 300. level_number is 9, not the file's 3, because it was set during the lock.
        Assert.Equal((500, 9, 1, 1), (again.GetInt("Coins"), again.GetInt("level_number"), again.GetInt("Gun1"), again.GetInt("Gun2")));
        Assert.Empty(dir.DamagedCopies());
        // The backup was replaced only by the file that parsed.
        Assert.Equal(500, new PreferencesStore(dir.Backup, StoreFolder.QuietLog()).GetInt("Coins"));
    }

    [Fact]
    public async Task Named_pipe_as_the_store_does_not_hang_and_is_set_aside()
    {
        using var dir = new StoreFolder();
        File.WriteAllText(dir.Backup, Older);
        using (var mk = Process.Start("mkfifo", [dir.Prefs])) mk.WaitForExit();
        // File.Exists is true for a pipe as well, so existence alone cannot tell the store that it
        // has a regular file. It also shows that mkfifo did its work.
        Assert.True(File.Exists(dir.Prefs));

        // Opening a pipe for reading normally blocks until a writer appears, so the store opens on
        // another task that can be given a deadline.
        var opening = Task.Run(dir.Open);
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(120))) == opening, "opening the store waited on the pipe"); // a deadline only against a hang
        var (store, log) = await opening;

        Assert.Equal(300, store.GetInt("Coins"));
        Assert.Contains("named pipe", Assert.Single(StoreFolder.Warnings(log)));
        Assert.Single(dir.DamagedCopies());
        // This open has no deadline: the pipe is gone from the store's place and the backup's
        // value is found again.
        Assert.Equal(300, dir.Open().Store.GetInt("Coins"));
    }

    [Theory]
    [InlineData("preferences")]
    [InlineData("settings")]
    public void No_single_bit_flip_of_a_real_file_stops_the_store_from_opening_and_the_next_open_is_clean(string kind)
    {
        using var dir = new StoreFolder();
        var writer = new PreferencesStore(dir.Prefs, StoreFolder.QuietLog(), kind);
        // One change around all the keys makes the writer save them together in a single write.
        using (writer.Change())
        {
            var (ints, texts) = kind == "settings"
                ? (new[] { ("audio.master", 80), ("window.width", 1600), ("window.height", 900), ("window.x", -12), ("ui.scale", 110) },
                   new[] { ("window.mode", "windowed"), ("keys.Fire", "Mouse Left, Right Ctrl") })
                : (new[] { ("Coins", 900), ("level_number", 3), ("compare", 3), ("Player0", 1), ("Gun1", 1), ("ConsentAd", 1) },
                   new[] { ("GameId", "Ironshift/") });
            foreach (var (key, value) in ints) writer.SetInt(key, value);
            foreach (var (key, value) in texts) writer.SetString(key, value);
        }
        byte[] real = File.ReadAllBytes(dir.Prefs);
        var stopped = new List<string>();
        for (int bit = 0; bit < real.Length * 8; bit++)
        {
            // Leftovers of the previous flip are removed, or its backup could hide a failure of
            // this one.
            foreach (var entry in Directory.GetFileSystemEntries(dir.Path)) File.Delete(entry);
            byte[] flipped = (byte[])real.Clone();
            // Bit 13, for example, is in byte 1 with mask 1 << 5, so exactly one bit differs from
            // the real file.
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            File.WriteAllBytes(dir.Prefs, flipped);
            try
            {
                // The first open may report damage, so its log is not looked at. What counts is
                // that neither opening nor writing throws, and that the reopen below has no
                // warning.
                new PreferencesStore(dir.Prefs, StoreFolder.QuietLog(), kind).SetInt("Coins", 1);
                var log = StoreFolder.QuietLog();
                _ = new PreferencesStore(dir.Prefs, log, kind);
                if (StoreFolder.Warnings(log).Length > 0) stopped.Add($"bit {bit}: reopened with {StoreFolder.Warnings(log)[0]}");
            }
            catch (Exception e)
            {
                stopped.Add($"bit {bit}: {e.GetType().Name}: {e.Message}");
            }
        }
        // Failures are gathered over the whole file and the first five shown, which tells more
        // than stopping at the first.
        Assert.True(stopped.Count == 0, $"{stopped.Count} of {real.Length * 8} flips: " + string.Join(" | ", stopped.Take(5)));
    }

    [Fact]
    public void A_folder_in_the_backups_place_is_set_aside_and_writing_goes_on()
    {
        using var dir = new StoreFolder();
        File.WriteAllText(dir.Prefs, Live);
        Directory.CreateDirectory(dir.Backup);

        var (store, log) = dir.Open();
        Assert.Contains("not a regular file", Assert.Single(StoreFolder.Warnings(log)));
        // Two writes are needed to prove the backup's place is usable again: 600 goes to the live
        // file first, then moves to the backup when 700 replaces it.
        store.SetInt("Coins", 600);
        store.SetInt("Coins", 700);

        Assert.True(Directory.Exists(Assert.Single(dir.DamagedCopies())));
        Assert.Equal(700, dir.Open().Store.GetInt("Coins"));
        Assert.Equal(600, new PreferencesStore(dir.Backup, StoreFolder.QuietLog()).GetInt("Coins"));
        // The same log is checked again: the writes added no second warning.
        Assert.Single(StoreFolder.Warnings(log));
    }
}
