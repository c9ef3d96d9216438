using Ironshift.Engine.Core;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Runtime;

/// <summary>
/// Builds the run's first scene once in a throwaway context on a background thread, started as soon as the
/// command line names that scene. A fresh process spends most of a first load meeting the scene's types for the
/// first time (loading them, running their static constructors, binding their precompiled code), not building
/// objects; done here, that work overlaps the rest of the start (the data folder, the log, the settings), and the
/// player's own load of the scene then finds it done. The throwaway context has no data folder, no console log
/// and no window, steps nothing, and is dropped at once; a fault in it is dropped too, since it only ever costs
/// the time it meant to save. A windowed run's warm-up does this and more, so it is for runs without one.
/// </summary>
public static class ScenePreload
{
    public static Task Start(string sceneName) =>
        Task.Factory.StartNew(() => Run(sceneName), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static void Run(string sceneName)
    {
        try
        {
            using var ctx = GameRuntime.Create(RunSetup.Throwaway);
            ctx.Scenes.LoadNow(sceneName);
            ctx.Shutdown();
        }
        catch (Exception) { }
    }
}
