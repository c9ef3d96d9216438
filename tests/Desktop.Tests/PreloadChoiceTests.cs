/*
 * Checks which scene GameLauncher.SceneToPreload picks from the raw arguments: a headless run gets
 * its named scene, or Startup if none is given, and a windowed run gets null.
 */
namespace Ironshift.Desktop.Tests;

public sealed class PreloadChoiceTests
{
    [Theory]
    [InlineData("--headless --scene GamePlay_New --frames 5", "GamePlay_New")]
    [InlineData("--frames 5 --scene=Sandbox --headless", "Sandbox")]
    [InlineData("--headless", "Startup")]
    [InlineData("--headless --scene", "Startup")]
    [InlineData("--scene GamePlay_New", null)]            // a windowed run has its warm-up instead
    [InlineData("", null)]
    public void The_scene_built_ahead_is_read_from_the_plain_options(string line, string? expected)
    {
        // Dropping empty entries turns "" into no arguments at all.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, GameLauncher.SceneToPreload(args));
    }
}
