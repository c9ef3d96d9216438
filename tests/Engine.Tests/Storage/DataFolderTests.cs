/*
 * Pins down how the data folder is chosen from the command-line option, the environment and the
 * system's convention, and how it is then created. The Choose tests only pass and compare strings,
 * so they touch no disk and can cover the Windows and macOS rules on whichever system runs them.
 * The Resolve tests work inside a StoreFolder and look at the real folder afterwards. A refusal is
 * expected as an IOException throughout.
 */
using Ironshift.Engine.Storage;

namespace Ironshift.Engine.Tests.Storage;

public class DataFolderTests
{
    [Fact]
    public void Option_wins_then_xdg_data_home_then_home()
    {
        Assert.Equal("/opt/d", DataFolder.Choose("/opt/d", "/xdg", "/home/u"));
        Assert.Equal(Path.Combine("/xdg", "ironshift"), DataFolder.Choose(null, "/xdg", "/home/u"));
        // An empty XDG_DATA_HOME counts as unset, so the choice falls through to the home folder.
        Assert.Equal(Path.Combine("/home/u", ".local", "share", "ironshift"), DataFolder.Choose(null, "", "/home/u"));
        // An empty folder option is refused, never taken for "the default folder".
        Assert.Throws<IOException>(() => DataFolder.Choose("", "/xdg", "/home/u"));
        Assert.Throws<IOException>(() => DataFolder.Choose("  ", "/xdg", "/home/u"));
        // XDG_DATA_HOME must be absolute to count.
        Assert.Equal(Path.Combine("/home/u", ".local", "share", "ironshift"), DataFolder.Choose(null, "rel/dir", "/home/u"));
        // With nothing left to fall back on, the choice must fail rather than yield a path
        // relative to the current folder.
        Assert.Throws<IOException>(() => DataFolder.Choose(null, null, null));
    }

    /// <summary>
    /// The Windows results are spelled out because Path.Combine would join them with the separator
    /// of the system running the tests. The trailing backslash of D:\Local\ must not be doubled,
    /// and a network path counts as absolute.
    /// </summary>
    public static TheoryData<DataFolder.Convention, string?, string?, string?, string?> EachSystemsPlace => new()
    {
        // convention, XDG_DATA_HOME, home, LOCALAPPDATA, expected (null: refused with a message)
        { DataFolder.Convention.Windows, null, @"C:\Users\u", @"C:\Users\u\AppData\Local", @"C:\Users\u\AppData\Local\Ironshift" },
        { DataFolder.Convention.Windows, "/xdg", @"C:\Users\u", @"D:\Local\", @"D:\Local\Ironshift" },
        { DataFolder.Convention.Windows, null, null, @"\\server\u\Local", @"\\server\u\Local\Ironshift" },
        // never the home folder's Unix-style hidden folder, and never a relative or missing LOCALAPPDATA
        { DataFolder.Convention.Windows, null, @"C:\Users\u", null, null },
        { DataFolder.Convention.Windows, null, @"C:\Users\u", @"AppData\Local", null },
        { DataFolder.Convention.MacOS, "/xdg", "/Users/u", null, Path.Combine("/Users/u", "Library", "Application Support", "Ironshift") },
        { DataFolder.Convention.MacOS, null, null, null, null },
        { DataFolder.Convention.Xdg, null, "/home/u", @"C:\ignored", Path.Combine("/home/u", ".local", "share", "ironshift") },
    };

    [Theory]
    [MemberData(nameof(EachSystemsPlace))]
    public void Each_system_keeps_the_data_in_its_own_place(DataFolder.Convention convention, string? xdg, string? home, string? localAppData, string? expected)
    {
        var folders = new DataFolder.UserFolders(xdg, home, localAppData);
        // A refusal has to name the option, since setting it is the user's way out.
        if (expected == null)
            Assert.Contains("--data-dir", Assert.Throws<IOException>(() => DataFolder.Choose(null, convention, folders)).Message);
        else
            Assert.Equal(expected, DataFolder.Choose(null, convention, folders));
        // the option wins everywhere
        Assert.Equal("/opt/d", DataFolder.Choose("/opt/d", convention, folders));
    }

    [Fact]
    public void Resolve_creates_the_folder_and_returns_its_full_path()
    {
        using var dir = new StoreFolder();
        string nested = Path.Combine(dir.Path, "a", "b");
        // Both "a" and "b" are missing beforehand, so parents must be created too.
        Assert.Equal(nested, DataFolder.Resolve(nested));
        Assert.True(Directory.Exists(nested));

        string fromXdg = DataFolder.Resolve(null, dir.Path, "/nonexistent-home");
        Assert.Equal(Path.Combine(dir.Path, "ironshift"), fromXdg);
        Assert.True(Directory.Exists(fromXdg));
    }

    [Fact]
    public void Folder_that_cannot_be_created_throws_a_clear_io_error()
    {
        using var dir = new StoreFolder();
        string file = Path.Combine(dir.Path, "taken");
        File.WriteAllText(file, "");

        var atFile = Assert.Throws<IOException>(() => DataFolder.Resolve(file));
        Assert.Contains(file, atFile.Message);
        Assert.Contains("--data-dir", atFile.Message);

        // A regular file stands where the parent folder should be, so this fails while creating
        // "sub", not because the name itself is taken.
        var underFile = Assert.Throws<IOException>(() => DataFolder.Resolve(Path.Combine(file, "sub")));
        Assert.Contains("cannot be created", underFile.Message);
    }
}
