using System.Collections;
using Ironshift.Engine.Scheduling;

namespace Ironshift.Engine.Core;

/// <summary>
/// A component with lifecycle callbacks. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active (even if this behaviour is disabled);</item>
/// <item><see cref="OnEnable"/> right after wake and on every later activation of an enabled behaviour;</item>
/// <item><see cref="Start"/> once, just before the first <see cref="Update"/> (for a loaded scene, after every
/// object of the scene has woken);</item>
/// <item><see cref="FixedUpdate"/> on each physics step (none while the time scale is 0), then
/// <see cref="Update"/>, timed routines and delayed calls, animators, <see cref="LateUpdate"/>, <see cref="OnGUI"/>;</item>
/// <item><see cref="OnDisable"/> when deactivated; <see cref="OnDestroy"/> when removed (only if it ever woke).</item>
/// </list>
/// Overrides are detected per class, so a behaviour pays only for the callbacks it has.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool _awoken;
    internal bool _started;
    internal bool _activeEnabled;     // OnEnable has run and OnDisable not yet
    internal bool _startQueued;
    internal int _liveIndex = -1;     // slot in the world's live list, -1 when not in it
    internal Callbacks _callbacks;

    /// <summary>An enabled behaviour on an active object gets its per-frame callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject != null && _gameObject.World != null) _gameObject.World.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject != null && _gameObject.ActiveInHierarchy;

    // ---- lifecycle callbacks ----

    /// <summary>Once, when the object is first active in the hierarchy (before activation).</summary>
    protected internal virtual void Awake() { }
    /// <summary>When the behaviour becomes enabled on an active object; right after wake the first time.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Once, just before the first per-frame call.</summary>
    protected internal virtual void Start() { }
    /// <summary>Once per frame, after the physics steps and before timed routines resume.</summary>
    protected internal virtual void Update() { }
    /// <summary>Once per frame after animators have advanced (camera rigs follow here).</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>On each physics step, before the world steps. None while the time scale is 0.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>When the behaviour is disabled or its object deactivated.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>When the behaviour or its object is removed, if it ever woke.</summary>
    protected internal virtual void OnDestroy() { }
    /// <summary>When the application quits, before the scene is torn down.</summary>
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>Each frame during drawing, for immediate-mode GUI labels.</summary>
    protected internal virtual void OnGUI() { }
    /// <summary>Each frame the object's animator advances, after its state machine and before its pose is applied;
    /// overriding it takes root motion over: the animator then leaves the object where it is.</summary>
    protected internal virtual void OnAnimatorMove() { }
    /// <summary>Each frame the object's animator advances, once per layer that asks for it, after the pose is
    /// applied; set the look-at target here.</summary>
    protected internal virtual void OnAnimatorIK(int layerIndex) { }

    // ---- contact callbacks (after each physics step; see PhysicsWorld for who receives them) ----

    /// <summary>After the physics step in which this object's collider first touched another solid collider.
    /// The argument is reused by the engine: read it during the call, do not keep it.</summary>
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }
    /// <summary>After every later physics step in which the two colliders still touch.</summary>
    protected internal virtual void OnCollisionStay(Physics.Collision collision) { }
    /// <summary>After the physics step in which the two colliders stopped touching (also when one was
    /// disabled, deactivated or removed).</summary>
    protected internal virtual void OnCollisionExit(Physics.Collision collision) { }
    /// <summary>After the physics step in which <paramref name="other"/> first overlapped a trigger of this object
    /// (or this object's collider entered a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    /// <summary>After every later physics step in which the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    /// <summary>After the physics step in which the overlap ended (also when either side was disabled,
    /// deactivated or removed).</summary>
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    // ---- timed routines ----

    /// <summary>Starts a timed routine owned by this behaviour; it runs to its first wait at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine, null);

    /// <summary>Starts a routine by the name of one of this behaviour's operations returning IEnumerator.</summary>
    public Coroutine? StartCoroutine(string operationName, object? argument = null)
    {
        var routine = OperationInvoker.InvokeRoutine(this, operationName, argument);
        if (routine == null) return null;
        return World.Routines.Start(this, routine, operationName);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) World.Routines.Stop(routine);
    }

    public void StopCoroutine(string operationName) => World.Routines.StopByName(this, operationName);

    public void StopAllCoroutines() => World.Routines.StopAll(this);

    // ---- delayed calls ----

    /// <summary>Runs this behaviour's operation <paramref name="operationName"/> after <paramref name="delay"/>
    /// seconds of game time. A name the behaviour lacks logs one line and does nothing.</summary>
    public void Invoke(string operationName, float delay) => World.DelayedCalls.Schedule(this, operationName, delay, -1f);

    /// <summary>Runs the operation after <paramref name="delay"/> seconds and then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string operationName, float delay, float interval) =>
        World.DelayedCalls.Schedule(this, operationName, delay, interval);

    public void CancelInvoke(string operationName) => World.DelayedCalls.Cancel(this, operationName);

    public void CancelInvoke() => World.DelayedCalls.Cancel(this, null);

    public bool IsInvoking(string operationName) => World.DelayedCalls.IsPending(this, operationName);

    public bool IsInvoking() => World.DelayedCalls.IsPending(this, null);

    private World World => _gameObject?.World ?? EngineContext.Require.World;
}
