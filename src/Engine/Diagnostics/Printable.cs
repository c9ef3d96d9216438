using System.Buffers;
using System.Globalization;
using System.Text;

namespace Ironshift.Engine.Diagnostics;

/// <summary>
/// Text that came from outside (names on the command line, script words, file paths, key names) as it may be
/// shown on a terminal or written to the log: control characters, and the ones that reorder a line, become
/// visible escapes, so echoed text can never move the cursor, recolour the terminal or hide what follows.
/// </summary>
public static class Printable
{
    private static readonly SearchValues<char> Unsafe = SearchValues.Create(BuildUnsafe());

    private static string BuildUnsafe()
    {
        var sb = new StringBuilder();
        for (char c = '\0'; c < ' '; c++) if (c != '\t') sb.Append(c);
        for (char c = '\u007F'; c <= '\u009F'; c++) sb.Append(c);
        sb.Append("\u061C\u200E\u200F\u2028\u2029\u202A\u202B\u202C\u202D\u202E\u2066\u2067\u2068\u2069");
        return sb.ToString();
    }

    /// <summary>True when <paramref name="text"/> shows as it is.</summary>
    public static bool IsPlain(ReadOnlySpan<char> text) => text.IndexOfAny(Unsafe) < 0;

    /// <summary>The text with every unsafe character written as an escape (\n, \r, \e, \xNN, \uNNNN); the same string when there is none.</summary>
    public static string Escape(string? text)
    {
        if (text == null) return "";
        int i = text.AsSpan().IndexOfAny(Unsafe);
        if (i < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!Unsafe.Contains(c)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\u001B': sb.Append("\\e"); break;
                default:
                    sb.Append(c <= '\u00FF' ? "\\x" : "\\u").Append(((int)c).ToString(c <= '\u00FF' ? "x2" : "x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Text of several lines: each line escaped on its own, the line breaks kept.</summary>
    public static string EscapeLines(string? text)
    {
        if (text == null) return "";
        if (IsPlain(text.AsSpan().Trim('\n'))) return text;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = Escape(lines[i].TrimEnd('\r'));
        return string.Join('\n', lines);
    }
}
