using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Scenes;
using Ironshift.Game.Runtime;

namespace Ironshift.Game.Tests;

/// <summary>A bare engine context stepped at a fixed 1/60 s, for tests of game content that need no mission.</summary>
public sealed class EngineFixture : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public EngineFixture(SceneCatalog? scenes = null, Ironshift.Engine.Input.InputBindings? bindings = null)
    {
        Context = GameRuntime.Create(RunSetup.Bare with { Scenes = scenes ?? new SceneCatalog() });
        if (bindings != null) Context.Bindings = bindings;
        Host = new HeadlessHost(Context, FrameTime);
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }

    public void Step(int frames = 1) => Host.Run(frames);

    public void Dispose() => Context.Dispose();
}
