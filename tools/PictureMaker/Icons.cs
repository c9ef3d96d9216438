using System.Runtime.InteropServices;
using Ironshift.Game.Art;
using Raylib_cs;

namespace Ironshift.Tools;

/// <summary>The program's icon, the game's badge, for the desktops: a 256-pixel PNG (the Linux menus) and a Windows icon
/// file holding the badge at every size Explorer and the taskbar ask for, each stored as PNG.</summary>
internal static unsafe class Icons
{
    private static readonly int[] WindowsSizes = { 16, 24, 32, 48, 64, 128, 256 };

    public static List<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        string png = Path.Combine(folder, "ironshift-256.png"), ico = Path.Combine(folder, "ironshift.ico");
        File.WriteAllBytes(png, Png(256));
        File.WriteAllBytes(ico, Ico(WindowsSizes.Select(s => (s, Png(s))).ToList()));
        return [png, ico];
    }

    /// <summary>The badge at <paramref name="size"/> pixels, encoded by the window library's PNG writer.</summary>
    private static byte[] Png(int size)
    {
        byte[] pixels = Emblems.ChevronPixels(size);
        fixed (byte* p = pixels)
        fixed (byte* kind = ".png\0"u8)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int length = 0;
            byte* encoded = Raylib.ExportImageToMemory(image, (sbyte*)kind, &length);
            if (encoded == null || length <= 0) throw new InvalidOperationException($"the {size} px icon could not be encoded");
            var bytes = new ReadOnlySpan<byte>(encoded, length).ToArray();
            Raylib.MemFree(encoded);
            return bytes;
        }
    }

    /// <summary>An icon file: a header, one 16-byte entry per image (a width or height of 256 is written as 0), then the images.</summary>
    private static byte[] Ico(List<(int Size, byte[] Png)> images)
    {
        var file = new MemoryStream();
        var w = new BinaryWriter(file);
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);   // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return file.ToArray();
    }
}
