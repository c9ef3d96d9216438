using Ironshift.Engine.Core;
using Ironshift.Engine.Imaging;
using Ironshift.Engine.Storage;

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

    /// <summary>A load that has not ended after this long (a stuck disk, a file system that does not answer) ends
    /// with an error, so that nobody waits on it for ever.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private volatile bool _done;
    private int _finished;
    private readonly long _startedAt = System.Diagnostics.Stopwatch.GetTimestamp();
    private TimeSpan _timeout = DefaultTimeout;

    private WebRequest(string address) { Address = address; }

    public string Address { get; }

    /// <summary>True once the load has finished, well or not; a load past its deadline finishes here with an error.</summary>
    public bool IsDone
    {
        get
        {
            if (!_done && System.Diagnostics.Stopwatch.GetElapsedTime(_startedAt) > _timeout)
                Finish($": {Address} did not load within {_timeout.TotalSeconds:0.#} s");
            return _done;
        }
    }

    /// <summary>Null on success; otherwise why the load failed.</summary>
    public string? Error { get; private set; }

    /// <summary>The bytes read (null on failure).</summary>
    public byte[]? Data { get; private set; }

    /// <summary>For picture loads: the decoded size and RGBA pixels, rows from the top.</summary>
    public int PictureWidth { get; private set; }
    public int PictureHeight { get; private set; }
    public byte[]? PicturePixels { get; private set; }

    /// <summary>Starts reading an address.</summary>
    public static WebRequest Get(string address, long maxBytes = DefaultMaxBytes) => Start(address, maxBytes, false, DefaultTimeout);

    /// <summary>Starts reading a picture (a JPEG) and decoding it, both off the main thread. A file that is too
    /// large, not a regular file, cannot be decoded or does not load in time ends with an error like a missing one.</summary>
    public static WebRequest GetPicture(string address, long maxBytes = DefaultMaxBytes, TimeSpan? timeout = null) =>
        Start(address, maxBytes, true, timeout ?? DefaultTimeout);

    private static WebRequest Start(string address, long maxBytes, bool picture, TimeSpan timeout)
    {
        var request = new WebRequest(address ?? "") { _timeout = timeout };
        if (!TryLocalPath(request.Address, out var path, out var error))
        {
            request.Finish(error);
            return request;
        }
        Task.Run(() => request.Load(path, maxBytes, picture));
        EngineContext.Current?.GetService<LoadsInFlight>().Add(request);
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
            // Regular files only, opened without waiting: a pipe, a device or a folder at the path is refused at once.
            var stream = SafeFile.OpenRead(path, out var status, out var problem, honourLocks: false);
            if (stream == null)
            {
                Finish(status switch
                {
                    ReadOpen.Missing => $": no file at {path}",
                    ReadOpen.NotRegular => $": {path} is {problem}, not a regular file",
                    _ => $": {path} could not be read ({problem})",
                });
                return;
            }
            byte[]? bytes;
            using (stream)
            {
                if (stream.Length > maxBytes) { Finish($": {path} is {stream.Length} bytes, more than the {maxBytes} allowed"); return; }
                // Read no more than the limit even if the file grew since it was measured.
                bytes = SafeFile.ReadAll(stream, maxBytes, out _);
            }
            if (bytes == null) { Finish($": {path} is more than the {maxBytes} bytes allowed"); return; }
            if (picture)
            {
                if (!PictureDecoder.TryDecode(bytes, out int w, out int h, out var rgba, out var why)) { Finish($": {path} is not a picture the game can read ({why})"); return; }
                Finish(null, bytes, w, h, rgba);
                return;
            }
            Finish(null, bytes);
        }
        catch (Exception e)
        {
            // Whatever goes wrong in the background ends the load with a reason; a load that never ends would leave
            // its caller waiting for ever.
            Finish($": {path} could not be read ({e.GetType().Name}: {e.Message})");
        }
    }

    private void Finish(string? error, byte[]? data = null, int width = 0, int height = 0, byte[]? pixels = null)
    {
        // The first end wins: a load that ran past its deadline is over, and what it brings later is dropped.
        if (Interlocked.Exchange(ref _finished, 1) != 0) return;
        Error = error;
        Data = data;
        PictureWidth = width;
        PictureHeight = height;
        PicturePixels = pixels;
        _done = true;
    }
}
