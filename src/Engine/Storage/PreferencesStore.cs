using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Ironshift.Engine.Diagnostics;

namespace Ironshift.Engine.Storage;

/// <summary>
/// The persistent key/value store: 32-bit integers and texts under case-sensitive keys.
/// A missing key reads the default; a write is visible to every later read at once and reaches the disk
/// before the call returns, unless it is part of a change (<see cref="Change"/>): the keys written inside a
/// change reach the disk together, in one write, when the change ends. Keys form one namespace: writing a key as an integer drops any text under the
/// same key, and the other way round.
/// </summary>
/// <remarks>
/// The file is a JSON object <c>{"int": {key: int, ...}, "text": {key: string, ...}}</c>. Every change
/// rewrites the whole file through a temp file in the same folder, flushed to the device, and renamed over
/// the old file, which is kept as <c>.bak</c>; a process killed at any moment leaves the old or the new
/// file, never a torn one. Damage is decided by content: a file that is not a store (or not a regular
/// file) is set aside under a <c>.damaged-</c> name and the backup (or an empty store) takes its place,
/// and a damaged backup is set aside too. A file that only cannot be opened or read (locked, busy) is tried
/// again briefly; then the game runs on what it could read, and neither file is set aside or written over
/// until it has been read. Nothing here throws for a bad file or a failing disk: the problem is logged and
/// the values live on in memory.
/// Reads and writes belong to the main thread.
/// </remarks>
public sealed class PreferencesStore
{
    public const string IntSection = "int";
    public const string TextSection = "text";
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string DamagedInfix = ".damaged-";

    /// <summary>A store file larger than this is not a store we wrote; it is treated as damaged.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private readonly string _kind;
    private readonly string? _tempPath;
    private readonly string? _backupPath;

    // The write path reuses one buffer and one JSON writer; only the file handle is new per write.
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _json;

    // A failing disk is reported once; the next successful write re-arms the report.
    private bool _writeFailureReported;

    // Open changes (they nest) and whether one of them has something to write when the outermost one ends.
    private int _changeDepth;
    private bool _writeDeferred;

    // Whether the file now under the store's name is one we read or wrote whole; only such a file may
    // become the backup.
    private bool _fileIsSound;

    // The store file, or the backup, was there but could not be read (locked, busy, unreadable). Neither is
    // set aside or written over until it has been read; the keys changed meanwhile win over what it held.
    private bool _fileUnread;
    private bool _backupUnread;
    private bool _haveFileValues;
    private HashSet<string>? _changedWhileUnread;
    private bool _unreadReported;

