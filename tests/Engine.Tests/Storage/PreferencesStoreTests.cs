/*
 * Covers the preferences store from plain reads and writes to damaged files and failing disks. The
 * usual pattern is to act on one store, then open another on the same StoreFolder: the first
 * answers from memory, so only the second proves what was saved. A write replaces the live file,
 * keeps the previous one as the backup and goes through a temporary file. Opening reads the live
 * file, falls back to the backup or to defaults, moves damaged files aside and reports this in one
 * warning. Most tests therefore check values, leftover files and warnings together.
 */
using System.Text;
using Ironshift.Engine.Storage;

namespace Ironshift.Engine.Tests.Storage;

public class PreferencesStoreTests
{
    [Fact]
    public void Values_written_read_back_at_once_and_after_reopening()
    {
        using var dir = new StoreFolder();
        var (store, log) = dir.Open();
        // A missing key is no error: it reads as zero, as the caller's default, or as an empty
        // text.
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(7, store.GetInt("Coins", 7));
        Assert.Equal("", store.GetString("GameId"));
        Assert.False(store.HasKey("Coins"));

        store.SetInt("Coins", 300);
        store.SetInt("level_number", -2);
        store.SetInt("Max", int.MaxValue);
        // Quotes, a non-ASCII letter, angle brackets and a line break are characters a JSON writer
        // may have to escape, so they test the round trip.
        store.SetString("GameId", "Pics \"ü\" <1>\n");
        Assert.Equal(300, store.GetInt("Coins"));
        Assert.True(store.HasKey("GameId"));

        var (again, log2) = dir.Open();
        Assert.Equal(300, again.GetInt("Coins"));
        Assert.Equal(-2, again.GetInt("level_number"));
        Assert.Equal(int.MaxValue, again.GetInt("Max"));
        Assert.Equal("Pics \"ü\" <1>\n", again.GetString("GameId"));
        Assert.Empty(StoreFolder.Warnings(log));
        Assert.Empty(StoreFolder.Warnings(log2));
        // A write that succeeded must leave no temporary file behind.
        Assert.Empty(dir.TempFiles());
    }

    [Fact]
    public void Only_coins_written_leaves_every_other_key_at_zero_and_keys_are_case_sensitive()
    {
        using var dir = new StoreFolder();
        dir.Open().Store.SetInt("Coins", 900);

        var (store, _) = dir.Open();
        Assert.Equal(900, store.GetInt("Coins"));
        // "coins" and "COINS" are different keys from "Coins", so neither finds the 900.
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal(0, store.GetInt("COINS"));
        foreach (var key in new[] { "level_number", "selectmode", "compare", "compare1", "compare2", "SelectedHorse", "Player0", "Gun1", "onfail" })
            Assert.Equal(0, store.GetInt(key));
        Assert.Equal("", store.GetString("GameId"));
    }

    [Fact]
    public void File_has_the_int_and_text_maps()
    {
        using var dir = new StoreFolder();
        var (store, _) = dir.Open();
        store.SetInt("Coins", 5);
        store.SetString("GameId", "abc");

        // A plain JSON parser reads the file here, not the store, so a change of layout made in
        // both the store's reader and its writer would still be noticed.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(dir.Prefs));
        Assert.Equal(5, doc.RootElement.GetProperty("int").GetProperty("Coins").GetInt32());
        Assert.Equal("abc", doc.RootElement.GetProperty("text").GetProperty("GameId").GetString());
    }

    [Fact]
    public void A_key_holds_one_kind_of_value()
    {
        using var dir = new StoreFolder();
        var (store, _) = dir.Open();
        store.SetInt("K", 4);
        store.SetString("K", "four");
        // Setting the text took the number away: an int read of a text key gives the default, not
        // a conversion or an error.
        Assert.Equal(0, store.GetInt("K"));
        Assert.Equal("four", store.GetString("K"));
        store.SetInt("K", 5);
        Assert.Equal("", store.GetString("K"));

        var (again, _) = dir.Open();
        Assert.Equal(5, again.GetInt("K"));
        // The count is taken after reopening, so it also shows that the replaced text was not left
        // in the file's other map.
        Assert.Equal(1, again.Count);
    }

