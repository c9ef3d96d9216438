using System.Globalization;
using System.Text;
using System.Text.Json;
using Ironshift.Engine.Core;
using Ironshift.Engine.Storage;

namespace Ironshift.Game.Platform;

/// <summary>One reported event as it was recorded.</summary>
public readonly record struct AnalyticsEvent(string Event, string Name, string Number, DateTime Time);

/// <summary>
/// The analytics service of one engine context. Its one operation reports a level-started event: the event
/// "level_started_" + name + "_" + number, one "Analytics:" line in the log and, when the context has a data
/// folder, one JSON line appended to analytics.jsonl. Nothing that goes wrong here reaches the caller.
/// </summary>
public sealed class AnalyticsService : EngineService
{
    public const string EventPrefix = "level_started_";

    /// <summary>How many recent events are kept in memory.</summary>
    public const int History = 256;

    private readonly List<AnalyticsEvent> _recent = new();
    private bool _writeFailed;

    /// <summary>The events reported in this context, oldest first (the most recent <see cref="History"/>).</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _recent;

    /// <summary>The file events are appended to, or null for an in-memory context.</summary>
    public string? FilePath => Context.DataFolder != null ? DataFolder.AnalyticsPath(Context.DataFolder) : null;

    /// <summary>The event name a report is sent under.</summary>
    public static string EventName(string name, string number) => EventPrefix + name + "_" + number;

    public void LevelStarted(string name, string number)
    {
        name ??= "";
        number ??= "";
        try
        {
            var e = new AnalyticsEvent(EventName(name, number), name, number, DateTime.UtcNow);
            if (_recent.Count == History) _recent.RemoveAt(0);
            _recent.Add(e);
            Context.Log.Info("Analytics: " + name + " " + number);
            Append(e);
        }
        catch (Exception ex)
        {
            Context.Log.Error("Analytics: the event " + name + " " + number + " was not recorded: " + ex.Message);
        }
    }

    private void Append(AnalyticsEvent e)
    {
        var path = FilePath;
        if (path == null) return;
        try
        {
            // Appended through a check that the file is a regular one of its own: a link cannot redirect the events.
            using var file = SafeFile.OpenWrite(path, append: true);
            file.Write(Utf8NoBom.GetBytes(ToJsonLine(e)));
            _writeFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Logged once per run of failures, so a full disk does not flood the log every report.
            if (!_writeFailed) Context.Log.Error($"Analytics: cannot write {path}: {ex.Message}");
            _writeFailed = true;
        }
    }

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>The stored form of an event: one JSON object and a line break.</summary>
    public static string ToJsonLine(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", e.Event);
            w.WriteString("name", e.Name);
            w.WriteString("number", e.Number);
            w.WriteString("time", e.Time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}

/// <summary>The analytics service of the context running on this thread.</summary>
public static class Analytics
{
    public static AnalyticsService Service => EngineContext.Require.GetService<AnalyticsService>();

    /// <summary>Reports the level-started event with a name text and a number text.</summary>
    public static void LevelStarted(string name, string number) => Service.LevelStarted(name, number);

    /// <summary>Reports a name with the current "level_number" as its number text.</summary>
    public static void ReportLevel(string name) =>
        Service.LevelStarted(name, Flow.NumberText.Of(Prefs.GetInt(Flow.ProgressKeys.LevelNumber)));
}
