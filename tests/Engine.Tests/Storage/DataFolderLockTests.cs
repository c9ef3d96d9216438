using System.Diagnostics;
using Ironshift.Engine.Storage;

namespace Ironshift.Engine.Tests.Storage;

public class DataFolderLockTests
{
    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)} failed");
    }

    /// <summary>What can be in the lock file's place, and whether the lock is taken there.</summary>
    [Theory]
    [InlineData("a symbolic link", false, "symbolic link")]
    [InlineData("a hard link", false, "hard links")]
    [InlineData("a folder", false, "folder")]
    [InlineData("a named pipe", false, "named pipe")]
    [InlineData("a file this user may only read", true, "")]
    public void The_lock_is_taken_only_on_a_file_of_its_own_and_never_writes_through_a_link(string kind, bool taken, string problemWords)
    {
        using var dir = new StoreFolder();
        string path = DataFolderLock.LockPath(dir.Path), other = Path.Combine(dir.Path, "precious.txt");
        File.WriteAllText(other, "keep me");
        switch (kind)
        {
            case "a symbolic link": File.CreateSymbolicLink(path, other); break;
            case "a hard link": Run("ln", other, path); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a named pipe": Run("mkfifo", path); break;
            default:
                // An immutable file refuses to be opened for writing even by root, as another user's file refuses this one.
                File.WriteAllText(path, "41\n");
                Run("chattr", "+i", path);
                break;
        }
        try
        {
            using var held = DataFolderLock.TryTake(dir.Path, out bool otherCopy, out string problem);
            Assert.Equal(taken, held != null);
            Assert.False(otherCopy);
            if (!taken) Assert.Contains(problemWords, problem);
            if (taken)
            {
                // It is a real lock: a second taker is told another copy holds it.
                Assert.Null(DataFolderLock.TryTake(dir.Path, out bool second, out string line));
                Assert.True(second, line);
                Assert.Contains("already running", line);
            }
            Assert.Equal("keep me", File.ReadAllText(other));
        }
        finally
        {
            if (taken) Run("chattr", "-i", path);
        }
    }
}