    [Fact]
    public void Rewriting_the_value_already_held_touches_no_file()
    {
        using var dir = new StoreFolder();
        var (store, _) = dir.Open();
        store.SetInt("Coins", 10);
        store.SetString("GameId", "x");
        // With the files gone, any write would give itself away by creating the live file again.
        File.Delete(dir.Prefs);
        File.Delete(dir.Backup);

        store.SetInt("Coins", 10);
        store.SetString("GameId", "x");
        Assert.False(File.Exists(dir.Prefs));

        // A value that differs is written, which shows the silence above came from the comparison
        // and not from a store that had stopped writing.
        store.SetInt("Coins", 11);
        Assert.True(File.Exists(dir.Prefs));
    }

    [Fact]
    public void A_change_of_several_keys_reaches_the_disk_in_one_write_when_it_ends()
    {
        using var dir = new StoreFolder();
        var (store, _) = dir.Open();
        store.SetInt("Coins", 500);
        // Commits counts finished writes, so the checks below compare against this starting value
        // instead of assuming how many came before.
        long before = store.Commits;

        using (store.Change())
        {
            store.SetInt("Player3", 1);
            Assert.Equal(1, store.GetInt("Player3"));                       // visible at once
            using (store.Change())                                          // nested: only the outer one writes
            {
                store.SetInt("Coins", 200);
                store.SetString("GameId", "g");
            }
            Assert.Equal(before, store.Commits);
            // A store opened now sees only the disk. Coins is still 500 there although memory says
            // 200, so a crash inside the change could not leave half of it behind.
            Assert.Equal(500, dir.Open().Store.GetInt("Coins"));            // the disk still holds the old state whole
            Assert.Equal(0, dir.Open().Store.GetInt("Player3"));
        }

        Assert.Equal(before + 1, store.Commits);
        var (again, _) = dir.Open();
        // Three keys were set at two nesting levels, yet the counter rose by one and all three
        // arrived.
        Assert.Equal((1, 200, "g"), (again.GetInt("Player3"), again.GetInt("Coins"), again.GetString("GameId")));

        // A change that changes nothing writes nothing, and a change disposed twice ends only once.
        var empty = store.Change();
        // Coins is already 200, so this change ends with nothing to save.
        store.SetInt("Coins", 200);
        empty.Dispose();
        empty.Dispose();
        Assert.Equal(before + 1, store.Commits);
        // If the second Dispose had been counted too, the nesting would be out of step. The store
        // must be outside any change, and the next single set must write at once, giving before +
        // 2.
        Assert.False(store.InChange);
        store.SetInt("Coins", 1);
        Assert.Equal(before + 2, store.Commits);
    }

    [Fact]
    public void Backup_holds_the_previous_file_and_a_leftover_temp_file_is_removed()
    {
        using var dir = new StoreFolder();
        var (store, _) = dir.Open();
        // The first write has no earlier file to keep. The second moves the file holding 1 into
        // the backup's place, so the backup is one write behind.
        store.SetInt("Coins", 1);
        store.SetInt("Coins", 2);
        // The backup has the same format as the live file, so it can be opened as a store of its
        // own.
        var backup = new PreferencesStore(dir.Backup, StoreFolder.QuietLog());
        Assert.Equal(1, backup.GetInt("Coins"));

        // Temp files name their writer's process: the old shared name and a dead writer's are stale, a live one's is not.
        File.WriteAllText(dir.Temp, "{\"int\":{\"Coins\":99");
        // Process 1 is running on any Unix system, while 999999999 is above the highest process id
        // Linux hands out. That makes one name surely live and the other surely dead.
        string dead = dir.Prefs + ".999999999-0badf00d" + PreferencesStore.TempSuffix, live = dir.Prefs + ".1-00c0ffee" + PreferencesStore.TempSuffix;
        File.WriteAllText(dead, "{");
        File.WriteAllText(live, "{");
        var (again, log) = dir.Open();
        // The unfinished temporary file said 99, and that must not be picked up as a value.
        Assert.Equal(2, again.GetInt("Coins"));
        Assert.Equal([live], dir.TempFiles());
        Assert.Empty(StoreFolder.Warnings(log));
    }

