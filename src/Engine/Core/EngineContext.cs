using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Input;
using Ironshift.Engine.Scenes;
using Ironshift.Engine.Storage;

namespace Ironshift.Engine.Core;

/// <summary>Settings for making an engine context.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for the preferences store and the log; null keeps both in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Also write log lines to standard output.</summary>
    public bool LogToConsole { get; init; } = true;

    public SceneCatalog Scenes { get; init; } = new();

    /// <summary>The controls table; null starts with an empty one (named values then come only from scripts and
    /// on-screen controls).</summary>
    public InputBindings? Bindings { get; init; }

    public float FixedDeltaTime { get; init; } = TimeState.DefaultFixedDeltaTime;

    /// <summary>Throw exceptions from behaviour callbacks instead of logging them (tests use this to see faults).</summary>
    public bool RethrowCallbackExceptions { get; init; }

    /// <summary>Screen size reported to game code before a window exists.</summary>
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}

/// <summary>
/// One running engine: clocks, log, preferences store, input, scenes, objects and services. The static
/// accessors (<see cref="Time"/>, <see cref="Prefs"/>, <see cref="Log"/>, <see cref="Input.Keyboard"/>, <see cref="SceneManager"/>)
/// read the context current on this thread, so each test builds its own and nothing leaks between them.
/// </summary>
public sealed class EngineContext : IDisposable
{
    [ThreadStatic] private static EngineContext? _current;

    private readonly List<EngineService> _services = new();
    private readonly Dictionary<Type, EngineService> _serviceByType = new();
    private readonly bool _rethrow;
    private bool _servicesShutDown;

    public EngineContext(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        DataFolder = options.DataFolder;
        Log = new EngineLog(options.DataFolder != null ? Storage.DataFolder.LogPath(options.DataFolder) : null, options.LogToConsole);
        Prefs = new PreferencesStore(options.DataFolder != null ? Storage.DataFolder.PreferencesPath(options.DataFolder) : null, Log);
        Settings = new PreferencesStore(options.DataFolder != null ? Storage.DataFolder.SettingsPath(options.DataFolder) : null, Log, "settings");
        Time = new TimeState { FixedDeltaTime = options.FixedDeltaTime };
        Input = new InputState();
        Bindings = options.Bindings ?? new InputBindings();
        Screen = new ScreenState { Width = options.ScreenWidth, Height = options.ScreenHeight };
        Application = new ApplicationState(this);
        World = new World(this);
        Scenes = new SceneManagerState(this, options.Scenes);
        _rethrow = options.RethrowCallbackExceptions;
        MakeCurrent();
    }

    /// <summary>The context of this thread, or null.</summary>
    public static EngineContext? Current => _current;

    /// <summary>The context of this thread; a clear error when there is none.</summary>
    public static EngineContext Require => _current ?? throw new InvalidOperationException("No engine context is running on this thread");

    public void MakeCurrent() => _current = this;

    public bool RethrowsCallbackExceptions => _rethrow;

    public string? DataFolder { get; }
    public EngineLog Log { get; }
    public PreferencesStore Prefs { get; }

    /// <summary>The player's settings (sound, window, controls), kept in their own file beside the progress store,
    /// written and recovered the same way; the two never mix.</summary>
    public PreferencesStore Settings { get; }
    public TimeState Time { get; }
    public InputState Input { get; }

    /// <summary>The names of the object layers.</summary>
    public LayerNames Layers { get; } = new();

    /// <summary>Class-wide instances (one live object of a class per context; see <see cref="InstanceSlot{T}"/>).</summary>
    internal Dictionary<Type, Behaviour> Instances { get; } = new();

    /// <summary>The class-wide values of this run (<see cref="RunValue{T}"/>).</summary>
    internal RunValueTable RunValues { get; } = new();

    /// <summary>The controls table that turns keys and pad into named axes and buttons each frame.</summary>
    public InputBindings Bindings { get; set; }
    public ScreenState Screen { get; }
    public ApplicationState Application { get; }
    public World World { get; }
    public SceneManagerState Scenes { get; }

    /// <summary>Feeds device state into <see cref="Input"/> at the start of each frame (the window sets it).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Runs before the behaviours of each frame, after input (the input script runner sits here).</summary>
    public event Action<EngineContext>? FrameStarted;

    /// <summary>The interface's pointer step (hit-testing, clicks), after the input script and before the bindings
    /// turn devices into named axes; set by the UI system when the first canvas appears.</summary>
    internal Action? PointerStep { get; set; }

