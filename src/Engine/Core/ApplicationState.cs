namespace Ironshift.Engine.Core;

/// <summary>The screen as game code sees it: size in pixels and the sleep time-out.</summary>
public sealed class ScreenState
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Seconds of no input before the display may sleep; <see cref="NeverSleep"/> keeps it awake.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;

    public bool FullScreen { get; set; }

    /// <summary>How many monitors the desktop has (the window sets it; 1 without one).</summary>
    public int MonitorCount { get; set; } = 1;
}

/// <summary>What the game can ask of the application around it: quitting and opening a link.</summary>
public sealed class ApplicationState
{
    private readonly EngineContext _context;

    internal ApplicationState(EngineContext context) { _context = context; }

    private volatile bool _quitRequested;
    private volatile string? _quitFromOutside;

    /// <summary>True once the game asked to quit, or something outside it did (<see cref="RequestQuitFromOutside"/>):
    /// the host ends after this frame, through the same path as closing the window.</summary>
    public bool QuitRequested => _quitRequested || _quitFromOutside != null;

    /// <summary>False while the window is in the background or minimised (the window sets it each frame;
    /// headless runs and tests keep it true unless they set it).</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>The folder of data files shipped with the game (pictures read at run time): "GameData" beside the
    /// program unless the host sets another.</summary>
    public string DataFilesPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "GameData");

    /// <summary>True on Android, where data-file locations are used as plain paths rather than file addresses.</summary>
    public bool RunsOnAndroid { get; set; } = OperatingSystem.IsAndroid();

    /// <summary>Opens web links for the window host; null in headless runs, where links are only logged.</summary>
    public Func<Uri, bool>? LinkOpener { get; set; }

    /// <summary>Asks the host to end after this frame.</summary>
    public void Quit()
    {
        if (_quitRequested) return;
        _quitRequested = true;
        _context.Log.Info("Application quit requested");
    }

    /// <summary>
    /// Asks the game to quit from any thread (a signal from the system, a console's close): the host sees it at once
    /// and ends after the frame it is in; the request is logged, with <paramref name="why"/>, on the main thread at
    /// the next frame or at shutdown.
    /// </summary>
    public void RequestQuitFromOutside(string why) => _quitFromOutside ??= why;

    /// <summary>On the main thread: turns a request from outside into the game's own quit, with its log line.</summary>
    internal void TakeRequestFromOutside()
    {
        if (_quitFromOutside is not { } why || _quitRequested) return;
        _context.Log.Info($"Quit requested from outside the game ({why})");
        Quit();
    }

    /// <summary>
    /// Something the game is doing that a close from outside (the window's close button, alt+F4, the desktop's
    /// logout) must not end without asking: while set, <see cref="RequestClose"/> hands the request to it, and it
    /// answers true when it has taken the request over (asking the player), false to let the game quit at once.
    /// The game sets it while a mission runs and clears it when the mission is left.
    /// </summary>
    public Func<bool>? CloseGuard
    {
        get => _closeGuard;
        set { _closeGuard = value; _closeQuestionOpen = false; }
    }

    private Func<bool>? _closeGuard;

    /// <summary>
    /// A close from outside the game. It ends the game the way the game's own quit does (the same closing line,
    /// the same quit callbacks and saved settings), unless <see cref="CloseGuard"/> takes it over to ask first.
    /// A second close while the question is up quits: a player who closes twice means it.
    /// </summary>
    public void RequestClose()
    {
        if (QuitRequested) return;
        var guard = CloseGuard;
        if (!_closeQuestionOpen && guard != null)
        {
            bool taken;
            try { taken = guard(); }
            catch (Exception e)
            {
                _context.Log.Error($"the close question could not be asked: {e.Message}");
                taken = false;
            }
            if (taken)
            {
                _closeQuestionOpen = true;
                _context.Log.Info("Window close asked: the game asks the player first");
                return;
            }
        }
        _context.Log.Info("Window close asked");
        Quit();
    }

    /// <summary>The player answered the close question by staying: the next close asks again.</summary>
    public void CloseQuestionAnswered() => _closeQuestionOpen = false;

    private bool _closeQuestionOpen;

    /// <summary>Opens an http or https address in the user's browser. Other kinds of address are refused,
    /// so that a link from scene data can never start a program or open a local file.</summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _context.Log.Warning($"link refused (only http and https open): {address}");
            return false;
        }
        _context.Log.Info($"Opening link {uri.AbsoluteUri}");
        if (LinkOpener == null) return false;
        try { return LinkOpener(uri); }
        catch (Exception e)
        {
            _context.Log.Warning($"link could not be opened: {e.Message}");
            return false;
        }
    }
}
