/*
 * Checks how the data folder is picked and created. Choose is given the option, the XDG value and
 * the home folder as arguments, so its order of preference is tested without changing the
 * environment. Resolve goes on to create the folder, and is tried in a temporary StoreFolder.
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
        Assert.Equal(Path.Combine("/home/u", ".local", "share", "ironshift"), DataFolder.Choose(null, "", "/home/u"));
        // An empty folder option is refused, never taken for "the default folder".
        Assert.Throws<IOException>(() => DataFolder.Choose("", "/xdg", "/home/u"));
        Assert.Throws<IOException>(() => DataFolder.Choose("  ", "/xdg", "/home/u"));
        // XDG_DATA_HOME must be absolute to count.
        Assert.Equal(Path.Combine("/home/u", ".local", "share", "ironshift"), DataFolder.Choose(null, "rel/dir", "/home/u"));
        // With no option, no XDG value and no home there is nothing to build a path from, so it
        // throws.
        Assert.Throws<IOException>(() => DataFolder.Choose(null, null, null));
    }

    [Fact]
    public void Resolve_creates_the_folder_and_returns_its_full_path()
    {
        using var dir = new StoreFolder();
        string nested = Path.Combine(dir.Path, "a", "b");
        Assert.Equal(nested, DataFolder.Resolve(nested));
        Assert.True(Directory.Exists(nested));

        // The home given here is made up, so the result can only come from the XDG value.
        string fromXdg = DataFolder.Resolve(null, dir.Path, "/nonexistent-home");
        Assert.Equal(Path.Combine(dir.Path, "ironshift"), fromXdg);
        Assert.True(Directory.Exists(fromXdg));
    }

    [Fact]
    public void Folder_that_cannot_be_created_throws_a_clear_io_error()
    {
        using var dir = new StoreFolder();
        // A plain file holds the wanted name, which stops folder creation whatever rights the user
        // has. The message must name both the path and the option that changes it.
        string file = Path.Combine(dir.Path, "taken");
        File.WriteAllText(file, "");

        var atFile = Assert.Throws<IOException>(() => DataFolder.Resolve(file));
        Assert.Contains(file, atFile.Message);
        Assert.Contains("--data-dir", atFile.Message);

        var underFile = Assert.Throws<IOException>(() => DataFolder.Resolve(Path.Combine(file, "sub")));
        Assert.Contains("cannot be created", underFile.Message);
    }
}
