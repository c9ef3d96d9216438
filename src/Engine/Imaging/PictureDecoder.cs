using StbImageSharp;

namespace Ironshift.Engine.Imaging;

/// <summary>
/// Turns a JPEG file into RGBA pixels, through a kept JPEG library (baseline and progressive files, greyscale or
/// colour). Nothing in a file can make it throw: every failure is a false with a short reason. The size a file
/// declares is checked against <see cref="MaxSide"/> from its header, before any pixel memory is taken, so a small
/// file cannot ask for a large picture; what a decode may hold is bounded by that size.
/// </summary>
public static class PictureDecoder
{
    /// <summary>The largest width or height taken. The game's pictures are 1280×720; this leaves room for larger
    /// art while keeping one decode's pixels at 16 MiB at most (and the library's working memory of the same order).</summary>
    public const int MaxSide = 2048;

    /// <summary>True when the bytes start like a JPEG file.</summary>
    public static bool LooksLikeJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>The size the file declares, read from its header alone; false with a reason when it declares none.</summary>
    public static bool TryReadSize(byte[] file, out int width, out int height, out string error)
    {
        width = height = 0;
        if (!LooksLikeJpeg(file))
        {
            error = "not a JPEG file";
            return false;
        }
        ImageInfo? info;
        try
        {
            info = ImageInfo.FromStream(new GuardedStream(file));
        }
        catch (Exception e)
        {
            error = $"its header cannot be read: {e.Message}";
            return false;
        }
        if (info is not { } i || i.Width <= 0 || i.Height <= 0)
        {
            error = "its header declares no picture";
            return false;
        }
        width = i.Width;
        height = i.Height;
        error = "";
        return true;
    }

    /// <summary>Decodes a JPEG into RGBA pixels (rows from the top, alpha 255). On failure returns false with a
    /// short reason; it never throws.</summary>
    public static bool TryDecode(byte[] file, out int width, out int height, out byte[] rgba, out string error)
    {
        width = height = 0;
        rgba = [];
        if (!TryReadSize(file, out int w, out int h, out error)) return false;
        if (w > MaxSide || h > MaxSide)
        {
            error = $"it declares {w}x{h} pixels, larger than the {MaxSide}x{MaxSide} the game takes";
            return false;
        }
        // The library shows what it has of a file that was cut short, and greys the rest; a file without its end is
        // one that did not arrive whole, and is refused instead.
        if (!HasEnd(file))
        {
            error = "the file ends early (it has no end marker)";
            return false;
        }
        ImageResult result;
        try
        {
            result = ImageResult.FromStream(new GuardedStream(file), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            // The library reports a file it cannot decode by throwing; whatever it throws is a file the game cannot read.
            error = string.IsNullOrEmpty(e.Message) ? "it cannot be decoded" : $"it cannot be decoded: {e.Message}";
            return false;
        }
        if (result == null || result.Width != w || result.Height != h || result.Data == null || result.Data.Length != (long)w * h * 4)
        {
            error = "it decodes to a different size than its header declares";
            return false;
        }
        width = w;
        height = h;
        rgba = result.Data;
        return true;
    }

    /// <summary>Whether the end-of-picture marker is among the file's last bytes (some writers pad after it). Inside
    /// the picture data a 0xFF byte is always followed by 0x00 or a restart number, so the marker cannot appear
    /// there by chance.</summary>
    private static bool HasEnd(byte[] file)
    {
        int from = Math.Max(2, file.Length - 1024);
        return file.AsSpan(from).IndexOf((ReadOnlySpan<byte>)[0xFF, 0xD9]) >= 0;
    }

    /// <summary>
    /// The file as the library reads it. Two guards: a skip never goes past the end (the library asks whether it is
    /// at the end by comparing the position with the length, so a segment length that points past the end would
    /// otherwise have it look for the next marker for ever), and the number of reads is bounded by the file's size,
    /// so no loop in the library can keep reading without end: past the budget, reading throws and the decode fails.
    /// </summary>
    private sealed class GuardedStream(byte[] file) : Stream
    {
        private readonly byte[] _file = file;
        private long _position;
        private long _budget = 64L * file.Length + 65536;

        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => _file.Length;

        public override long Position
        {
            get => _position;
            set => _position = Math.Clamp(value, 0, _file.Length);
        }

        private void Spend(long n)
        {
            _budget -= Math.Max(1, n);
            if (_budget < 0) throw new InvalidDataException("the file takes far more reading than its size allows");
        }

        public override int ReadByte()
        {
            Spend(1);
            return _position < _file.Length ? _file[_position++] : -1;
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            Spend(count);
            int n = (int)Math.Max(0, Math.Min(count, _file.Length - _position));
            Array.Copy(_file, _position, buffer, offset, n);
            _position += n;
            return n;
        }

        public override long Seek(long offset, SeekOrigin origin)
        {
            Spend(1);
            long from = origin switch { SeekOrigin.Begin => 0, SeekOrigin.Current => _position, _ => _file.Length };
            Position = from + offset;
            return _position;
        }

        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
