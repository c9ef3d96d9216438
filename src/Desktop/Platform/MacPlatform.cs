using System.Diagnostics;

namespace Ironshift.Desktop;

/// <summary>macOS: the window library opens its own windows through Cocoa, where OpenGL 3.3 (4.1) is always there.
/// The screen's size is left to the window library.</summary>
internal sealed class MacPlatform : DesktopPlatform
{
    private static readonly string[] FontCandidates =
    {
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Verdana.ttf",
    };

    public override bool TryReachDisplay(out ScreenSize usable, out string problem)
    {
        usable = ScreenSize.Unknown;
        problem = "";
        return true;
    }

    public override string? FindSystemFont() => FontCandidates.FirstOrDefault(File.Exists);

    public override bool OpenLink(Uri uri)
    {
        var start = new ProcessStartInfo("open") { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        using var process = Process.Start(start);
        return process != null;
    }
}
