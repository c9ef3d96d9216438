using Ironshift.Engine.Imaging;

namespace Ironshift.Engine.Networking;

/// <summary>
/// The engine's loader for addresses: it reads local file addresses ("file:///…") on a background thread and
/// hands the bytes (or, for pictures, the decoded pixels) back to the main thread, which polls
/// <see cref="IsDone"/> (a timed routine waits with <c>WaitUntil(() =&gt; request.IsDone)</c>). This build has no
/// network: other addresses finish at once with an error. Errors are short texts that begin with ": " so that a
/// caller can put them straight after a word of its own.
/// </summary>
public sealed class WebRequest
{
    /// <summary>Files larger than this are refused unread.</summary>
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    private volatile bool _done;

    private WebRequest(string address) { Address = address; }

    public string Address { get; }

    /// <summary>True once the load has finished, well or not.</summary>
    public bool IsDone => _done;

    /// <summary>Null on success; otherwise why the load failed.</summary>
    public string? Error { get; private set; }

    /// <summary>The bytes read (null on failure).</summary>
    public byte[]? Data { get; private set; }

    /// <summary>For picture loads: the decoded size and RGBA pixels, rows from the top.</summary>
    public int PictureWidth { get; private set; }
    public int PictureHeight { get; private set; }
    public byte[]? PicturePixels { get; private set; }

    /// <summary>Starts reading an address.</summary>
    public static WebRequest Get(string address, long maxBytes = DefaultMaxBytes) => Start(address, maxBytes, false);

    /// <summary>Starts reading a picture (a baseline JPEG) and decoding it, both off the main thread. A file
    /// that is too large or cannot be decoded ends with an error like a missing one.</summary>
    public static WebRequest GetPicture(string address, long maxBytes = DefaultMaxBytes) => Start(address, maxBytes, true);

    private static WebRequest Start(string address, long maxBytes, bool picture)
    {
        var request = new WebRequest(address ?? "");
        if (!TryLocalPath(request.Address, out var path, out var error))
        {
            request.Finish(error);
            return request;
        }
        Task.Run(() => request.Load(path, maxBytes, picture));
        return request;
    }

    /// <summary>The local path of a "file:" address; anything else is refused with a reason.</summary>
    public static bool TryLocalPath(string address, out string path, out string error)
    {
        path = "";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            error = $": \"{address}\" is not an address";
            return false;
        }
        if (!uri.IsFile)
        {
            error = $": only local files can be loaded in this build, not {uri.Scheme} addresses";
            return false;
        }
        path = uri.LocalPath;
        error = "";
        return true;
    }

    private void Load(string path, long maxBytes, bool picture)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { Finish($": no file at {path}"); return; }
            if (info.Length > maxBytes) { Finish($": {path} is {info.Length} bytes, more than the {maxBytes} allowed"); return; }
            byte[] bytes;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                // Read no more than the limit even if the file grew since it was measured.
                var buffer = new MemoryStream();
                var chunk = new byte[81920];
                int n;
                while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
                {
                    if (buffer.Length + n > maxBytes) { Finish($": {path} is more than the {maxBytes} bytes allowed"); return; }
                    buffer.Write(chunk, 0, n);
                }
                bytes = buffer.ToArray();
            }
            if (picture)
            {
                if (!Jpeg.TryDecode(bytes, out int w, out int h, out var rgba, out var why)) { Finish($": {path} is not a picture the game can read ({why})"); return; }
                PictureWidth = w;
                PictureHeight = h;
                PicturePixels = rgba;
            }
            Data = bytes;
            Finish(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Finish($": {path} could not be read ({e.Message})");
        }
    }

    private void Finish(string? error)
    {
        Error = error;
        _done = true;
    }
}