    /// <summary>Asked for by scripts and game code; the window saves the frame, headless runs log it.</summary>
    public event Action<string>? ScreenshotRequested;

    public T GetService<T>() where T : EngineService, new() =>
        _serviceByType.TryGetValue(typeof(T), out var s) ? (T)s : AddService(new T());

    // Kept apart from the look-up so that the common path (the service exists) allocates nothing.
    private T AddService<T>(T service) where T : EngineService
    {
        service.Context = this;
        _serviceByType[typeof(T)] = service;
        int at = _services.Count;
        for (int i = 0; i < _services.Count; i++)
            if (_services[i].Order > service.Order) { at = i; break; }
        _services.Insert(at, service);
        return service;
    }

    /// <summary>The services in the order their hooks run.</summary>
    internal IReadOnlyList<EngineService> ServicesInOrder => _services;

    public T? TryGetService<T>() where T : EngineService =>
        _serviceByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The first service (in running order) that is a <typeparamref name="T"/>, or null: how the engine finds
    /// a service the game provides under an engine interface (the window's settings).</summary>
    public T? FindService<T>() where T : class
    {
        foreach (var s in _services)
            if (s is T found) return found;
        return null;
    }

    public void RequestScreenshot(string path)
    {
        if (ScreenshotRequested != null) ScreenshotRequested(path);
        else Log.Info($"screenshot {path} skipped: nothing is drawn in a headless run");
    }

    /// <summary>How long each phase of the last finished frame took (see <see cref="FramePhase"/>).</summary>
    public FrameTimings LastFrameTimings => _lastTimings;

    private FrameTimings _timings, _lastTimings;

    /// <summary>The clock the frame timings read, in <see cref="System.Diagnostics.Stopwatch"/> ticks. Real time
    /// unless a harness puts its own clock in (tests drive it so the timings do not depend on the machine).</summary>
    public Func<long> FrameClock { get; set; } = System.Diagnostics.Stopwatch.GetTimestamp;

    /// <summary>
    /// Runs one frame, phase by phase in the order of <see cref="FramePhase"/>: clocks, input, physics steps,
    /// starts, per-frame callbacks with routines and delayed calls, animators, late callbacks, GUI, removals and a
    /// requested scene load. The services' hooks in each phase run in the order <see cref="ServiceOrder"/> gives.
    /// </summary>
    public void Tick(float realDeltaTime)
    {
        MakeCurrent();
        Application.TakeRequestFromOutside();
        var time = Time;
        long t0 = FrameClock();

        // FramePhase.Clocks
        time.BeginFrame(realDeltaTime);
        t0 = Mark(FramePhase.Clocks, t0);

        // FramePhase.Input
        Input.BeginFrame();
        InputSource?.Poll(Input, Screen);
        FrameStarted?.Invoke(this);
        PointerStep?.Invoke();
        Input.ApplyBindings(Bindings);
        t0 = Mark(FramePhase.Input, t0);

        // FramePhase.Physics: fixed steps on game time
        int steps = 0;
        int maxSteps = (int)MathF.Ceiling(TimeState.MaximumDeltaTime / time.FixedDeltaTime) + 1;
        while (time.FixedAccumulator + 1e-7 >= time.FixedDeltaTime && steps < maxSteps && time.TimeScale > 0f)
        {
            time.FixedAccumulator -= time.FixedDeltaTime;
            time.FixedTimeExact += time.FixedDeltaTime;
            time.InFixedStep = true;
            try
            {
                World.RunPass(Callbacks.FixedUpdate);
                for (int i = 0; i < _services.Count; i++) GuardService(_services[i], static (s, dt) => s.FixedStep(dt), time.FixedDeltaTime);
            }
            finally { time.InFixedStep = false; }
            steps++;
        }
        // The step cap: game time owed beyond it is dropped rather than stepped later (which would make the next
        // frame slower still); the frame says so.
        bool stepsCapped = steps == maxSteps && time.FixedAccumulator + 1e-7 >= time.FixedDeltaTime;
        if (steps == maxSteps) time.FixedAccumulator = Math.Min(time.FixedAccumulator, time.FixedDeltaTime);
        _timings.PhysicsSteps = steps;
        _timings.RunningSlowly = stepsCapped || time.FrameTimeCapped;
        t0 = Mark(FramePhase.Physics, t0);

        // FramePhase.Start
        World.RunStarts();
        t0 = Mark(FramePhase.Start, t0);

        // FramePhase.Update: per-frame callbacks, routines, delayed calls
        World.DelayedCalls.RunImmediate();
        World.RunPass(Callbacks.Update);
        World.Routines.ResumeDue();
        World.DelayedCalls.RunDue();
        t0 = Mark(FramePhase.Update, t0);

        // FramePhase.Animate
        float dt = time.FrameDeltaTime;
        for (int i = 0; i < _services.Count; i++) GuardService(_services[i], static (s, d) => s.Animate(d), dt);
        t0 = Mark(FramePhase.Animate, t0);

        // FramePhase.LateUpdate
        World.RunPass(Callbacks.LateUpdate);
        for (int i = 0; i < _services.Count; i++) GuardService(_services[i], static (s, d) => s.LateFrame(d), dt);
        World.Routines.ResumeEndOfFrame();
        t0 = Mark(FramePhase.LateUpdate, t0);

        // FramePhase.Gui: immediate-mode GUI (recorded here, drawn by the window)
        Gui.BeginFrame();
        World.RunPass(Callbacks.OnGUI);
        t0 = Mark(FramePhase.Gui, t0);

        // FramePhase.Removals
        World.RunRemovals();
        t0 = Mark(FramePhase.Removals, t0);

        // FramePhase.SceneLoad
        Scenes.RunPendingLoad();
        Mark(FramePhase.SceneLoad, t0);
        _lastTimings = _timings;
    }

