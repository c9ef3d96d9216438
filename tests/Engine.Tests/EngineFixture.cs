/*
 * Runs engine tests without a window: the fixture builds a context with console logging off and a
 * headless host that steps it by whole frames. Recorder turns the callbacks it overrides into
 * strings. A test links the two by setting a recorder's Calls to the fixture's list, then steps
 * and checks the entries and their order.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Scenes;

namespace Ironshift.Engine.Tests;

/// <summary>A fresh engine context stepped at a fixed 1/60 s, and a list that behaviours record their callbacks into.</summary>
public sealed class EngineFixture : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public EngineFixture(SceneCatalog? scenes = null, bool rethrow = true)
    {
        Context = new EngineContext(new EngineOptions { LogToConsole = false, Scenes = scenes ?? new SceneCatalog(), RethrowCallbackExceptions = rethrow });
        Host = new HeadlessHost(Context, FrameTime);
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    public List<string> Calls { get; } = new();

    public void Step(int frames = 1) => Host.Run(frames);

    public void Dispose() => Context.Dispose();
}

/// <summary>Records every lifecycle callback as "name.Callback" into the fixture's list.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// While this is null, Add drops the callback silently, so assign the fixture's list before the
    /// first callback the test wants to see.
    /// </summary>
    public List<string>? Calls;
    public string Label = "";

    private void Add(string what) => Calls?.Add($"{(Label.Length > 0 ? Label : Name)}.{what}");

    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() => Add("Update");
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void FixedUpdate() => Add("FixedUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
    protected internal override void OnApplicationQuit() => Add("OnApplicationQuit");
}
