using Ironshift.Engine.Diagnostics;

namespace Ironshift.Engine.Storage;

/// <summary>
/// The persistent key/value store: 32-bit integers and texts under case-sensitive keys.
/// A missing key reads the default; a write is visible to every later read at once.
/// (In-memory placeholder; the durable file-backed form replaces this.)
/// </summary>
public sealed class PreferencesStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    /// <summary>Opens the store kept in <paramref name="filePath"/>; null keeps it in memory only.</summary>
    public PreferencesStore(string? filePath, EngineLog log) { FilePath = filePath; }

    public static PreferencesStore InMemory(EngineLog log) => new(null, log);

    public string? FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => _ints[key] = value;
    public string GetString(string key, string defaultValue = "") => _texts.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetString(string key, string value) => _texts[key] = value ?? "";
    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);
}
