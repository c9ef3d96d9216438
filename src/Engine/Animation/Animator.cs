using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;

namespace Ironshift.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters, states and cross-faded transitions per layer,
/// animation events by name, root motion and a look-at. It advances once per frame on game time after the per-frame
/// callbacks, routines and delayed calls (nothing moves while the time scale is 0), and shows the blended pose on the
/// model's bones: the child transforms named as the controller's poses name them.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private AnimatorController? _controller;
    private Runtime? _rt;
    private float _speed = 1f;
    private bool _enabledOnce;
    private bool _registered;
    // Warnings already given, by what they were about: game code may repeat a bad call every frame, so the
    // check comes before any message is built.
    private HashSet<(WarningTopic Topic, string? Name, int Number)>? _warned;

    private enum WarningTopic : byte { Parameter, ParameterId, State, Layer, Event }

    /// <summary>The state machine to play; setting it starts every layer in its default state with default parameters.
    /// An unsound controller is reported in the log and leaves the animator idle.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            Setup();
        }
    }

    /// <summary>Playback speed of every layer (1 = as authored). Negative values count as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    /// <summary>Move the object by the states' root motion (unless a behaviour on it takes root motion over).</summary>
    public bool ApplyRootMotion { get; set; } = true;

    /// <summary>Keep states and parameters when the object is deactivated; by default they start over on reactivation.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>World-space movement the root motion asked for in the last frame.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>Turn the root motion asked for in the last frame, about the object's up axis.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Root-motion velocity of the last frame (world metres per second of game time).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Largest angle, in degrees, the look-at turns the head (and the body) away from the pose.</summary>
    public float LookAtMaxAngle { get; set; } = 75f;

    public bool HasController => _rt != null;
    public int LayerCount => _rt != null ? _controller!.Layers.Count : 0;

    /// <summary>Bone names the controller animates that the model under this object lacks.</summary>
    public IReadOnlyList<string> MissingBones => _rt?.Missing ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>A stable id for a parameter or state name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name) { h ^= ch; h *= 16777619; }
            return (int)h;
        }
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        if (_enabledOnce && !KeepStateOnDisable) ResetStates();
        _enabledOnce = true;
        if (!_registered)
        {
            _registered = true;
            (Context ?? EngineContext.Require).GetService<AnimatorSystem>().Add(this);
        }
    }

    protected internal override void OnDisable()
    {
        if (!_registered) return;
        _registered = false;
        (Context ?? EngineContext.Current)?.TryGetService<AnimatorSystem>()?.Remove(this);
    }

    protected internal override void OnCopied(Component original)
    {
        // The copy plays on its own bones with its own parameters.
        _rt = null;
        _enabledOnce = false;
        _registered = false;
        _warned = null;
        Setup();
    }

    private void Setup()
    {
        _rt = null;
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        Velocity = Vector3.Zero;
        if (_controller == null) return;
        try { _controller.Prepare(); }
        catch (InvalidOperationException e)
        {
            EngineContext.Current?.Log.Error(e.Message);
            return;
        }
        _rt = new Runtime(_controller);
        ResetStates();
    }

    /// <summary>Every layer back in its default state at time 0 and every parameter at its default.</summary>
    public void ResetStates()
    {
        var rt = _rt;
        if (rt == null) return;
        var c = _controller!;
        for (int i = 0; i < c.Parameters.Count; i++)
        {
            var p = c.Parameters[i];
            rt.Floats[i] = p.DefaultFloat;
            rt.Ints[i] = p.Type == AnimatorParameterType.Int ? p.DefaultInt : p.Type == AnimatorParameterType.Bool && p.DefaultBool ? 1 : 0;
            rt.DampVelocity[i] = 0f;
            rt.Consume[i] = false;
        }
        for (int i = 0; i < rt.Layers.Length; i++)
        {
            var l = rt.Layers[i];
            l.State = c.Layers[i].DefaultIndex;
            l.Time = 0;
            l.Fresh = true;
            l.Next = -1;
            l.Weight = i == 0 ? 1f : c.Layers[i].Weight;
            l.Version++;
        }
    }

    /// <summary>Finds the bones again (after the model under this object changed); bones already found keep their rest placement.</summary>
    public void Rebind()
    {
        if (_rt != null) _rt.Bound = false;
    }

    // ---- parameters ----

    private int Parameter(string name, AnimatorParameterType type)
    {
        var rt = _rt;
        if (rt == null)
        {
            if (FirstWarning(WarningTopic.Parameter, name)) Warn($"Animator on \"{Name}\" has no controller: parameter \"{name}\" ignored");
            return -1;
        }
        if (!_controller!.ParameterByName.TryGetValue(name, out int i))
        {
            if (FirstWarning(WarningTopic.Parameter, name)) Warn($"Animator on \"{Name}\": parameter \"{name}\" does not exist");
            return -1;
        }
        return CheckType(i, type, name);
    }

    private int Parameter(int id, AnimatorParameterType type)
    {
        var rt = _rt;
        if (rt == null || !_controller!.ParameterByHash.TryGetValue(id, out int i))
        {
            if (FirstWarning(WarningTopic.ParameterId, null, id)) Warn($"Animator on \"{Name}\": no parameter has the id {id}");
            return -1;
        }
        return CheckType(i, type, _controller.Parameters[i].Name);
    }

    private int CheckType(int i, AnimatorParameterType type, string name)
    {
        var actual = _controller!.Parameters[i].Type;
        if (actual == type) return i;
        if (FirstWarning(WarningTopic.Parameter, name)) Warn($"Animator on \"{Name}\": parameter \"{name}\" is a {actual}, not a {type}");
        return -1;
    }

    private bool FirstWarning(WarningTopic topic, string? name, int number = 0)
    {
        _warned ??= new();
        return _warned.Add((topic, name, number));
    }

    private static void Warn(string message) => EngineContext.Current?.Log.Warning(message);

    public bool HasParameter(string name) => _rt != null && _controller!.ParameterByName.ContainsKey(name);

    public void SetFloat(string name, float value) => SetFloatAt(Parameter(name, AnimatorParameterType.Float), value);
    public void SetFloat(int id, float value) => SetFloatAt(Parameter(id, AnimatorParameterType.Float), value);

    /// <summary>Moves the parameter towards <paramref name="value"/>, taking about <paramref name="dampTime"/> seconds to
    /// get there without overshooting; call it every frame with that frame's duration.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) =>
        DampFloatAt(Parameter(name, AnimatorParameterType.Float), value, dampTime, deltaTime);

    public void SetFloat(int id, float value, float dampTime, float deltaTime) =>
        DampFloatAt(Parameter(id, AnimatorParameterType.Float), value, dampTime, deltaTime);

    public float GetFloat(string name) { int i = Parameter(name, AnimatorParameterType.Float); return i < 0 ? 0f : _rt!.Floats[i]; }
    public float GetFloat(int id) { int i = Parameter(id, AnimatorParameterType.Float); return i < 0 ? 0f : _rt!.Floats[i]; }

    public void SetInteger(string name, int value) => SetIntAt(Parameter(name, AnimatorParameterType.Int), value);
    public void SetInteger(int id, int value) => SetIntAt(Parameter(id, AnimatorParameterType.Int), value);
    public int GetInteger(string name) { int i = Parameter(name, AnimatorParameterType.Int); return i < 0 ? 0 : _rt!.Ints[i]; }
    public int GetInteger(int id) { int i = Parameter(id, AnimatorParameterType.Int); return i < 0 ? 0 : _rt!.Ints[i]; }

    public void SetBool(string name, bool value) => SetIntAt(Parameter(name, AnimatorParameterType.Bool), value ? 1 : 0);
    public void SetBool(int id, bool value) => SetIntAt(Parameter(id, AnimatorParameterType.Bool), value ? 1 : 0);
    public bool GetBool(string name) { int i = Parameter(name, AnimatorParameterType.Bool); return i >= 0 && _rt!.Ints[i] != 0; }
    public bool GetBool(int id) { int i = Parameter(id, AnimatorParameterType.Bool); return i >= 0 && _rt!.Ints[i] != 0; }

    /// <summary>Sets the trigger; it stays set until a transition that tests it is taken (or it is reset).</summary>
    public void SetTrigger(string name) => SetIntAt(Parameter(name, AnimatorParameterType.Trigger), 1);
    public void SetTrigger(int id) => SetIntAt(Parameter(id, AnimatorParameterType.Trigger), 1);
    public void ResetTrigger(string name) => SetIntAt(Parameter(name, AnimatorParameterType.Trigger), 0);
    public void ResetTrigger(int id) => SetIntAt(Parameter(id, AnimatorParameterType.Trigger), 0);
    public bool GetTrigger(string name) { int i = Parameter(name, AnimatorParameterType.Trigger); return i >= 0 && _rt!.Ints[i] != 0; }

    private void SetFloatAt(int i, float value)
    {
        if (i < 0) return;
        _rt!.Floats[i] = float.IsFinite(value) ? value : 0f;
        _rt.DampVelocity[i] = 0f;
    }

    private void SetIntAt(int i, int value)
    {
        if (i >= 0) _rt!.Ints[i] = value;
    }

    private void DampFloatAt(int i, float target, float dampTime, float deltaTime)
    {
        if (i < 0) return;
        if (!float.IsFinite(target)) target = 0f;
        if (!(dampTime > 0f) || !float.IsFinite(dampTime)) { SetFloatAt(i, target); return; }
        if (!(deltaTime > 0f) || !float.IsFinite(deltaTime)) return;
        var rt = _rt!;
        // Critically damped spring: reaches the target smoothly and never overshoots it.
        float omega = 2f / dampTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = rt.Floats[i] - target;
        float temp = (rt.DampVelocity[i] + omega * change) * deltaTime;
        rt.DampVelocity[i] = (rt.DampVelocity[i] - omega * temp) * decay;
        float result = target + (change + temp) * decay;
        if ((target - rt.Floats[i] > 0f) == (result > target)) { result = target; rt.DampVelocity[i] = 0f; }
        rt.Floats[i] = result;
    }

    // ---- layers and states ----

    public string GetLayerName(int layer) => ValidLayer(layer) ? _controller!.Layers[layer].Name : "";

    public int GetLayerIndex(string name)
    {
        if (_rt == null) return -1;
        var layers = _controller!.Layers;
        for (int i = 0; i < layers.Count; i++) if (layers[i].Name == name) return i;
        return -1;
    }

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? _rt!.Layers[layer].Weight : 0f;

    /// <summary>Layer 0 always plays at full weight.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer) && layer > 0) _rt!.Layers[layer].Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
    }

    private bool ValidLayer(int layer)
    {
        if (_rt != null && layer >= 0 && layer < _rt.Layers.Length) return true;
        if (_rt != null && FirstWarning(WarningTopic.Layer, null, layer)) Warn($"Animator on \"{Name}\" has no layer {layer}");
        return false;
    }

    /// <summary>The state a layer is in; during a cross-fade, the state being left.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var l = _rt!.Layers[layer];
        return new AnimatorStateInfo(_controller!.Layers[layer].States[l.State], l.Time);
    }

    /// <summary>The state a layer is fading into; empty when it is not in a transition.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var l = _rt!.Layers[layer];
        return l.Next < 0 ? default : new AnimatorStateInfo(_controller!.Layers[layer].States[l.Next], l.NextTime);
    }

    public bool IsInTransition(int layer) => ValidLayer(layer) && _rt!.Layers[layer].Next >= 0;

    /// <summary>Jumps to a state at once. With layer -1 the first layer that has the state is used.</summary>
    public void Play(string stateName) => Play(stateName, -1, 0f);

    public void Play(string stateName, int layer, float normalizedTime = 0f)
    {
        if (!FindState(stateName, layer, out int li, out int si)) return;
        var l = _rt!.Layers[li];
        l.State = si;
        l.Time = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f;
        l.Fresh = true;
        l.Next = -1;
        l.Version++;
    }

    /// <summary>Fades from the current state into <paramref name="stateName"/> over <paramref name="durationSeconds"/>.</summary>
    public void CrossFade(string stateName, float durationSeconds, int layer = -1, float normalizedTime = 0f)
    {
        if (!(durationSeconds > 0f) || !float.IsFinite(durationSeconds)) { Play(stateName, layer, normalizedTime); return; }
        if (!FindState(stateName, layer, out int li, out int si)) return;
        var l = _rt!.Layers[li];
        if (l.Next >= 0) { l.State = l.Next; l.Time = l.NextTime; }
        l.Next = si;
        l.NextTime = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f;
        l.NextFresh = true;
        l.FadeElapsed = 0f;
        l.FadeDuration = durationSeconds;
        l.Version++;
    }

    private bool FindState(string stateName, int layer, out int layerIndex, out int stateIndex)
    {
        layerIndex = stateIndex = -1;
        if (_rt == null)
        {
            if (FirstWarning(WarningTopic.State, stateName)) Warn($"Animator on \"{Name}\" has no controller: state \"{stateName}\" not played");
            return false;
        }
        var layers = _controller!.Layers;
        for (int li = layer < 0 ? 0 : layer; li < layers.Count && (layer < 0 || li == layer); li++)
        {
            var states = layers[li].States;
            for (int si = 0; si < states.Count; si++)
                if (states[si].Name == stateName) { layerIndex = li; stateIndex = si; return true; }
        }
        if (FirstWarning(WarningTopic.State, stateName, layer))
            Warn(layer < 0
                ? $"Animator on \"{Name}\": no state \"{stateName}\""
                : $"Animator on \"{Name}\": layer {layer} has no state \"{stateName}\"");
        return false;
    }

    // ---- look-at ----

    /// <summary>The point the head turns towards (set it in <see cref="Behaviour.OnAnimatorIK"/>).</summary>
    public void SetLookAtPosition(Vector3 position)
    {
        if (_rt == null || !float.IsFinite(position.X + position.Y + position.Z)) return;
        _rt.LookAt = position;
    }

    /// <summary>How far the look-at turns the bones: <paramref name="weight"/> overall, then per part.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f)
    {
        if (_rt == null) return;
        _rt.LookWeight = Clamp01(weight);
        _rt.LookBodyWeight = Clamp01(bodyWeight);
        _rt.LookHeadWeight = Clamp01(headWeight);
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    /// <summary>The bone of that name that the pose driver moves, if the model has it.</summary>
    public Transform? GetBone(string name)
    {
        if (_rt == null) return null;
        EnsureBound(_rt);
        return _controller!.BoneByName.TryGetValue(name, out int i) ? _rt.Bones[i] : null;
    }
}
