using System.Text;

namespace Ironshift.Desktop.Tests;

/// <summary>What the platforms read from the system's answers.</summary>
public sealed class PlatformTests
{
    [Theory]
    [InlineData("3.3.0 NVIDIA 535.54", true)]
    [InlineData("4.6 (Compatibility Profile) Mesa 23.2.1", true)]
    [InlineData("3.30", true)]        // minor 30, not 3.3 mistaken for 3.30
    [InlineData("10.0", true)]
    [InlineData("1.1.0", false)]     // Windows' own OpenGL, when no driver is installed
    [InlineData("3.2.0 Build 8.15", false)]
    [InlineData("2.1 Mesa 22.0", false)]
    [InlineData("3", false)]
    [InlineData("", false)]
    [InlineData("OpenGL ES 3.2", false)]
    public void An_OpenGL_version_text_is_read_as_major_and_minor(string text, bool atLeast33) =>
        Assert.Equal(atLeast33, WglCheck.VersionAtLeast33(Encoding.ASCII.GetBytes(text)));
}
