/*
 * Pins down when the engine calls a behaviour's callbacks: on waking, in each frame, on removal,
 * across scene loads, after failures and at shutdown. The tests set up objects in a fixture, drive
 * frames with Step or RunSeconds, and check the list of recorded calls or the state left behind. A
 * Recorder reports only once its Calls list is set, so whether its object is active when the
 * component is added decides if its wake shows up. The small behaviours among the tests remove,
 * spawn or throw from inside a frame.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.Scenes;

namespace Ironshift.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The active flag is applied before AddComponent. With it true, the wake happens inside
    /// AddComponent while Calls is still unset, so the list begins at a later callback. With it
    /// false, Calls is in place first, and a later SetActive(true) records Awake and OnEnable.
    /// </summary>
    private static Recorder Make(EngineFixture f, string name, bool active = true, bool enabled = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        var r = go.AddComponent<Recorder>();
        r.Calls = f.Calls;
        r.Enabled = enabled;
        return r;
    }

    [Fact]
    public void AddingToActiveObject_WakesAndActivatesAtOnce_StartsBeforeFirstUpdate()
    {
        using var f = new EngineFixture();
        var go = new GameObject("a");
        go.AddComponent<Recorder>().Calls = f.Calls;
        // Calls was assigned after AddComponent returned, so wake/activation are not in the list; record from a fresh add.
        f.Calls.Clear();
        // This behaviour logs to a static list, so callbacks that run inside AddComponent are
        // caught without a field having to be set first.
        var r = go.AddComponent<RecordsFromAwake>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, RecordsFromAwake.Log.ToArray());
        f.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, RecordsFromAwake.Log.ToArray());
    }

    [Fact]
    public void FrameOrder_StartFirstThenPhysicsStepUpdateLate()
    {
        using var f = new EngineFixture();
        // Set before any frame runs, so that both frames go by it and the second list holds
        // exactly one FixedUpdate.
        f.Context.Time.FixedDeltaTime = FixedStepOfOneFrame;
        Make(f, "a");
        f.Calls.Clear();
        f.Step();
        // Physics steps run before starts, so a behaviour's first frame has no physics step of its own.
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, f.Calls);
        f.Calls.Clear();
        f.Step();
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, f.Calls);
    }

    // A fixed step a little shorter than the frame so each frame runs exactly one.
    private const float FixedStepOfOneFrame = EngineFixture.FrameTime * 0.999f;

    [Fact]
    public void DisabledBehaviour_WakesButIsNotActivatedOrUpdated()
    {
        using var f = new EngineFixture();
        var go = new GameObject("a");
        // Inactive during setup, so that Calls and Enabled are in place before the wake. On an
        // active object Awake would go unrecorded and the behaviour would already have been
        // activated.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Calls = f.Calls;
        r.Enabled = false;
        go.SetActive(true);
        f.Step(2);
        Assert.Equal(new[] { "a.Awake" }, f.Calls);

        // Awake is not repeated, as it ran when the object became active even with the behaviour
        // disabled. Enabling brings OnEnable and the Start that was held back until now.
        r.Enabled = true;
        f.Step();
        // Physics steps keep their own clock, so they are filtered out and the list does not
        // depend on the fixed step.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, f.Calls.Where(c => !c.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void ObjectCreatedInactive_WakesOnFirstActivation_StartsOnce()
    {
        using var f = new EngineFixture();
        var r = Make(f, "a", active: false);
        f.Step();
        Assert.Empty(f.Calls);
        r.GameObject.SetActive(true);
        // No frame has passed since SetActive, so both callbacks must have run inside that call.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, f.Calls);
        f.Step();
        // Off and on again: OnEnable reaches 2, counting the first activation, and OnDisable 1,
        // while Awake and Start stay at 1 because they come once in a behaviour's life.
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        f.Step();
        Assert.Equal(1, f.Calls.Count(c => c == "a.Start"));
        Assert.Equal(1, f.Calls.Count(c => c == "a.Awake"));
        Assert.Equal(2, f.Calls.Count(c => c == "a.OnEnable"));
        Assert.Equal(1, f.Calls.Count(c => c == "a.OnDisable"));
    }

    [Fact]
    public void DeactivatingParent_DisablesChildren_AndReactivatingRestoresThem()
    {
        using var f = new EngineFixture();
        var parent = Make(f, "p");
        var child = new GameObject("c", parent.Transform);
        child.AddComponent<Recorder>().Calls = f.Calls;
        // The starts run here and are then cleared, which leaves only the effects of SetActive to
        // compare.
        f.Step();
        f.Calls.Clear();
        parent.GameObject.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, f.Calls);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is untouched; it is inactive only through its parent. That is why
        // switching the parent back on is enough to restore it.
        Assert.True(child.ActiveSelf);
        f.Calls.Clear();
        f.Step();
        Assert.DoesNotContain(f.Calls, c => c.StartsWith("c."));
        parent.GameObject.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, f.Calls);
    }

    [Fact]
    public void RemovalMidFrame_HappensAtEndOfFrame_DisableThenDestroy()
    {
        using var f = new EngineFixture();
        var a = Make(f, "a");
        // The killer writes nothing to the list, so the entries are the victim's alone. It asks
        // for the removal from its own Update, in the middle of the frame.
        var killer = new GameObject("k").AddComponent<KillOnUpdate>();
        killer.Victim = a.GameObject;
        f.Step();
        // Uses == because Assert.Null would look only at the bare reference.
        Assert.True(a.GameObject == null);
        // Drops what came before the victim's first update, such as its Start.
        var tail = f.Calls.SkipWhile(c => c != "a.Update").ToArray();
        // The victim still finishes the frame (late update) before it is removed.
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, tail);
        f.Calls.Clear();
        f.Step();
        Assert.Empty(f.Calls);
    }

    [Fact]
    public void NeverActiveObject_RemovedWithoutCallbacks()
    {
        using var f = new EngineFixture();
        var r = Make(f, "a", active: false);
        // The object never woke, so there is no Awake or OnEnable for an OnDestroy or OnDisable to
        // answer. IsRemoved shows that it went all the same.
        EngineObject.Destroy(r.GameObject);
        f.Step();
        Assert.Empty(f.Calls);
        Assert.True(r.IsRemoved);
    }

    [Fact]
    public void DelayedRemoval_WaitsForGameTime()
    {
        using var f = new EngineFixture();
        var r = Make(f, "a");
        // Half a second of game time: 0.45 s falls short, 2 s at time scale 0 add nothing, and the
        // last 0.1 s bring the total to about 0.55 s.
        EngineObject.Destroy(r.GameObject, 0.5f);
        f.Host.RunSeconds(0.45f);
        Assert.False(r.IsRemoved);
        f.Context.Time.TimeScale = 0f;
        f.Host.RunSeconds(2f);
        Assert.False(r.IsRemoved);
        f.Context.Time.TimeScale = 1f;
        f.Host.RunSeconds(0.1f);
        Assert.True(r.IsRemoved);
    }

    [Fact]
    public void BehaviourCreatedDuringUpdate_StartsNextFrameBeforeItsUpdate()
    {
        using var f = new EngineFixture();
        var spawner = new GameObject("s").AddComponent<SpawnOnce>();
        spawner.Calls = f.Calls;
        f.Step();
        // The new object wakes inside the spawner's Update, but gets no LateUpdate in that frame
        // although the late updates are still to come.
        Assert.Equal(new[] { "spawned.Awake", "spawned.OnEnable" }, f.Calls);
        f.Calls.Clear();
        f.Step();
        Assert.Equal("spawned.Start", f.Calls.First(c => !c.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void SceneLoad_WakesEverythingBeforeAnyStart_AndDiscardsOldObjects()
    {
        var calls = new List<string>();
        // A builder runs when its scene is loaded, not when it is added. The order of adding gives
        // the build index, so "Two" has index 1.
        var catalog = new SceneCatalog()
            .AddToBuildList("One", () =>
            {
                foreach (var n in new[] { "x", "y" })
                {
                    var r = new GameObject(n).AddComponent<Recorder>();
                    r.Calls = calls;
                }
            })
            .AddToBuildList("Two", () => new GameObject("z").AddComponent<Recorder>().Calls = calls);
        using var f = new EngineFixture(catalog);
        f.Context.Scenes.LoadNow("One");
        // The builder set Calls after AddComponent: wakes waited for the whole scene, so they were recorded.
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "y.Awake", "y.OnEnable" }, calls);
        f.Step();
        // Skips the four wake entries checked above, then shows that the starts follow in the
        // order of creation.
        Assert.Equal(new[] { "x.Start", "y.Start" }, calls.Skip(4).Where(c => c.EndsWith("Start")));

        // The keeper gets no list, so its callbacks stay out of calls.
        var keep = new GameObject("keeper").AddComponent<Recorder>();
        // Marking the component keeps its whole object through the load, as the Find for "keeper"
        // below shows.
        EngineObject.DontDestroyOnLoad(keep);
        calls.Clear();
        // Only requests the load. The swap happens within the following Step, so the old scene's
        // removal can be checked after it.
        SceneManager.LoadScene("Two");
        f.Step();
        Assert.Contains("x.OnDisable", calls);
        Assert.Contains("x.OnDestroy", calls);
        Assert.Equal("Two", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.Null(GameObject.Find("x"));
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.NotNull(GameObject.Find("z"));
    }

    [Fact]
    public void UnknownScene_LogsErrorAndKeepsCurrentScene()
    {
        var catalog = new SceneCatalog().AddToBuildList("One", () => new GameObject("x"));
        using var f = new EngineFixture(catalog);
        f.Context.Scenes.LoadNow("One");
        // A name missing from the catalog and an index past its single entry: each request logs
        // one error, hence the 2 below.
        SceneManager.LoadScene("Nope");
        SceneManager.LoadScene(7);
        f.Step();
        Assert.Equal("One", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("x"));
        Assert.Equal(2, f.Context.Log.Entries.Count(e => e.Level == Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void AsyncLoad_ReportsProgressAndHoldsUntilActivationAllowed()
    {
        var catalog = new SceneCatalog().AddToBuildList("One", () => new GameObject("x")).AddToBuildList("Two", () => new GameObject("y"));
        using var f = new EngineFixture(catalog);
        f.Context.Scenes.LoadNow("One");
        var op = SceneManager.LoadSceneAsync("Two")!;
        // Must be set before the frames run, or the load could complete during them. While held,
        // progress stops at 0.9 and the old scene stays active.
        op.AllowSceneActivation = false;
        f.Step(3);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("One", SceneManager.ActiveScene.Name);
        op.AllowSceneActivation = true;
        f.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Two", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Quit_RunsQuitCallbacksOfLiveBehaviours()
    {
        using var f = new EngineFixture();
        Make(f, "a");
        // Never active, so never woken, and passed over at shutdown.
        Make(f, "off", active: false);
        f.Step();
        f.Context.Shutdown();
        Assert.Contains("a.OnApplicationQuit", f.Calls);
        Assert.DoesNotContain("off.OnApplicationQuit", f.Calls);
    }

    [Fact]
    public void CallbackException_IsLoggedAndTheFrameGoesOn_WhenNotRethrowing()
    {
        // With rethrow off a failure goes to the log. Two good updates in two frames show that the
        // exception cuts short neither its own frame nor the next.
        using var f = new EngineFixture(rethrow: false);
        new GameObject("bad").AddComponent<ThrowsOnUpdate>();
        var good = Make(f, "good");
        f.Step(2);
        Assert.Equal(2, f.Calls.Count(c => c == "good.Update"));
        Assert.Contains(f.Context.Log.Entries, e => e.Level == Diagnostics.LogLevel.Error && e.Message.Contains("ThrowsOnUpdate.Update"));
    }

    private sealed class RecordsFromAwake : Behaviour
    {
        /// <summary>
        /// One list per thread, so tests running side by side do not mix. It is created on first
        /// use, because an initializer on a thread-static field runs on one thread only.
        /// </summary>
        [ThreadStatic] public static List<string>? _log;
        public static List<string> Log => _log ??= new();
        /// <summary>
        /// Clearing here drops entries that an earlier instance left on this thread.
        /// </summary>
        protected internal override void Awake() { Log.Clear(); Log.Add("Awake"); }
        protected internal override void OnEnable() => Log.Add("OnEnable");
        protected internal override void Start() => Log.Add("Start");
        /// <summary>
        /// The cap of four entries keeps further frames from growing the list.
        /// </summary>
        protected internal override void Update() { if (Log.Count < 4) Log.Add("Update"); }
    }

    private sealed class KillOnUpdate : Behaviour
    {
        public GameObject? Victim;
        protected internal override void Update() { if (Victim != null) EngineObject.Destroy(Victim); }
    }

    [Fact]
    public void CallbackFailingEveryFrame_IsLoggedOncePerObjectAndCallback_ThenWithItsCountAtPowersOfTen()
    {
        using var f = new EngineFixture(rethrow: false);
        var bad = new GameObject("bad").AddComponent<ThrowsOnUpdate>();
        var other = new GameObject("other").AddComponent<ThrowsOnUpdate>();
        // 600 failures pass the counts 1, 10 and 100 but not 1000, which gives three lines. The
        // filter names "bad", leaving out the lines of the other object, which fails just as
        // often.
        f.Step(600);
        var lines = f.Context.Log.Entries.Where(e => e.Level == Diagnostics.LogLevel.Error && e.Message.Contains("ThrowsOnUpdate.Update on \"bad\"")).Select(e => e.Message).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Equal("ThrowsOnUpdate.Update on \"bad\" failed: InvalidOperationException: boom", lines[0]);
        Assert.Contains("failed again: 10 times in all", lines[1]);
        Assert.Contains("failed again: 100 times in all", lines[2]);
        Assert.Equal(600, f.Context.CallbackFailures(bad, nameof(Behaviour.Update)));
        Assert.Equal(600, f.Context.CallbackFailures(other, nameof(Behaviour.Update)));   // each object counts its own
        Assert.Equal(0, f.Context.CallbackFailures(bad, nameof(Behaviour.LateUpdate)));
    }

    private sealed class SpawnOnce : Behaviour
    {
        public List<string>? Calls;
        /// <summary>
        /// Update runs every frame, so without this flag each one would spawn another object.
        /// </summary>
        private bool _done;
        protected internal override void Update()
        {
            if (_done) return;
            _done = true;
            var go = new GameObject("spawned");
            // Inactive until Calls is set, so that the wake is recorded when SetActive(true) runs.
            go.SetActive(false);
            var r = go.AddComponent<Recorder>();
            r.Calls = Calls;
            go.SetActive(true);
        }
    }

    private sealed class ThrowsOnUpdate : Behaviour
    {
        /// <summary>
        /// The text is part of the log line that the test of repeated failures compares in full.
        /// </summary>
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
