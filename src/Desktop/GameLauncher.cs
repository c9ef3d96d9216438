using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Scenes;
using Ironshift.Engine.Scripting;
using Ironshift.Game.Scenes;

namespace Ironshift.Desktop;

/// <summary>From the command line to a running game: checks the options, opens the data folder, builds the
/// first scene and hands the frame loop to the window or to the headless host.</summary>
public static class GameLauncher
{
    public const string NoDisplayMessage = "no display available: run under a desktop session or with --headless";

    public static int Run(string[] args)
    {
        var options = CommandLine.Parse(args, out var error, out bool helpShown);
        if (helpShown) return 0;
        if (options == null) return BadUsage(error!);

        var catalog = GameScenes.CreateCatalog();
        string scene = options.Scene ?? DefaultScene(catalog);
        if (!catalog.TryResolve(scene, out _, out _))
            return BadUsage($"unknown scene \"{scene}\"; known scenes: {string.Join(", ", catalog.Names.OrderBy(n => n, StringComparer.Ordinal))}");

        IReadOnlyList<ScriptAction>? script = null;
        if (options.InputScript != null)
        {
            try { script = InputScriptParser.ParseFile(options.InputScript); }
            catch (InputScriptException e) { return BadUsage(e.Message); }
        }

        if (!options.Headless && !HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }

        string dataFolder;
        try { dataFolder = Ironshift.Engine.Storage.DataFolder.Resolve(options.DataDir); }
        catch (IOException e) { return BadUsage(e.Message); }

        EngineContext? ctx = null;
        try
        {
            ctx = new EngineContext(new EngineOptions
            {
                DataFolder = dataFolder,
                LogToConsole = true,
                Scenes = catalog,
                Bindings = Ironshift.Game.Platform.GameBindings.CreateDefault(),
                ScreenWidth = options.Width,
                ScreenHeight = options.Height,
            });
            foreach (var p in options.Prefs)
            {
                if (p.Number is int n) ctx.Prefs.SetInt(p.Key, n);
                else ctx.Prefs.SetString(p.Key, p.Text ?? "");
            }
            if (script != null) new InputScriptRunner(script).Attach(ctx);
            ctx.Log.Info($"Data folder {dataFolder}");
            Ironshift.Engine.Diagnostics.FrameProfile.Of(ctx).LogEachSecond = options.Stats;
            Ironshift.Game.Dressing.HelpOverlay.Install();
            Ironshift.Game.Dressing.FrameProfileOverlay.Install();
            ctx.Scenes.LoadNow(scene);

            if (options.Headless) RunHeadless(ctx, options);
            else new DesktopHost(ctx, options).Run();
            return 0;
        }
        catch (Exception e)
        {
            // the log has the details; the player gets one line, never a stack trace
            ctx?.Log.Error($"The game stopped: {e.GetType().Name}: {e.Message}");
            Console.Error.WriteLine($"Ironshift stopped: {e.Message}");
            return 1;
        }
        finally
        {
            ctx?.Shutdown();
            ctx?.Dispose();
        }
    }

    private static string DefaultScene(SceneCatalog catalog)
    {
        if (catalog.TryResolve(GameScenes.DefaultScene, out _, out _)) return GameScenes.DefaultScene;
        if (catalog.BuildList.Count > 0) return catalog.BuildList[0].Name;
        return GameScenes.DefaultScene;
    }

    private static int BadUsage(string message)
    {
        Console.Error.WriteLine($"error: {message}");
        Console.Error.WriteLine();
        Console.Error.Write(CommandLine.Usage());
        return 2;
    }

    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static void RunHeadless(EngineContext ctx, LaunchOptions options)
    {
        var host = new HeadlessHost(ctx, options.FixedDt ?? 1f / 60f);
        var profile = Ironshift.Engine.Diagnostics.FrameProfile.Of(ctx);
        int frame = 0;
        while (!ctx.Application.QuitRequested && !(options.Frames is int frames && frame >= frames))
        {
            host.Step();
            frame++;
            profile.Record(ctx.LastFrameTimings, default);
        }
        if (options.Screenshot != null) ctx.Log.Info($"screenshot {options.Screenshot} skipped: nothing is drawn in a headless run");
    }
}
