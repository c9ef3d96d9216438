namespace Ironshift.Engine.Diagnostics;

/// <summary>
/// Standard output and error that can never take the game down: a closed, full or broken stream loses the line,
/// and after the first failure that stream is left alone for the rest of the run (so a dead terminal costs nothing
/// per line). Lines are written with control characters escaped.
/// </summary>
public static class SafeConsole
{
    private static volatile bool _outBroken, _errorBroken;

    /// <summary>Whether standard output still takes lines.</summary>
    public static bool OutWorks => !_outBroken;

    public static void Out(string line)
    {
        if (_outBroken) return;
        try { Console.Out.WriteLine(Printable.EscapeLines(line)); }
        catch (Exception e) when (IsStreamFailure(e)) { _outBroken = true; }
    }

    public static void Error(string line)
    {
        if (_errorBroken) return;
        try { Console.Error.WriteLine(Printable.EscapeLines(line)); }
        catch (Exception e) when (IsStreamFailure(e)) { _errorBroken = true; }
    }

    /// <summary>Writes a block of text (a usage text) to standard error as it is.</summary>
    public static void ErrorBlock(string text)
    {
        if (_errorBroken) return;
        try { Console.Error.Write(text); Console.Error.Flush(); }
        catch (Exception e) when (IsStreamFailure(e)) { _errorBroken = true; }
    }

    /// <summary>Runs a write to a console stream, losing it if the stream is gone.</summary>
    public static void Guard(Action write)
    {
        try { write(); }
        catch (Exception e) when (IsStreamFailure(e)) { }
    }

    // A closed descriptor surfaces as "access denied", a full disk as an I/O error, a torn-down writer as disposed.
    private static bool IsStreamFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException;
}