    private long Mark(FramePhase phase, long since)
    {
        long now = FrameClock();
        _timings.Set(phase, since, now);
        return now;
    }

    /// <summary>Immediate-mode GUI commands recorded this frame.</summary>
    public UI.GuiFrame Gui { get; } = new();

    private void GuardService(EngineService s, Action<EngineService, float> call, float dt)
    {
        try { call(s, dt); }
        catch (Exception e)
        {
            if (_rethrow) throw;
            Log.Error($"{s.GetType().Name} failed: {e.Message}");
        }
    }

    // How often each callback of each object has failed: a callback that throws every frame is logged on its first
    // failure, then again at 10, 100, 1000... failures with the count, not once a frame.
    private readonly Dictionary<(EngineObject Source, string Callback), int> _callbackFailures = new(CallbackKeyComparer.Instance);

    internal void ReportCallbackException(Exception e, EngineObject source, string callback)
    {
        if (_rethrow) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        var key = (source, callback);
        _callbackFailures.TryGetValue(key, out int before);
        int count = before + 1;
        _callbackFailures[key] = count;
        if (count == 1)
            Log.Error($"{source.GetType().Name}.{callback} on \"{source.Name}\" failed: {e.GetType().Name}: {e.Message}");
        else if (IsPowerOfTen(count))
            Log.Error($"{source.GetType().Name}.{callback} on \"{source.Name}\" failed again: {count} times in all, the last: {e.GetType().Name}: {e.Message}");
    }

    /// <summary>How many times <paramref name="callback"/> of <paramref name="source"/> has failed in this run.</summary>
    public int CallbackFailures(EngineObject source, string callback) =>
        _callbackFailures.TryGetValue((source, callback), out int n) ? n : 0;

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    private sealed class CallbackKeyComparer : IEqualityComparer<(EngineObject Source, string Callback)>
    {
        public static readonly CallbackKeyComparer Instance = new();
        public bool Equals((EngineObject Source, string Callback) a, (EngineObject Source, string Callback) b) =>
            ReferenceEquals(a.Source, b.Source) && string.Equals(a.Callback, b.Callback, StringComparison.Ordinal);
        public int GetHashCode((EngineObject Source, string Callback) k) =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Source), StringComparer.Ordinal.GetHashCode(k.Callback));
    }

    internal void NotifySceneUnloaded()
    {
        for (int i = 0; i < _services.Count; i++) GuardService(_services[i], static (s, _) => s.SceneUnloaded(), 0f);
    }

    /// <summary>Runs the quit callbacks, removes every object and closes the log.</summary>
    public void Shutdown()
    {
        if (_servicesShutDown) return;
        MakeCurrent();
        Application.TakeRequestFromOutside();
        World.RunQuit();
        ShutDownServices();
    }

    /// <summary>Shuts the services down if <see cref="Shutdown"/> has not, closes the log and leaves the thread
    /// without a current context.</summary>
    public void Dispose()
    {
        ShutDownServices();
        Log.Dispose();
        if (ReferenceEquals(_current, this)) _current = null;
    }

    // Once per context, from whichever of Shutdown and Dispose comes first.
    private void ShutDownServices()
    {
        if (_servicesShutDown) return;
        _servicesShutDown = true;
        for (int i = 0; i < _services.Count; i++) GuardService(_services[i], static (x, _) => x.Shutdown(), 0f);
    }
}
