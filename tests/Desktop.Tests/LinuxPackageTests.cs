/*
 * Runs install.sh with sh from a copy of the package in a temporary folder, under a temporary
 * home, and checks the icon and the menu entry it leaves there. ExecArguments then undoes the
 * entry's escaping and quoting, so the test compares the real path with what a desktop would
 * launch and not with one fixed way of writing it. The game itself is neither copied nor started.
 */
using System.Diagnostics;
using System.Text;

namespace Ironshift.Desktop.Tests;

/// <summary>The Linux package's install script, which writes the menu entry pointing at wherever the player unpacked it.</summary>
public sealed class LinuxPackageTests : IDisposable
{
    private readonly string _tmp = Directory.CreateTempSubdirectory("ironshift-linux-package-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("Games")]
    [InlineData("My Games")]
    [InlineData("odd \"quoted\" $HOME `tick` 100% back\\slash")]
    public void The_menu_entry_starts_the_game_in_the_folder_it_was_installed_from(string folderName)
    {
        string packaging = Path.Combine(WindowsBuildFixture.RepositoryRoot, "packaging");
        string folder = Directory.CreateDirectory(Path.Combine(_tmp, folderName, "ironshift")).FullName;
        foreach (var f in new[] { "install.sh", "ironshift.desktop" }) File.Copy(Path.Combine(packaging, "linux", f), Path.Combine(folder, f));
        File.Copy(Path.Combine(packaging, "icon", "ironshift-256.png"), Path.Combine(folder, "ironshift.png"));
        string home = Directory.CreateDirectory(Path.Combine(_tmp, "home")).FullName;

        var psi = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(folder, "install.sh"));
        psi.Environment["HOME"] = home;
        // The paths checked below hang off HOME, so a value inherited from the session could send
        // the files elsewhere.
        psi.Environment.Remove("XDG_DATA_HOME");
        using (var p = Process.Start(psi)!)
        {
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, err);
        }

        string data = Path.Combine(home, ".local", "share");
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "ironshift.png")));
        // Single also fails the test when the entry has no Exec line or more than one.
        string exec = File.ReadAllLines(Path.Combine(data, "applications", "ironshift.desktop")).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        Assert.Equal([Path.Combine(folder, "Ironshift")], ExecArguments(exec));
    }

    /// <summary>A menu entry's Exec value as the desktop reads it: the text value's escapes first, then the quoting
    /// of the command line, then "%%" for "%".</summary>
    private static List<string> ExecArguments(string value)
    {
        // First pass, for the text value: a backslash in the folder name that stands as four in
        // the file becomes two here and one in the second pass.
        var text = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length)
            {
                char e = value[++i];
                text.Append(e switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => e });
            }
            else text.Append(value[i]);
        }
        var args = new List<string>();
        var arg = new StringBuilder();
        // any remembers that a quote was seen, so that an empty pair of quotes still counts as an
        // argument while a run of spaces adds none.
        bool quoted = false, any = false;
        string s = text.ToString();
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            // Inside quotes a backslash escapes only these four characters; before others, or
            // outside quotes, it is kept as an ordinary character.
            if (quoted && c == '\\' && i + 1 < s.Length && s[i + 1] is '"' or '`' or '$' or '\\') arg.Append(s[++i]);
            else if (c == '"') { quoted = !quoted; any = true; }
            else if (c == '%' && i + 1 < s.Length && s[i + 1] == '%') { arg.Append('%'); i++; }
            else if (c == ' ' && !quoted) { if (any || arg.Length > 0) args.Add(arg.ToString()); arg.Clear(); any = false; }
            else arg.Append(c);
        }
        Assert.False(quoted, $"an unclosed quote in Exec={value}");
        if (any || arg.Length > 0) args.Add(arg.ToString());
        return args;
    }
}
