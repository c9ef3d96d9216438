using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.Platform;

public sealed class ScenePreloadTests
{
    /// <summary>
    /// Callback exceptions are rethrown, so an error inside a scene script fails the test instead
    /// of passing unnoticed.
    /// </summary>
    private static EngineContext Open() => new(new EngineOptions
    {
        LogToConsole = false,
        RethrowCallbackExceptions = true,
        Scenes = GameScenes.CreateCatalog(),
        Bindings = GameBindings.CreateDefault(),
    });

    private static int CountObjects() => EngineObject.FindObjectsOfType<GameObject>(includeInactive: true).Count;

    [Fact]
    public void The_preload_builds_beside_the_players_own_load_without_touching_it()
    {
        int alone;
        using (var first = Open())
        {
            first.Scenes.LoadNow(GamePlayData.SceneName);
            alone = CountObjects();
        }

        using var ctx = Open();
        var preloads = new[] { ScenePreload.Start(GamePlayData.SceneName), ScenePreload.Start("NoSuchScene") };
        // The player's load of the same scene while the preload builds it in its own context.
        ctx.Scenes.LoadNow(GamePlayData.SceneName);
        // A blocking wait on purpose: the current context belongs to this thread, and the check after it must run here.
#pragma warning disable xUnit1031
        Assert.True(Task.WaitAll(preloads, TimeSpan.FromMinutes(2)));
#pragma warning restore xUnit1031
        Assert.All(preloads, p => Assert.Equal(TaskStatus.RanToCompletion, p.Status));

        Assert.Same(ctx, EngineContext.Current);
        Assert.Equal(alone, CountObjects());
        Assert.NotNull(GameManager.instance);
        new HeadlessHost(ctx, 1f / 60f).Run(30);
        Assert.Equal(alone, CountObjects());
    }
}