    /// <summary>Opens the store kept in <paramref name="filePath"/>; null keeps it in memory only.</summary>
    /// <param name="kind">What the store holds, as its messages name it ("preferences", "settings").</param>
    public PreferencesStore(string? filePath, EngineLog log, string kind = "preferences")
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _kind = string.IsNullOrWhiteSpace(kind) ? "preferences" : kind;
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true, SkipValidation = true });
        if (string.IsNullOrWhiteSpace(filePath)) return;

        try
        {
            FilePath = Path.GetFullPath(filePath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            _log.Warning($"the {_kind} file path \"{filePath}\" is not usable ({e.Message}); {_kind} are kept in memory only");
            return;
        }
        // One temp name per store, carrying the process id: two writers never share a temp file, and a leftover
        // one is known to be stale once its process is gone.
        _tempPath = $"{FilePath}.{Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)}-{Random.Shared.Next():x8}{TempSuffix}";
        _backupPath = FilePath + BackupSuffix;
        Open();
    }

    public static PreferencesStore InMemory(EngineLog log) => new(null, log);

    /// <summary>The full path of the store file, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Where the previous good file is kept, or null for a store kept in memory only.</summary>
    public string? BackupPath => _backupPath;

    /// <summary>The temp file this store writes through before renaming it into place.</summary>
    internal string? TempPath => _tempPath;

    /// <summary>How many keys the store holds (integers and texts).</summary>
    public int Count => _ints.Count + _texts.Count;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        CheckKey(key);
        ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_ints, key, out bool existed);
        if (existed && slot == value) return;
        slot = value;
        _texts.Remove(key);
        _changedWhileUnread?.Add(key);
        Save();
    }

    public string GetString(string key, string defaultValue = "") => _texts.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        CheckKey(key);
        value = ValidText(value);
        ref string? slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_texts, key, out bool existed);
        if (existed && string.Equals(slot, value, StringComparison.Ordinal)) return;
        slot = value;
        _ints.Remove(key);
        _changedWhileUnread?.Add(key);
        Save();
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    /// <summary>
    /// Starts a change of several keys that belong together (a win's level, progress and coins; a purchase's coins
    /// and ownership). Until the change is disposed the values are visible to reads at once but nothing is written;
    /// then the whole store reaches the disk in one write, so a process killed at any moment leaves the state from
    /// before the change or the one after it, never half of it. Changes nest: only the outermost one writes.
    /// <code>using (store.Change()) { store.SetInt("Player3", 1); store.SetInt("Coins", coins - price); }</code>
    /// </summary>
    public PreferencesChange Change()
    {
        _changeDepth++;
        return new PreferencesChange(this, _changeDepth);
    }

    /// <summary>True while a change is open: writes wait for its end.</summary>
    public bool InChange => _changeDepth > 0;

    /// <summary>How many times the store has committed its values since it was opened, outside a change or at a
    /// change's end: each commit is one write of the file, for a store kept in one (for diagnostics and tests).</summary>
    public long Commits { get; private set; }

    internal void EndChange(int depth)
    {
        // Only the change that is innermost now may end it; disposing a copy twice does nothing.
        if (depth != _changeDepth || depth <= 0) return;
        _changeDepth--;
        if (_changeDepth > 0 || !_writeDeferred) return;
        _writeDeferred = false;
        Save();
    }

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (HasLoneSurrogate(key)) throw new ArgumentException("a preferences key must be valid Unicode text", nameof(key));
    }

    /// <summary>A text that can be written as UTF-8: lone surrogate halves become U+FFFD.</summary>
    private static string ValidText(string? value)
    {
        if (value == null) return "";
        return HasLoneSurrogate(value) ? Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(value)) : value;
    }

    private static bool HasLoneSurrogate(string s)
    {
        int i = s.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF');
        if (i < 0) return false;
        for (; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return true;
        }
        return false;
    }

    /// <summary>The integer keys, for diagnostics and tools (not for per-frame use).</summary>
    public IReadOnlyCollection<string> IntKeys => _ints.Keys;

    /// <summary>The text keys, for diagnostics and tools (not for per-frame use).</summary>
    public IReadOnlyCollection<string> TextKeys => _texts.Keys;

    // ---- opening -------------------------------------------------------------------------------------

    /// <summary>How often a busy or unreadable file is tried at start-up, and the pause between tries.</summary>
    private const int OpenAttempts = 8;
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(70);

    private void Open()
    {
        string path = FilePath!;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (IsFileError(e))
        {
            _log.Warning($"the {_kind} folder for {path} cannot be created ({e.Message}); {_kind} are kept in memory only");
            _writeFailureReported = true;
            return;
        }

        RemoveLeftoverTemps(path);

        var main = ReadFile(path, OpenAttempts);
        switch (main.Status)
        {
            case ReadStatus.Sound:
                Adopt(main);
                _fileIsSound = true;
                SetAsideBackupThatIsNoFile();
                return;

            case ReadStatus.OddEntries:
            {
                Adopt(main);
                SetAsideBackupThatIsNoFile();
                string? aside = SetAside(path);
                _log.Warning($"the {_kind} file {path} had entries that are not of their section's type ({main.Problem}); " +
                             $"dropped them and kept the rest{AsideNote(aside)}");
                Save();
                return;
            }

            case ReadStatus.Damaged:
            {
                string? aside = SetAside(path);
                RecoverFromBackup($"the {_kind} file {path} is damaged ({main.Problem}){AsideNote(aside)}");
                return;
            }

            case ReadStatus.Unavailable:
                // Not damaged, only out of reach: nothing is set aside and nothing is written over it until it has
                // been read, so whatever it holds survives this run.
                _fileUnread = true;
                _changedWhileUnread = new HashSet<string>(StringComparer.Ordinal);
                RunOnBackup(main.Problem);
                return;

            default:
                // The write path never leaves the store file missing while a backup exists; if it is gone, the
                // backup is the newest good state there is.
                if (File.Exists(_backupPath!) || Directory.Exists(_backupPath!)) RecoverFromBackup($"the {_kind} file {path} is missing");
                return;
        }
    }

    /// <summary>
    /// A folder (or a pipe, a device) where the backup goes would make every write fail, since each one moves the
    /// old file to the backup's name: it is set aside like a damaged backup. The backup is only looked at, not read.
    /// </summary>
    private void SetAsideBackupThatIsNoFile()
    {
        string backup = _backupPath!;
        using var fs = SafeFile.OpenRead(backup, out var status, out string problem, honourLocks: false);
        if (status != ReadOpen.NotRegular) return;
        string? aside = SetAside(backup);
        _log.Warning($"the {_kind} backup {backup} is {problem}, not a regular file{AsideNote(aside)}");
    }

    private void RecoverFromBackup(string what)
    {
        string backup = _backupPath!;
        var b = ReadFile(backup, OpenAttempts);
        switch (b.Status)
        {
            case ReadStatus.Sound:
            case ReadStatus.OddEntries:
            {
                Adopt(b);
                string odd = b.Status == ReadStatus.OddEntries ? $" (dropping entries not of their section's type: {b.Problem})" : "";
                _log.Warning($"{what}; restored the values from the backup {backup}{odd}");
                // Put a sound file back in place so that the next start reads it directly.
                Save();
                return;
            }
            case ReadStatus.Damaged:
            {
                // Both are damaged: both are kept aside, whatever they hold, and nothing is written over either.
                string? aside = SetAside(backup);
                _log.Warning($"{what}; the backup {backup} is damaged too ({b.Problem}){AsideNote(aside)}; starting from empty {_kind}");
                return;
            }
            case ReadStatus.Unavailable:
                _backupUnread = true;
                _changedWhileUnread ??= new HashSet<string>(StringComparer.Ordinal);
                _log.Warning($"{what}; the backup {backup} cannot be read ({b.Problem}); starting from empty {_kind}, " +
                             "and the backup is left as it is");
                return;
            default:
                _log.Warning($"{what}; no backup exists; starting from empty {_kind}");
                return;
        }
    }

    /// <summary>The store file is out of reach: runs on the backup's values (or defaults) and touches neither file.</summary>
    private void RunOnBackup(string problem)
    {
        string path = FilePath!, backup = _backupPath!;
        string what = $"the {_kind} file {path} cannot be read ({problem}); nothing is set aside, and changes are written once it can be read";
        var b = ReadFile(backup, OpenAttempts);
        switch (b.Status)
        {
            case ReadStatus.Sound:
            case ReadStatus.OddEntries:
                Adopt(b);
                _log.Warning($"{what}; until then the game runs on the values in the backup {backup}");
                return;
            case ReadStatus.Damaged:
            {
                string? aside = SetAside(backup);
                _log.Warning($"{what}; the backup {backup} is damaged ({b.Problem}){AsideNote(aside)}; until then the game runs on default values");
                return;
            }
            case ReadStatus.Unavailable:
                _backupUnread = true;
                _log.Warning($"{what}; the backup {backup} cannot be read either ({b.Problem}); until then the game runs on default values");
                return;
            default:
                _log.Warning($"{what}; until then the game runs on default values");
                return;
        }
    }

    /// <summary>
    /// Before a write, looks once more at a file that could not be read at start-up. Once it reads, its values come
    /// back, except for keys this run has changed since, which keep the newer value.
    /// </summary>
    private void CatchUp()
    {
        string path = FilePath!, backup = _backupPath!;
        if (_fileUnread)
        {
            var m = ReadFile(path, 1);
            switch (m.Status)
            {
                case ReadStatus.Unavailable:
                    break;
                case ReadStatus.Sound:
                    MergeLate(m);
                    _fileUnread = false;
                    _fileIsSound = true;
                    _haveFileValues = true;
                    _log.Info($"the {_kind} file {path} can be read again; its values are back, with this run's changes kept");
                    break;
                case ReadStatus.OddEntries:
                {
                    MergeLate(m);
                    _fileUnread = false;
                    _haveFileValues = true;
                    string? aside = SetAside(path);
                    _log.Warning($"the {_kind} file {path} can be read again; dropped entries that are not of their section's type ({m.Problem}){AsideNote(aside)}");
                    break;
                }
                case ReadStatus.Damaged:
                {
                    _fileUnread = false;
                    string? aside = SetAside(path);
                    _log.Warning($"the {_kind} file {path} can be read again but is damaged ({m.Problem}){AsideNote(aside)}");
                    break;
                }
                default:
                    _fileUnread = false;
                    break;
            }
        }
        if (_backupUnread)
        {
            var b = ReadFile(backup, 1);
            switch (b.Status)
            {
                case ReadStatus.Unavailable:
                    break;
                case ReadStatus.Sound:
                case ReadStatus.OddEntries:
                    // The backup only counts while the store file's own values are missing.
                    if (!_haveFileValues) MergeLate(b);
                    _backupUnread = false;
                    break;
                case ReadStatus.Damaged:
                {
                    _backupUnread = false;
                    string? aside = SetAside(backup);
                    _log.Warning($"the {_kind} backup {backup} can be read again but is damaged ({b.Problem}){AsideNote(aside)}");
                    break;
                }
                default:
                    _backupUnread = false;
                    break;
            }
        }
        if (!_fileUnread && !_backupUnread) _changedWhileUnread = null;
    }

    private void MergeLate(ReadResult r)
    {
        var changed = _changedWhileUnread;
        foreach (var (k, v) in r.Ints!)
        {
            if (changed != null && changed.Contains(k)) continue;
            _ints[k] = v;
            _texts.Remove(k);
        }
        foreach (var (k, v) in r.Texts!)
        {
            if (changed != null && changed.Contains(k)) continue;
            _texts[k] = v;
            _ints.Remove(k);
        }
    }

    private void Adopt(ReadResult r)
    {
        foreach (var (k, v) in r.Ints!) _ints[k] = v;
        foreach (var (k, v) in r.Texts!) _texts[k] = v;
    }

    private static string AsideNote(string? aside) =>
        aside == null ? "; it could not be set aside" : $"; the file is set aside as {Path.GetFileName(aside)}";

    /// <summary>Renames the file out of the way under a time-stamped name; null when that fails.</summary>
    private static string? SetAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = path + DamagedInfix + stamp;
        try
        {
            for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}{DamagedInfix}{stamp}-{n}";
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (IsFileError(e))
        {
            return null;
        }
    }

    /// <summary>
    /// Removes temp files left by writers that died mid-write: each temp name carries its writer's process id, and
    /// a file whose writer still runs is left alone. The old shared temp name is always stale.
    /// </summary>
    private static void RemoveLeftoverTemps(string path)
    {
        DeleteQuietly(path + TempSuffix);
        string? dir = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(dir)) return;
        string prefix = Path.GetFileName(path) + ".";
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*" + TempSuffix))
            {
                string name = Path.GetFileName(file);
                if (name.Length <= prefix.Length + TempSuffix.Length) continue;
                string middle = name[prefix.Length..^TempSuffix.Length];
                int dash = middle.IndexOf('-');
                if (dash <= 0 || !int.TryParse(middle.AsSpan(0, dash), System.Globalization.NumberStyles.None,
                        System.Globalization.CultureInfo.InvariantCulture, out int pid)) continue;
                if (pid == Environment.ProcessId || ProcessRuns(pid)) continue;
                DeleteQuietly(file);
            }
        }
        catch (Exception e) when (IsFileError(e)) { }
    }

    private static bool ProcessRuns(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists("/proc/" + pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private enum ReadStatus { Sound, OddEntries, Damaged, Missing, Unavailable }

    private readonly record struct ReadResult(ReadStatus Status, string Problem,
        List<KeyValuePair<string, int>>? Ints, List<KeyValuePair<string, string>>? Texts);

    private static ReadResult Damaged(string problem) => new(ReadStatus.Damaged, problem, null, null);

    /// <summary>
    /// Reads one store file, trying a busy or unreadable one up to <paramref name="attempts"/> times. Damage is
    /// decided by what the file holds, never by a failure to open or read it: the file is damaged when it is not a
    /// regular file, is too large, is empty, is not JSON, or does not have the shape of a store (an object whose
    /// "int" and "text" members, where present, are objects). An entry of the wrong type inside a section, or a
    /// member besides the two sections, is dropped and noted.
    /// </summary>
    private static ReadResult ReadFile(string path, int attempts)
    {
        byte[]? bytes = null;
        string problem = "";
        for (int attempt = 1; bytes == null; attempt++)
        {
            var fs = SafeFile.OpenRead(path, out var opened, out problem);
            if (opened == ReadOpen.Missing) return new ReadResult(ReadStatus.Missing, problem, null, null);
            if (opened == ReadOpen.NotRegular) return Damaged($"{problem}, not a regular file");
            if (fs != null)
            {
                try
                {
                    using (fs)
                    {
                        bytes = SafeFile.ReadAll(fs, MaxFileBytes, out long seen);
                        if (bytes == null) return Damaged($"more than {MaxFileBytes} bytes, more than a store can hold");
                    }
                }
                catch (Exception e) when (IsFileError(e))
                {
                    problem = e.Message;
                }
            }
            if (bytes != null) break;
            if (attempt >= attempts) return new ReadResult(ReadStatus.Unavailable, problem, null, null);
            Thread.Sleep(RetryPause);
        }

        ReadOnlyMemory<byte> data = bytes;
        if (data.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) data = data[3..];
        if (data.Span.Trim((ReadOnlySpan<byte>)[(byte)' ', (byte)'\t', (byte)'\r', (byte)'\n']).IsEmpty) return Damaged("empty file");

        // The store is written as UTF-8 and nothing else; a byte that is not (a flipped bit, another encoding) makes
        // the whole file something the store did not write.
        if (!System.Text.Unicode.Utf8.IsValid(data.Span)) return Damaged("not UTF-8 text");

        try
        {
            return Parse(data);
        }
        catch (Exception e) when (IsReaderError(e))
        {
            // Whatever the JSON reader cannot read back as the store's own form is damage, never a stopped start.
            return Damaged($"not a store the game can read: {e.Message}");
        }
    }

    /// <summary>What the JSON reader throws on text it cannot read (the reader is documented to throw these).</summary>
    internal static bool IsReaderError(Exception e) =>
        e is JsonException or InvalidOperationException or ArgumentException or FormatException or DecoderFallbackException
            or InvalidCastException or IndexOutOfRangeException or OverflowException;

    private static ReadResult Parse(ReadOnlyMemory<byte> data)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(data, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            return Damaged($"not valid JSON: {e.Message}");
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Damaged($"the top level is {Describe(root.ValueKind)}, not an object");

            var ints = new List<KeyValuePair<string, int>>();
            var texts = new List<KeyValuePair<string, string>>();
            var odd = new StringBuilder();
            bool sawInt = false, sawText = false;

            foreach (var member in root.EnumerateObject())
            {
                if (member.NameEquals(IntSection) && !sawInt)
                {
                    sawInt = true;
                    if (member.Value.ValueKind != JsonValueKind.Object)
                        return Damaged($"\"{IntSection}\" is {Describe(member.Value.ValueKind)}, not an object");
                    foreach (var e in member.Value.EnumerateObject())
                    {
                        if (HasLoneSurrogate(e.Name)) return Damaged("a key that is not valid Unicode text");
                        if (e.Value.ValueKind == JsonValueKind.Number && e.Value.TryGetInt32(out int v))
                            ints.Add(new(e.Name, v));
                        else
                            Note(odd, $"{IntSection} \"{e.Name}\": {Shorten(e.Value.GetRawText())}");
                    }
                }
                else if (member.NameEquals(TextSection) && !sawText)
                {
                    sawText = true;
                    if (member.Value.ValueKind != JsonValueKind.Object)
                        return Damaged($"\"{TextSection}\" is {Describe(member.Value.ValueKind)}, not an object");
                    foreach (var e in member.Value.EnumerateObject())
                    {
                        if (HasLoneSurrogate(e.Name)) return Damaged("a key that is not valid Unicode text");
                        if (e.Value.ValueKind == JsonValueKind.String)
                        {
                            string text = e.Value.GetString()!;
                            if (HasLoneSurrogate(text)) return Damaged($"the text under \"{e.Name}\" is not valid Unicode text");
                            texts.Add(new(e.Name, text));
                        }
                        else
                            Note(odd, $"{TextSection} \"{e.Name}\": {Shorten(e.Value.GetRawText())}");
                    }
                }
                else
                {
                    Note(odd, $"unknown member \"{member.Name}\"");
                }
            }

            // One namespace: a key held in both sections keeps its integer.
            if (ints.Count > 0 && texts.Count > 0)
            {
                var intKeys = new HashSet<string>(StringComparer.Ordinal);
                foreach (var kv in ints) intKeys.Add(kv.Key);
                for (int i = texts.Count - 1; i >= 0; i--)
                {
                    if (!intKeys.Contains(texts[i].Key)) continue;
                    Note(odd, $"{TextSection} \"{texts[i].Key}\" also held as an integer");
                    texts.RemoveAt(i);
                }
            }

            return odd.Length == 0
                ? new ReadResult(ReadStatus.Sound, "", ints, texts)
                : new ReadResult(ReadStatus.OddEntries, odd.ToString(), ints, texts);
        }
    }

    private static void Note(StringBuilder sb, string what)
    {
        if (sb.Length > 0) sb.Append("; ");
        sb.Append(what);
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..37] + "...";

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };

    // ---- writing -------------------------------------------------------------------------------------

    /// <summary>
    /// Writes the whole store through a flushed temp file and renames it over the store file, keeping the
    /// file it replaces as the backup. On failure the values stay in memory and the next change tries again.
    /// </summary>
    private void Save()
    {
        if (_changeDepth > 0)
        {
            _writeDeferred = true;
            return;
        }
        Commits++;
        if (FilePath == null) return;
        string path = FilePath, temp = _tempPath!;

        if (_fileUnread || _backupUnread) CatchUp();
        if (_fileUnread)
        {
            if (_unreadReported) return;
            _unreadReported = true;
            _log.Warning($"the {_kind} file {path} still cannot be read; changes are kept in memory and written once it can be read");
            return;
        }

        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteStartObject(IntSection);
        foreach (var (k, v) in _ints) _json.WriteNumber(k, v);
        _json.WriteEndObject();
        _json.WriteStartObject(TextSection);
        foreach (var (k, v) in _texts) _json.WriteString(k, v);
        _json.WriteEndObject();
        _json.WriteEndObject();
        _json.Flush();

        try
        {
            // Never written through a link: the temp file is the store's own, whatever was left at its name.
            using (var fs = SafeFile.OpenWrite(temp, append: false))
            {
                fs.Write(_buffer.WrittenSpan);
                fs.Flush(flushToDisk: true);
            }

            // Replace links the old file to the backup name and renames the temp file over it, so the store
            // file name always points at a complete file.
            // A backup that could not be read is never replaced: it may hold more than this run knows.
            if (_fileIsSound && !_backupUnread && File.Exists(path)) File.Replace(temp, path, _backupPath, ignoreMetadataErrors: true);
            else File.Move(temp, path, overwrite: true);
            _fileIsSound = true;
            _writeFailureReported = false;
        }
        catch (Exception e) when (IsFileError(e))
        {
            DeleteQuietly(temp);
            if (_writeFailureReported) return;
            _writeFailureReported = true;
            _log.Warning($"the {_kind} file {path} cannot be written ({e.Message}); changes are kept in memory and written again with the next change");
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (IsFileError(e)) { }
    }

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;
}

/// <summary>
/// An open change of a <see cref="PreferencesStore"/> (see <see cref="PreferencesStore.Change"/>); disposing it ends
/// the change and writes what it changed, in one write.
/// </summary>
public readonly struct PreferencesChange : IDisposable
{
    private readonly PreferencesStore? _store;
    private readonly int _depth;

    internal PreferencesChange(PreferencesStore store, int depth)
    {
        _store = store;
        _depth = depth;
    }

    public void Dispose() => _store?.EndChange(_depth);
}
