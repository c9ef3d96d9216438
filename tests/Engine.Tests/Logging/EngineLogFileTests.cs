/*
 * Checks what the engine log puts on disk, using a temporary StoreFolder for each case. One test
 * plants a link at the log path and expects the log to refuse it; the other logs a message with
 * control characters and reads the file back. Both dispose the log before they read any file.
 */
using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Tests.Storage;

namespace Ironshift.Engine.Tests.Logging;

public class EngineLogFileTests
{
    [Theory]
    [InlineData("symbolic")]
    [InlineData("hard")]
    public void A_log_file_that_is_a_link_is_not_written_through(string kind)
    {
        using var dir = new StoreFolder();
        string target = Path.Combine(dir.Path, "precious.txt"), logPath = Path.Combine(dir.Path, "player.log");
        File.WriteAllText(target, "keep me");
        // A hard link is simply a second name for the same file, with no link target to read, so
        // it needs a case of its own; the test calls the ln command to make one.
        if (kind == "symbolic") File.CreateSymbolicLink(logPath, target);
        else using (var ln = System.Diagnostics.Process.Start("ln", [target, logPath])) ln.WaitForExit();

        using (var log = new EngineLog(logPath, console: false))
        {
            log.Info("a line that must not land in the target");
            // A refused path shows as null, while the log keeps working in memory and holds the
            // warning in Entries.
            Assert.Null(log.FilePath);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("link"));
        }
        Assert.Equal("keep me", File.ReadAllText(target));
    }

    [Fact]
    public void Control_characters_in_a_line_are_escaped_in_the_file()
    {
        using var dir = new StoreFolder();
        string logPath = Path.Combine(dir.Path, "player.log");
        using (var log = new EngineLog(logPath, console: false))
            log.Warning("no object named \"\u001b[2Jboom\nerror: forged line\"");
        var lines = File.ReadAllLines(logPath);
        // An unescaped line break would split the message in two, and the second half would pass
        // for a separate error entry.
        var line = Assert.Single(lines);
        Assert.EndsWith("warning: no object named \"\\e[2Jboom\\nerror: forged line\"", line);
    }
}