    /// <summary>
    /// Files that cannot be read back as a store, one for each way the reader can fail on them: not JSON (the reader's
    /// own errors), not UTF-8 (bytes it cannot transcode, in a key or a value), text that is not valid Unicode (lone
    /// surrogate halves written as escapes), nesting deeper than a store has, and the wrong shape.
    /// </summary>
    public static TheoryData<string, byte[], bool> DamagedFiles()
    {
        var cases = new TheoryData<string, byte[], bool>();
        static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);
        // Puts raw bytes between two pieces of text. Invalid UTF-8 cannot be made by encoding a
        // string, since the encoder only produces valid sequences.
        static byte[] Bytes(string before, byte[] middle, string after) => [.. Text(before), .. middle, .. Text(after)];
        var files = new (string Name, byte[] Bytes)[]
        {
            ("garbage", Text("\u0001\u0002 not json at all \u00ff")),
            ("truncated", Text("{\"int\": {\"Coins\": 500, \"level_num")),
            ("array at top", Text("[1, 2, 3]")),
            ("int map is an array", Text("{\"int\": [1, 2], \"text\": {}}")),
            ("text map is a string", Text("{\"int\": {\"Coins\": 500}, \"text\": \"GameId\"}")),
            ("empty", Text("")),
            ("whitespace", Text("  \n ")),
            ("bad UTF-8 in a text", Bytes("{\"int\":{\"Coins\":900},\"text\":{\"GameId\":\"Ironshi", [0xE6], "t/\"}}")),
            ("bad UTF-8 in a key", Bytes("{\"int\":{\"Co", [0xFF, 0xFE], "ins\":900},\"text\":{}}")),
            ("overlong UTF-8", Bytes("{\"int\":{\"Coins\":900},\"text\":{\"GameId\":\"", [0xC0, 0xAF], "\"}}")),
            ("UTF-8 encoded surrogate", Bytes("{\"int\":{},\"text\":{\"GameId\":\"", [0xED, 0xA0, 0x80], "\"}}")),
            ("UTF-16 file", Encoding.Unicode.GetBytes("{\"int\":{\"Coins\":900},\"text\":{}}")),
            ("lone surrogate escape in a text", Text("{\"int\":{\"Coins\":900},\"text\":{\"GameId\":\"a\\ud800b\"}}")),
            ("lone surrogate escape in a key", Text("{\"int\":{\"\\udc00\":900},\"text\":{}}")),
            ("bad escape", Text("{\"int\":{},\"text\":{\"GameId\":\"\\x41\"}}")),
            ("too deep", Text("{\"int\":{\"Coins\":900},\"text\":{},\"x\":" + new string('[', 40) + new string(']', 40) + "}")),
            ("NUL byte", Bytes("{\"int\":{\"Coins\":9", [0x00], "00},\"text\":{}}")),
        };
        // Each file becomes two cases, with a good backup beside it and without one, because
        // recovery takes a different path in each.
        foreach (var (name, bytes) in files)
        {
            cases.Add(name, bytes, true);
            cases.Add(name, bytes, false);
        }
        return cases;
    }

    /// <summary>
    /// Runs every damaged file through the whole recovery: the warning, the copy set aside, the
    /// values taken in its place, and a later write and reopen.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_set_aside_reported_and_replaced_by_the_backup_or_defaults(string name, byte[] content, bool withBackup)
    {
        // The name only labels the case in the test results.
        _ = name;
        using var dir = new StoreFolder();
        File.WriteAllBytes(dir.Prefs, content);
        if (withBackup) File.WriteAllText(dir.Backup, "{\"int\": {\"Coins\": 300, \"compare\": 2}, \"text\": {\"GameId\": \"g\"}}");

        var (store, log) = dir.Open();

        var warning = Assert.Single(StoreFolder.Warnings(log));
        Assert.Contains("damaged", warning);
        var aside = Assert.Single(dir.DamagedCopies());
        // The warning has to name the copy, or the user could not find the data that was set
        // aside.
        Assert.Contains(Path.GetFileName(aside), warning);
        // The copy must match byte for byte: it is moved or copied as it is, not rewritten from
        // whatever could be parsed.
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The truncated file still shows Coins as 500 and several others show 900, but nothing is
        // salvaged from them: the result is the backup's 300, or 0 without a backup.
        Assert.Equal(withBackup ? 300 : 0, store.GetInt("Coins"));
        Assert.Equal(withBackup ? 2 : 0, store.GetInt("compare"));
        Assert.Equal(withBackup ? "g" : "", store.GetString("GameId"));

        // Whatever took the damaged file's place opens cleanly next time, and writing goes on.
        store.SetInt("level_number", 4);
        var (again, log2) = dir.Open();
        Assert.Empty(StoreFolder.Warnings(log2));
        Assert.Equal(withBackup ? 300 : 0, again.GetInt("Coins"));
        Assert.Equal(4, again.GetInt("level_number"));
    }

    [Fact]
    public void Damaged_file_with_a_damaged_backup_sets_both_aside_and_starts_from_defaults()
    {
        using var dir = new StoreFolder();
        File.WriteAllText(dir.Prefs, "{\"int\":");
        File.WriteAllText(dir.Backup, "nope");

        var (store, log) = dir.Open();
        Assert.Equal(0, store.GetInt("Coins"));
        // Two files are damaged, yet a single warning covers both.
        var warning = Assert.Single(StoreFolder.Warnings(log));
        Assert.Contains("backup", warning);

        // Writing on, the new file rotates into the backup's place; neither damaged file is touched.
        store.SetInt("Coins", 1);
        // Three writes push a good file into the backup's place more than once, so a damaged file
        // left there would be overwritten.
        store.SetInt("Coins", 2);
        store.SetInt("Coins", 3);
        // Sorting makes the comparison independent of the order in which the folder lists the
        // copies. In ordinal order "n" comes before "{".
        var aside = dir.DamagedCopies().Select(File.ReadAllText).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["nope", "{\"int\":"], aside);
        Assert.Equal(3, dir.Open().Store.GetInt("Coins"));
    }

    [Fact]
    public void Missing_file_beside_a_backup_is_restored_from_it()
    {
        using var dir = new StoreFolder();
        File.WriteAllText(dir.Backup, "{\"int\": {\"Coins\": 40}, \"text\": {}}");
        // A live file missing beside a backup is worth a warning, unlike an empty folder, which is
        // just a first start.
        var (store, log) = dir.Open();
        Assert.Equal(40, store.GetInt("Coins"));
        Assert.Contains("missing", Assert.Single(StoreFolder.Warnings(log)));
        // No value has been set yet, so the file was restored by opening the store.
        Assert.True(File.Exists(dir.Prefs));
    }

    [Fact]
    public void Entries_of_the_wrong_type_are_dropped_and_the_rest_kept()
    {
        using var dir = new StoreFolder();
        // Each bad entry fails in its own way: a number in quotes, a fraction, a value beyond the
        // int range, a null, a number or an object among the texts, and a top-level name that is
        // not one of the two maps. GameId stands in both maps, although a key holds one kind of
        // value.
        const string content = """
            {"int": {"Coins": 25, "Bad": "12", "Frac": 1.5, "Huge": 99999999999, "Nil": null, "GameId": 1},
             "text": {"GameId": "pics", "Num": 3, "Obj": {}},
             "version": 2}
            """;
        File.WriteAllText(dir.Prefs, content);

        var (store, log) = dir.Open();

        Assert.Equal(25, store.GetInt("Coins"));
        // For the doubled GameId the int entry wins and the text is dropped.
        Assert.Equal(1, store.GetInt("GameId"));
        Assert.Equal("", store.GetString("GameId"));
        foreach (var key in new[] { "Bad", "Frac", "Huge", "Nil", "Num", "Obj", "version" }) Assert.False(store.HasKey(key));
        var warning = Assert.Single(StoreFolder.Warnings(log));
        foreach (var key in new[] { "Bad", "Frac", "Huge", "Nil", "Num", "Obj", "version", "GameId" }) Assert.Contains($"\"{key}\"", warning);
        // Dropping entries loses data, so the file is kept whole as a copy even though most of it
        // could be used.
        Assert.Equal(content, File.ReadAllText(Assert.Single(dir.DamagedCopies())));

        // Nothing was set in between, so the clean reopen shows that opening had already replaced
        // the file with one holding only the good entries.
        var (again, log2) = dir.Open();
        Assert.Empty(StoreFolder.Warnings(log2));
        Assert.Equal(25, again.GetInt("Coins"));
    }

    [Fact]
    public void Failing_writes_keep_values_in_memory_warn_once_and_catch_up_later()
    {
        using var dir = new StoreFolder();
        var (store, log) = dir.Open();
        store.SetInt("Coins", 1);
        // A folder squatting on the temp file's name makes every write fail, even for a privileged user.
        Directory.CreateDirectory(store.TempPath!);

        store.SetInt("Coins", 2);
        store.SetInt("compare", 3);
        store.SetString("GameId", "g");
        Assert.Equal(2, store.GetInt("Coins"));
        Assert.Equal(3, store.GetInt("compare"));
        // Three writes failed in a row but only the first is reported, so a full disk, say, would
        // not flood the log.
        Assert.Contains("cannot be written", Assert.Single(StoreFolder.Warnings(log)));
        // The disk keeps the last state that was written whole, while memory has moved on to 2.
        Assert.Equal(1, dir.Open().Store.GetInt("Coins"));

        Directory.Delete(store.TempPath!);
        // Only Coins is set after the obstacle is gone, yet compare and GameId arrive too, because
        // a write saves the whole state and not just the latest key.
        store.SetInt("Coins", 4);
        var (again, _) = dir.Open();
        Assert.Equal(4, again.GetInt("Coins"));
        Assert.Equal(3, again.GetInt("compare"));
        Assert.Equal("g", again.GetString("GameId"));
    }

    [Fact]
    public void Folder_that_cannot_be_created_keeps_the_store_in_memory()
    {
        using var dir = new StoreFolder();
        string blocker = Path.Combine(dir.Path, "file");
        File.WriteAllText(blocker, "x");
        var log = StoreFolder.QuietLog();

        // The path leads through a regular file, so no folder can be made there. Constructing the
        // store must still succeed, and two failed writes must add up to one warning.
        var store = new PreferencesStore(Path.Combine(blocker, "sub", DataFolder.PreferencesFile), log);
        store.SetInt("Coins", 8);
        store.SetInt("Coins", 9);

        Assert.Equal(9, store.GetInt("Coins"));
        Assert.Single(StoreFolder.Warnings(log));
    }

    [Fact]
    public void In_memory_store_writes_no_file()
    {
        var log = StoreFolder.QuietLog();
        var store = PreferencesStore.InMemory(log);
        store.SetInt("Coins", 3);
        // A null text is stored as an empty one: the key exists afterwards and reads as "", so
        // callers never get null back.
        store.SetString("GameId", null!);
        Assert.Null(store.FilePath);
        Assert.Equal(3, store.GetInt("Coins"));
        Assert.True(store.HasKey("GameId"));
        Assert.Equal("", store.GetString("GameId"));
        // Having no file is normal for this store, so unlike a failed write it must log nothing at
        // all.
        Assert.Empty(log.Entries);
    }
}
