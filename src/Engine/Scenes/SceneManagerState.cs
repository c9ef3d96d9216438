using Ironshift.Engine.Core;

namespace Ironshift.Engine.Scenes;

/// <summary>An asynchronous scene load: its progress, and whether it is done.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneDefinition target, int index) { Target = target; BuildIndex = index; }

    internal SceneDefinition Target { get; }
    internal int BuildIndex { get; }

    /// <summary>0 when asked, 0.9 while waiting for activation, 1 when the new scene runs.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false the load holds at 0.9 and the current scene keeps running.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// Loads scenes at the end of the frame: the old scene's objects are removed (their deactivation and removal
/// callbacks run, their routines and delayed calls are dropped) except those marked to survive, then the new
/// scene is built and woken. An unknown name or index logs an error and leaves the current scene running.
/// </summary>
public sealed class SceneManagerState
{
    private readonly EngineContext _context;
    private SceneDefinition? _pending;
    private int _pendingIndex;
    private SceneLoadOperation? _pendingAsync;

    internal SceneManagerState(EngineContext context, SceneCatalog catalog)
    {
        _context = context;
        Catalog = catalog;
    }

    public SceneCatalog Catalog { get; }

    public Scene ActiveScene { get; private set; } = new("", -1);

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public bool HasPendingLoad => _pending != null || _pendingAsync != null;

    public void LoadScene(int buildIndex)
    {
        if (!Catalog.TryResolve(buildIndex, out var def)) { ReportUnknown($"index {buildIndex}"); return; }
        Queue(def, buildIndex);
    }

    public void LoadScene(string name)
    {
        if (!Catalog.TryResolve(name ?? "", out var def, out int index)) { ReportUnknown($"\"{name}\""); return; }
        Queue(def, index);
    }

    // The latest request wins, whether it was made with or without a load operation.
    private void Queue(SceneDefinition def, int index)
    {
        _pending = def;
        _pendingIndex = index;
        _pendingAsync = null;
    }

    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        if (!Catalog.TryResolve(buildIndex, out var def)) { ReportUnknown($"index {buildIndex}"); return null; }
        return QueueAsync(def, buildIndex);
    }

    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!Catalog.TryResolve(name ?? "", out var def, out int index)) { ReportUnknown($"\"{name}\""); return null; }
        return QueueAsync(def, index);
    }

    private SceneLoadOperation QueueAsync(SceneDefinition def, int index)
    {
        var op = new SceneLoadOperation(def, index) { Progress = 0.9f };
        _pendingAsync = op;
        _pending = null;
        return op;
    }

    private void ReportUnknown(string what)
    {
        _context.Log.Error($"Scene {what} is not in the build list; staying in \"{ActiveScene.Name}\"");
    }

    /// <summary>Frame step 9: carries out a requested load.</summary>
    internal void RunPendingLoad()
    {
        if (_pendingAsync != null)
        {
            if (!_pendingAsync.AllowSceneActivation) return;
            var op = _pendingAsync;
            _pendingAsync = null;
            Load(op.Target, op.BuildIndex);
            op.Complete();
            return;
        }
        if (_pending == null) return;
        var def = _pending;
        _pending = null;
        Load(def, _pendingIndex);
    }

    /// <summary>Replaces the running scene now (the host uses this for the first scene).</summary>
    public void LoadNow(string name)
    {
        if (!Catalog.TryResolve(name, out var def, out int index))
            throw new ArgumentException($"unknown scene \"{name}\"; known scenes: {string.Join(", ", Catalog.Names)}");
        Load(def, index);
    }

    /// <summary>Milliseconds the last scene load took (unloading the old scene and building the new one).</summary>
    public double LastLoadMs { get; private set; }

    private void Load(SceneDefinition def, int index)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var world = _context.World;
        world.UnloadScene();
        world.Routines.StopAllOrphans();
        _context.NotifySceneUnloaded();
        ActiveScene = new Scene(def.Name, index);
        // A scene's physics steps fall on the same frames wherever it was loaded from: the part of a step the
        // last scene had owed is not carried into this one (it would shift every step of the new scene against
        // its frames, and a recorded fight would play otherwise after the menus than at once).
        _context.Time.RestartFixedSteps();
        world.BeginLoading();
        try
        {
            def.Build();
        }
        catch (Exception e)
        {
            _context.Log.Error($"Scene \"{def.Name}\" failed to build: {e.GetType().Name}: {e.Message}");
            if (_context.RethrowsCallbackExceptions) throw;
        }
        finally
        {
            if (world.IsLoading) world.EndLoading();
        }
        LastLoadMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        _context.Log.Info($"Scene \"{def.Name}\" loaded in {LastLoadMs:0.0} ms");
        SceneLoaded?.Invoke(ActiveScene);
    }
}
