using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Engine.Scenes;
using Ironshift.Game.Art;
using Ironshift.Game.Dressing;
using Ironshift.Game.Menus;
using Ironshift.Game.Platform;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Runtime;

/// <summary>
/// The one place a run of the game is made: the window's run, the warm-up and the scene preload beside it, the
/// tests, the benchmarks and the tools all get their context here, so each runs what ships (the scenes, the
/// controls table, the player's settings, the overlays) unless its <see cref="RunSetup"/> leaves a part out.
/// A new context is a new run: its per-run state starts from the start values (see "Per-run state" in
/// docs/ARCHITECTURE.md). The window's host names nothing of the game but this class.
/// </summary>
public static class GameRuntime
{
    /// <summary>The scene a run opens with when no other is asked for.</summary>
    public const string DefaultScene = GameScenes.DefaultScene;

    /// <summary>The game's scenes (a new catalog each call).</summary>
    public static SceneCatalog CreateCatalog() => GameScenes.CreateCatalog();

    /// <summary>Makes a run and makes it current on this thread.</summary>
    public static EngineContext Create(RunSetup setup)
    {
        var ctx = new EngineContext(new EngineOptions
        {
            DataFolder = setup.DataFolder,
            LogToConsole = setup.LogToConsole,
            Scenes = setup.Scenes ?? GameScenes.CreateCatalog(),
            Bindings = setup.GameControls ? GameBindings.CreateDefault() : null,
            RethrowCallbackExceptions = setup.RethrowCallbackExceptions,
            FixedDeltaTime = setup.FixedDeltaTime,
            ScreenWidth = setup.ScreenWidth,
            ScreenHeight = setup.ScreenHeight,
        });
        try
        {
            if (setup.Physics is PhysicsThreading threading) ctx.GetService<PhysicsWorld>().Threading = threading;
            if (setup.PlayerSettings)
            {
                // Controls over the default table first, then sound, interface and mouse.
                ControlsRebinding.Of(ctx).Load();
                GameSettings.Of(ctx).Apply();
            }
            setup.Seed?.Invoke(ctx);
            if (setup.Overlays)
            {
                HelpOverlay.Install();
                SettingsScreen.Install();
                FrameProfileOverlay.Install();
                FrameTimeReadout.Install();
            }
            return ctx;
        }
        catch
        {
            ctx.Dispose();
            throw;
        }
    }

    /// <summary>Starts making the game's sounds on pool threads; nothing waits for them.</summary>
    public static void PrepareSounds() => Sounds.Prepare();

    /// <summary>The game's sounds, made or being made.</summary>
    public static IReadOnlyList<AudioClip> AllSounds => Sounds.All;

    /// <summary>The window's icon, <paramref name="size"/> pixels square, RGBA8 rows from the top.</summary>
    public static byte[] IconPixels(int size) => Emblems.ChevronPixels(size);

    /// <summary>Plays the game's first moments once in a throwaway run on another thread (see <see cref="Warmup"/>).</summary>
    public static Task StartWarmup() => Warmup.Start();

    /// <summary>Builds <paramref name="sceneName"/> once in a throwaway run on another thread (see <see cref="ScenePreload"/>).</summary>
    public static Task StartPreload(string sceneName) => ScenePreload.Start(sceneName);
}
