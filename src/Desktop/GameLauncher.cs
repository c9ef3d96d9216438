using System.Globalization;
using Ironshift.Engine.Core;
using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Scenes;
using Ironshift.Engine.Scripting;
using Ironshift.Engine.Storage;
using Ironshift.Game.Runtime;

namespace Ironshift.Desktop;

/// <summary>From the command line to a running game: checks the options, opens the data folder, builds the
/// first scene and hands the frame loop to the window or to the headless host.</summary>
public static class GameLauncher
{
    public const string NoDisplayMessage = DesktopPlatform.NoDisplayMessage;

    /// <summary>Exit codes: 0 a run that ended normally, 1 a game that could not start or stopped, 2 a bad command line.</summary>
    public const int ExitFailed = 1, ExitUsage = 2;

    public static int Run(string[] args)
    {
        // Numbers are read and written the same on every machine.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // A run without the warm-up builds its first scene once on another thread from the start, while the command
        // line is read and the data folder, log and settings are opened, so that its own load of the scene finds
        // the scene's types already loaded (IRONSHIFT_PRELOAD=0 leaves it out).
        if (SceneToPreload(args) is string first) GameRuntime.StartPreload(first);
        // The game's sounds are synthesised on pool threads from now on; nothing waits for them.
        GameRuntime.PrepareSounds();

        LaunchOptions? options = null;
        string? error = null;
        bool helpShown = false;
        SafeConsole.Guard(() => options = CommandLine.Parse(args, out error, out helpShown));
        if (helpShown) return 0;
        if (options == null) return BadUsage(error ?? "the command line cannot be read");
        // The interface font is rasterised on a pool thread while the rest starts and the window opens.
        if (!options.Headless) UiRenderer.PrepareFonts();

        var catalog = GameRuntime.CreateCatalog();
        string scene = options.Scene ?? DefaultScene(catalog);
        if (!catalog.TryResolve(scene, out _, out _))
            return BadUsage($"unknown scene \"{scene}\"; known scenes: {string.Join(", ", catalog.Names.OrderBy(n => n, StringComparer.Ordinal))}");

        IReadOnlyList<ScriptAction>? script = null;
        if (options.InputScript != null)
        {
            try { script = InputScriptParser.ParseFile(options.InputScript); }
            catch (InputScriptException e) { return BadUsage(e.Message); }
        }

        var screen = DesktopPlatform.ScreenSize.Unknown;
        if (!options.Headless && !DesktopPlatform.Current.TryReachDisplay(out screen, out string why)) return CouldNotStart(why);

        string dataFolder;
        try { dataFolder = DataFolder.Resolve(options.DataDir); }
        catch (IOException e) { return BadUsage(e.Message); }

        // Before the log opens: a second copy must not empty the running copy's log, nor touch its store.
        // The lock is what keeps two copies from writing over each other's progress: a game that cannot take it, for
        // whatever reason, does not start.
        using var folderLock = DataFolderLock.TryTake(dataFolder, out bool otherCopy, out string lockProblem);
        if (folderLock == null) return CouldNotStart(otherCopy ? lockProblem : DataFolderLock.CannotTakeLine(dataFolder, lockProblem));

        // The runtime's start-up profile: the methods this start compiles are compiled ahead, on other cores, the
        // next time the game starts from this folder (a missing or damaged profile only means nothing is ahead;
        // IRONSHIFT_JIT_PROFILE=0 leaves it out, to measure what it saves).
        if (Environment.GetEnvironmentVariable("IRONSHIFT_JIT_PROFILE") != "0") StartJitProfile(dataFolder);

        // A windowed run plays the game's first moments once in a context of its own, behind the start-up screen
        // and the menus, so the player's first load of each scene, first kill and first explosion compile nothing.
        Task? warmup = !options.Headless && !NoWarmup ? GameRuntime.StartWarmup() : null;

        EngineContext? ctx = null;
        try
        {
            ctx = GameRuntime.Create(RunSetup.Player(dataFolder) with
            {
                Scenes = catalog,
                ScreenWidth = options.Width,
                ScreenHeight = options.Height,
                // After the player's settings, before the overlays.
                Seed = c => SeedRun(c, options, script, dataFolder),
            });
            using var signals = QuitSignals.Install(ctx.Application);
            ctx.Scenes.LoadNow(scene);

            if (options.Headless) RunHeadless(ctx, options);
            else new DesktopHost(ctx, options, screen.Width, screen.Height) { Warmup = warmup }.Run();
            return 0;
        }
        catch (WindowUnavailableException e)
        {
            ctx?.Log.Error(e.Message);
            if (ctx == null || !SafeConsole.OutWorks) SafeConsole.Error(e.Message);
            DesktopPlatform.Current.ShowStartupError(e.Message);
            return ExitFailed;
        }
        catch (Exception e)
        {
            // the log has the details; the player gets one line, never a stack trace
            ctx?.Log.Error($"The game stopped: {e.GetType().Name}: {e.Message}");
            SafeConsole.Error($"Ironshift stopped: {e.Message}");
            DesktopPlatform.Current.ShowStartupError($"Ironshift stopped: {e.Message}");
            return ExitFailed;
        }
        finally
        {
            ctx?.Shutdown();
            ctx?.Dispose();
        }
    }

