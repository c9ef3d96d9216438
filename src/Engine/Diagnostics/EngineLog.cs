using System.Text;

namespace Ironshift.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the engine log as it was written.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime);

/// <summary>
/// The engine log: every line goes to standard output (unless turned off) and to the log file in the data
/// folder, and the most recent lines are kept in memory so that tests and the in-game overlay can read them.
/// Nothing here stops the game: a closed or full output loses the line and the next one is tried again; the
/// log file is never opened through a link. Lines are written with control characters escaped, so text from
/// outside cannot forge a line or drive the terminal.
/// </summary>
public sealed class EngineLog : IDisposable
{
    public const int DefaultHistory = 2048;

    private readonly object _gate = new();
    private readonly LogEntry[] _ring;
    private int _ringStart;
    private int _ringCount;
    private StreamWriter? _file;
    private bool _fileFailing;
    private readonly bool _console;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Raised after each line is written (on the caller's thread).</summary>
    public event Action<LogEntry>? LineWritten;

    public EngineLog(string? filePath = null, bool console = true, int history = DefaultHistory)
    {
        _console = console;
        _ring = new LogEntry[Math.Max(16, history)];
        if (filePath != null) OpenFile(filePath);
    }

    /// <summary>The log file in use, or null when only the console is written.</summary>
    public string? FilePath { get; private set; }

    private void OpenFile(string filePath)
    {
        string? problem = null, movedAside = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Emptied at each start; a link or a file with other names is refused, so the log cannot be pointed elsewhere.
            FileStream stream;
            try
            {
                stream = Storage.SafeFile.OpenWrite(filePath, append: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The log is the last run's only: whatever is in its place and cannot be written (a file left by
                // another user, a link, a folder) is moved aside, and a new log is started.
                string aside = Storage.SafeFile.MoveAside(filePath);
                stream = Storage.SafeFile.OpenWrite(filePath, append: false);
                movedAside = $"the log file {filePath} could not be written ({e.Message}); what was there is set aside as {Path.GetFileName(aside)}";
            }
            _file = new StreamWriter(stream, new UTF8Encoding(false));
            FilePath = filePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _file = null;
            problem = e.Message;
        }
        if (problem != null) Warning($"the log file {filePath} cannot be written ({problem}); logging to the console only");
        if (movedAside != null) Warning(movedAside);
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        message ??= "";
        var entry = new LogEntry(level, message, _clock.Elapsed.TotalSeconds);
        lock (_gate)
        {
            int slot = (_ringStart + _ringCount) % _ring.Length;
            _ring[slot] = entry;
            if (_ringCount < _ring.Length) _ringCount++;
            else _ringStart = (_ringStart + 1) % _ring.Length;

            string line = Format(level, Printable.Escape(message));
            if (_console) SafeConsole.Out(line);
            if (_file != null)
            {
                try
                {
                    // Written in pieces and flushed once, so a line costs no new text (some are written every shot).
                    Span<char> stamp = stackalloc char[32];
                    DateTime.Now.TryFormat(stamp, out int length, "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
                    _file.Write(stamp[..length]);
                    _file.Write(' ');
                    _file.WriteLine(line);
                    _file.Flush();
                    _fileFailing = false;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    // A full disk: this line is lost, the next one is tried again. Said once per run of failures.
                    if (!_fileFailing && _console) SafeConsole.Error($"warning: the log file {FilePath} cannot be written ({e.Message}); lines are lost until it can be");
                    _fileFailing = true;
                }
                catch (ObjectDisposedException) { _file = null; }
            }
        }
        LineWritten?.Invoke(entry);
    }

    /// <summary>The console form of a line: the message alone for info, prefixed for warnings and errors.</summary>
    public static string Format(LogLevel level, string message) => level switch
    {
        LogLevel.Warning => "warning: " + message,
        LogLevel.Error => "error: " + message,
        _ => message,
    };

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                var list = new LogEntry[_ringCount];
                for (int i = 0; i < _ringCount; i++) list[i] = _ring[(_ringStart + i) % _ring.Length];
                return list;
            }
        }
    }

    /// <summary>The kept messages, oldest first (levels dropped).</summary>
    public IReadOnlyList<string> Messages => Entries.Select(e => e.Message).ToArray();

    public bool Contains(string message) => Entries.Any(e => e.Message == message);

    public int Count(string message) => Entries.Count(e => e.Message == message);

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
