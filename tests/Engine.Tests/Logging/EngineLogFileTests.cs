/*
 * Checks what EngineLog leaves on disk. Each test opens a log on player.log in its own
 * StoreFolder, writes one line, disposes the log and only then reads the file back. The first test
 * puts something other than a plain file at that path beforehand.
 */
using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Tests.Storage;

namespace Ironshift.Engine.Tests.Logging;

public class EngineLogFileTests
{
    [Theory]
    [InlineData("symbolic")]
    [InlineData("hard")]
    [InlineData("folder")]
    [InlineData("named pipe")]
    public void A_log_file_that_is_a_link_or_no_file_is_not_written_through_but_moved_aside_and_the_log_goes_on(string kind)
    {
        using var dir = new StoreFolder();
        string target = Path.Combine(dir.Path, "precious.txt"), logPath = Path.Combine(dir.Path, "player.log");
        File.WriteAllText(target, "keep me");
        switch (kind)
        {
            case "symbolic": File.CreateSymbolicLink(logPath, target); break;
            case "hard": using (var ln = System.Diagnostics.Process.Start("ln", [target, logPath])) ln.WaitForExit(); break;
            case "folder": Directory.CreateDirectory(logPath); break;
            // Opening a pipe for writing can block while nobody reads it, so a log that simply
            // opened this path could hang the test.
            default: using (var mk = System.Diagnostics.Process.Start("mkfifo", [logPath])) mk.WaitForExit(); break;
        }

        using (var log = new EngineLog(logPath, console: false))
        {
            log.Info("a line that must not land in the target");
            Assert.Equal(logPath, log.FilePath);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("set aside as player.log.set-aside-"));
        }
        // Both kinds of link lead to the target's bytes, so a line written through one would show
        // up here.
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Contains("a line that must not land in the target", File.ReadAllText(logPath));
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, "player.log.set-aside-*"));
    }

    [Fact]
    public void Control_characters_in_a_line_are_escaped_in_the_file()
    {
        using var dir = new StoreFolder();
        string logPath = Path.Combine(dir.Path, "player.log");
        using (var log = new EngineLog(logPath, console: false))
            log.Warning("no object named \"\u001b[2Jboom\nerror: forged line\"");
        // A raw newline would split the entry in two, and Single would fail.
        var lines = File.ReadAllLines(logPath);
        var line = Assert.Single(lines);
        Assert.EndsWith("warning: no object named \"\\e[2Jboom\\nerror: forged line\"", line);
    }
}