    /// <summary>What the command line adds to a run: stored values, scripted input, the frame profile's options.</summary>
    private static void SeedRun(EngineContext ctx, LaunchOptions options, IReadOnlyList<ScriptAction>? script, string dataFolder)
    {
        using (ctx.Prefs.Change())
        {
            foreach (var p in options.Prefs)
            {
                if (p.Number is int n) ctx.Prefs.SetInt(p.Key, n);
                else ctx.Prefs.SetString(p.Key, p.Text ?? "");
            }
        }
        if (script != null) new InputScriptRunner(script).Attach(ctx);
        ctx.Log.Info($"Data folder {dataFolder}");
        var frameProfile = Ironshift.Engine.Diagnostics.FrameProfile.Of(ctx);
        frameProfile.LogEachSecond = options.Stats;
        frameProfile.FixedFrameSeconds = options.FixedDt;
    }

    public const string JitProfileName = "startup.jitprofile";

    private static void StartJitProfile(string dataFolder)
    {
        try
        {
            // The runtime writes the profile by name and follows whatever is there: a link, a file with other names
            // or a pipe in its place is moved out of the way first, so the runtime only ever makes a file of its own.
            SafeFile.ClearWayFor(Path.Combine(dataFolder, JitProfileName));
            System.Runtime.ProfileOptimization.SetProfileRoot(dataFolder);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
    }

    /// <summary>The first scene of a run that has no warm-up, read ahead of the full parser from the plain forms
    /// only ("--headless", "--scene NAME", "--scene=NAME"); null for a windowed run with its warm-up. A wrong guess
    /// (a bad command line, a scene named some other way) only costs a build on another thread.</summary>
    internal static string? SceneToPreload(IReadOnlyList<string> args)
    {
        if (Environment.GetEnvironmentVariable("IRONSHIFT_PRELOAD") == "0") return null;
        bool headless = false;
        string? scene = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--headless") headless = true;
            else if (a == "--scene" && i + 1 < args.Count) scene = args[++i];
            else if (a.StartsWith("--scene=", StringComparison.Ordinal)) scene = a["--scene=".Length..];
        }
        if (!headless && !NoWarmup) return null;
        return string.IsNullOrWhiteSpace(scene) ? GameRuntime.DefaultScene : scene;
    }

    /// <summary>IRONSHIFT_WARMUP=0 leaves the warm-up out (to measure what it saves).</summary>
    private static bool NoWarmup => Environment.GetEnvironmentVariable("IRONSHIFT_WARMUP") == "0";

    private static string DefaultScene(SceneCatalog catalog)
    {
        if (catalog.TryResolve(GameRuntime.DefaultScene, out _, out _)) return GameRuntime.DefaultScene;
        if (catalog.BuildList.Count > 0) return catalog.BuildList[0].Name;
        return GameRuntime.DefaultScene;
    }

    /// <summary>The one line a start that cannot go on ends with: on standard error, and in a message box where
    /// there is no console to read it on.</summary>
    private static int CouldNotStart(string line)
    {
        SafeConsole.Error(line);
        DesktopPlatform.Current.ShowStartupError(line);
        return ExitFailed;
    }

    private static int BadUsage(string message)
    {
        SafeConsole.Error($"error: {message}");
        DesktopPlatform.Current.ShowStartupError($"error: {message} (Ironshift --help lists the options)");
        SafeConsole.Error("");
        SafeConsole.ErrorBlock(CommandLine.Usage());
        return ExitUsage;
    }

    /// <summary>Whether a window can be opened here (the display answers).</summary>
    public static bool HasDisplay() => DesktopPlatform.Current.TryReachDisplay(out _, out _);

    private static void RunHeadless(EngineContext ctx, LaunchOptions options)
    {
        // Frames run far ahead of real time here: the start-up pictures must be in before the frame that wants them.
        var host = new HeadlessHost(ctx, options.FixedDt ?? 1f / 60f) { WaitForLoads = true };
        var profile = Ironshift.Engine.Diagnostics.FrameProfile.Of(ctx);
        int frame = 0;
        while (!ctx.Application.QuitRequested && !(options.Frames is int frames && frame >= frames))
        {
            host.Step();
            frame++;
            profile.Record(ctx.LastFrameTimings, default);
        }
        profile.Finish();
        if (options.Screenshot != null) ctx.Log.Info($"screenshot {options.Screenshot} skipped: nothing is drawn in a headless run");
    }
}
