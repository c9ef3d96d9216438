using System.Numerics;

namespace Ironshift.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>How a transition condition compares its parameter with the threshold.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool true, or trigger set.</summary>
    If,
    /// <summary>Bool false (triggers cannot be tested for absence).</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>A named value the game writes and the state machine's transitions read.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type)
    {
        Name = name;
        Type = type;
        Hash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
    public int Hash { get; }
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    public bool DefaultBool { get; set; }
}

public sealed class AnimatorCondition
{
    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; }
    public AnimatorConditionMode Mode { get; }
    public float Threshold { get; }
    internal int ParameterIndex = -1;
}

/// <summary>
/// A move from one state (or from any state) to another. It is taken on the first frame its conditions all hold
/// and, with <see cref="HasExitTime"/>, the source state has played to <see cref="ExitTime"/>. Triggers among its
/// conditions are consumed when it is taken.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The source state's name; null for a transition from any state.</summary>
    public string? From { get; init; }
    public required string To { get; init; }
    public List<AnimatorCondition> Conditions { get; } = new();

    /// <summary>Wait for the source to reach <see cref="ExitTime"/> (normalised). In a looping state an exit time
    /// below 1 is reached once in every loop.</summary>
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float Duration { get; set; } = 0.1f;

    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; set; }

    /// <summary>Only for transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WithExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition Over(float seconds)
    {
        Duration = seconds;
        return this;
    }

    internal int FromIndex = -1;
    internal int ToIndex = -1;
}

/// <summary>At a normalised time of its state, calls the named operation on the behaviours of the animator's object.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string operation, object? argument = null)
    {
        if (argument is not (null or int or float or string))
            throw new ArgumentException($"animation event \"{operation}\" takes an int, float or string argument, not {argument.GetType().Name}", nameof(argument));
        Time = time;
        Operation = operation;
        Argument = argument;
    }

    /// <summary>Normalised time within one pass of the state, 0 to 1.</summary>
    public float Time { get; }
    public string Operation { get; }
    public object? Argument { get; }
}

/// <summary>What a state (or one entry of its blend) shows and how it moves the object.</summary>
public sealed class Motion
{
    public Pose Pose { get; set; } = new();

    /// <summary>Root motion at playback speed 1: metres per second in the object's own axes.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Root motion at playback speed 1: degrees per second about the object's up axis (positive turns right).</summary>
    public float YawSpeed { get; set; }
}

/// <summary>A state's motions placed over one or two float parameters; the state blends the ones nearest to the
/// parameters' values. With one parameter the entries lie on a line; with two, one may sit at the centre and the
/// others around it by direction.</summary>
public sealed partial class BlendSpace
{
    public BlendSpace(string parameterX, string? parameterY = null)
    {
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    public string ParameterX { get; }
    public string? ParameterY { get; }
    public List<(Vector2 Position, Motion Motion)> Entries { get; } = new();

    public BlendSpace Add(float x, Motion motion) => Add(new Vector2(x, 0f), motion);

    public BlendSpace Add(Vector2 position, Motion motion)
    {
        Entries.Add((position, motion));
        return this;
    }

    internal int IndexX = -1, IndexY = -1;
}

public sealed class AnimatorState
{
    public AnimatorState(string name)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public int Hash { get; }
    public string Tag { get; set; } = "";

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; set; } = 1f;
    public bool Loop { get; set; } = true;
    public float Speed { get; set; } = 1f;

    /// <summary>The state's single motion (ignored when <see cref="Blend"/> is set).</summary>
    public Motion Motion { get; set; } = new();
    public BlendSpace? Blend { get; set; }
    public List<AnimationEvent> Events { get; } = new();

    public Pose Pose { get => Motion.Pose; set => Motion.Pose = value; }
    public Vector3 RootVelocity { get => Motion.Velocity; set => Motion.Velocity = value; }
    public float RootYawSpeed { get => Motion.YawSpeed; set => Motion.YawSpeed = value; }

    /// <summary>The motions as this state's controller indexed them: the single motion, or the blend's entries in order.</summary>
    internal PreparedMotion[] Prepared = Array.Empty<PreparedMotion>();

    public AnimatorState AddEvent(float normalizedTime, string operation, object? argument = null)
    {
        Events.Add(new AnimationEvent(normalizedTime, operation, argument));
        return this;
    }
}

public sealed class AnimatorLayer
{
    public AnimatorLayer(string name) => Name = name;

    public string Name { get; }

    /// <summary>How strongly the layer overrides the layers below it on the bones its states animate (layer 0 is always full).</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>The state the layer starts in; null for the first state.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Call the look callback for this layer each frame.</summary>
    public bool IKPass { get; set; }

    public List<AnimatorState> States { get; } = new();

    /// <summary>Transitions from any state are tried first, then the current state's, each in the order added.</summary>
    public List<AnimatorTransition> Transitions { get; } = new();

    public AnimatorState AddState(string name, float length = 1f, bool loop = true, Pose? pose = null)
    {
        var s = new AnimatorState(name) { Length = length, Loop = loop };
        if (pose != null) s.Pose = pose;
        States.Add(s);
        return s;
    }

    public AnimatorTransition AddTransition(string? from, string to)
    {
        var t = new AnimatorTransition { From = from, To = to };
        Transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to) => AddTransition(null, to);

    internal int DefaultIndex;
    internal AnimatorTransition[][] ByState = Array.Empty<AnimatorTransition[]>();
    internal AnimatorTransition[] FromAny = Array.Empty<AnimatorTransition>();
}

/// <summary>
/// A state machine as plain data: parameters and layers of states joined by transitions. Build it fully, then give
/// it to any number of animators; it is checked and indexed once, when the first animator takes it.
/// </summary>
public sealed class AnimatorController
{
    private readonly object _gate = new();
    private bool _prepared;
    private string? _error;

    public AnimatorController(string name = "controller") => Name = name;

    public string Name { get; }
    public List<AnimatorParameter> Parameters { get; } = new();

    /// <summary>The bone the look-at turns about the world's up axis (the torso), or null for none. A model without
    /// it still plays; set before the controller is first played.</summary>
    public string? LookAtBodyBone { get; set; }

    /// <summary>The bone the look-at aims at the target (the head, facing +Z), or null for none.</summary>
    public string? LookAtHeadBone { get; set; }
    public List<AnimatorLayer> Layers { get; } = new();

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => Add(new AnimatorParameter(name, AnimatorParameterType.Float) { DefaultFloat = defaultValue });
    public AnimatorController AddInt(string name, int defaultValue = 0) => Add(new AnimatorParameter(name, AnimatorParameterType.Int) { DefaultInt = defaultValue });
    public AnimatorController AddBool(string name, bool defaultValue = false) => Add(new AnimatorParameter(name, AnimatorParameterType.Bool) { DefaultBool = defaultValue });
    public AnimatorController AddTrigger(string name) => Add(new AnimatorParameter(name, AnimatorParameterType.Trigger));

    private AnimatorController Add(AnimatorParameter p)
    {
        Parameters.Add(p);
        return this;
    }

    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        var l = new AnimatorLayer(name) { Weight = weight };
        Layers.Add(l);
        return l;
    }

    // ---- prepared tables (read-only once prepared) ----

    internal Dictionary<string, int> ParameterByName = new(StringComparer.Ordinal);
    internal Dictionary<int, int> ParameterByHash = new();
    internal string[] Bones = Array.Empty<string>();
    internal Dictionary<string, int> BoneByName = new(StringComparer.Ordinal);

    /// <summary>Every fault of the controller, one line each; empty when it is sound.</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in Parameters)
            if (!names.Add(p.Name)) problems.Add($"parameter \"{p.Name}\" is declared twice");
        var types = new Dictionary<string, AnimatorParameterType>(StringComparer.Ordinal);
        foreach (var p in Parameters) types.TryAdd(p.Name, p.Type);
        if (Layers.Count == 0) problems.Add("the controller has no layer");
        foreach (var layer in Layers)
        {
            var states = new HashSet<string>(StringComparer.Ordinal);
            if (layer.States.Count == 0) problems.Add($"layer \"{layer.Name}\" has no state");
            foreach (var s in layer.States)
            {
                if (!states.Add(s.Name)) problems.Add($"layer \"{layer.Name}\" has two states named \"{s.Name}\"");
                if (!(s.Length > 0f) || !float.IsFinite(s.Length)) problems.Add($"state \"{s.Name}\" needs a length above 0 seconds");
                if (!float.IsFinite(s.Speed)) problems.Add($"state \"{s.Name}\" has no finite speed");
                foreach (var e in s.Events)
                    if (!(e.Time >= 0f && e.Time <= 1f)) problems.Add($"event \"{e.Operation}\" of state \"{s.Name}\" lies outside 0 to 1");
                if (s.Blend != null)
                {
                    if (s.Blend.Entries.Count == 0) problems.Add($"the blend of state \"{s.Name}\" has no entry");
                    CheckFloat(s.Blend.ParameterX, s.Name);
                    if (s.Blend.ParameterY != null) CheckFloat(s.Blend.ParameterY, s.Name);
                }
            }
            if (layer.DefaultState != null && !states.Contains(layer.DefaultState))
                problems.Add($"layer \"{layer.Name}\" starts in \"{layer.DefaultState}\", which it lacks");
            foreach (var t in layer.Transitions)
            {
                string where = $"transition {t.From ?? "any state"} -> {t.To} on layer \"{layer.Name}\"";
                if (t.From != null && !states.Contains(t.From)) problems.Add($"{where} leaves from a state the layer lacks");
                if (!states.Contains(t.To)) problems.Add($"{where} leads to a state the layer lacks");
                if (!(t.Duration >= 0f) || !float.IsFinite(t.Duration)) problems.Add($"{where} needs a duration of 0 seconds or more");
                foreach (var c in t.Conditions)
                {
                    if (!types.TryGetValue(c.Parameter, out var type)) { problems.Add($"{where} tests \"{c.Parameter}\", which is not a parameter"); continue; }
                    bool boolish = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
                    if (c.Mode is AnimatorConditionMode.If && !boolish)
                        problems.Add($"{where} tests the {type} \"{c.Parameter}\" with If");
                    if (c.Mode is AnimatorConditionMode.IfNot && type != AnimatorParameterType.Bool)
                        problems.Add($"{where} tests the {type} \"{c.Parameter}\" with IfNot");
                    if (c.Mode is not (AnimatorConditionMode.If or AnimatorConditionMode.IfNot) && boolish)
                        problems.Add($"{where} compares the {type} \"{c.Parameter}\" with {c.Mode}");
                }
            }
        }
        return problems;

        void CheckFloat(string parameter, string state)
        {
            if (!types.TryGetValue(parameter, out var type) || type != AnimatorParameterType.Float)
                problems.Add($"the blend of state \"{state}\" reads \"{parameter}\", which is not a float parameter");
        }
    }

    /// <summary>Checks and indexes the controller; throws with every fault listed when it is unsound.</summary>
    internal void Prepare()
    {
        lock (_gate)
        {
            if (_prepared)
            {
                if (_error != null) throw new InvalidOperationException(_error);
                return;
            }
            _prepared = true;
            var problems = Validate();
            if (problems.Count > 0)
            {
                _error = $"animator controller \"{Name}\" is unusable: {string.Join("; ", problems)}";
                throw new InvalidOperationException(_error);
            }
            for (int i = 0; i < Parameters.Count; i++)
            {
                ParameterByName[Parameters[i].Name] = i;
                ParameterByHash[Parameters[i].Hash] = i;
            }
            var bones = new List<string>();
            foreach (var layer in Layers)
            {
                var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
                for (int i = 0; i < layer.States.Count; i++) stateIndex[layer.States[i].Name] = i;
                layer.DefaultIndex = layer.DefaultState != null ? stateIndex[layer.DefaultState] : 0;
                var byState = new List<AnimatorTransition>[layer.States.Count];
                for (int i = 0; i < byState.Length; i++) byState[i] = new();
                var any = new List<AnimatorTransition>();
                foreach (var t in layer.Transitions)
                {
                    t.ToIndex = stateIndex[t.To];
                    t.FromIndex = t.From != null ? stateIndex[t.From] : -1;
                    foreach (var c in t.Conditions) c.ParameterIndex = ParameterByName[c.Parameter];
                    if (t.FromIndex < 0) any.Add(t); else byState[t.FromIndex].Add(t);
                }
                layer.FromAny = any.ToArray();
                layer.ByState = Array.ConvertAll(byState, l => l.ToArray());
                foreach (var s in layer.States)
                {
                    s.Events.Sort((a, b) => a.Time.CompareTo(b.Time));
                    if (s.Blend != null)
                    {
                        s.Blend.IndexX = ParameterByName[s.Blend.ParameterX];
                        s.Blend.IndexY = s.Blend.ParameterY != null ? ParameterByName[s.Blend.ParameterY] : -1;
                        s.Blend.Prepare();
                        foreach (var (_, m) in s.Blend.Entries) Collect(m, bones);
                    }
                    else Collect(s.Motion, bones);
                }
            }
            foreach (var extra in LookAtBones())
                if (!bones.Contains(extra)) bones.Add(extra);
            Bones = bones.ToArray();
            for (int i = 0; i < Bones.Length; i++) BoneByName[Bones[i]] = i;
            foreach (var layer in Layers)
                foreach (var s in layer.States)
                    s.Prepared = s.Blend != null
                        ? s.Blend.Entries.ConvertAll(e => Bind(e.Motion)).ToArray()
                        : new[] { Bind(s.Motion) };
        }
    }

    /// <summary>Bones the look-at turns even when no state animates them.</summary>
    internal IEnumerable<string> LookAtBones()
    {
        if (LookAtBodyBone != null) yield return LookAtBodyBone;
        if (LookAtHeadBone != null) yield return LookAtHeadBone;
    }

    /// <summary>True for a bone the look-at turns (a model may lack it without a warning).</summary>
    internal bool IsLookAtBone(string bone) => bone == LookAtBodyBone || bone == LookAtHeadBone;

    private static void Collect(Motion m, List<string> bones)
    {
        foreach (var track in m.Pose.Tracks)
            if (!bones.Contains(track.Bone)) bones.Add(track.Bone);
    }

    // Poses may be shared between controllers, so the bone slots live beside the state, not in the pose.
    private PreparedMotion Bind(Motion m)
    {
        var tracks = m.Pose.Tracks.ToArray();
        var slots = new int[tracks.Length];
        for (int i = 0; i < tracks.Length; i++) slots[i] = BoneByName[tracks[i].Bone];
        return new PreparedMotion(m, tracks, slots);
    }
}

internal sealed record PreparedMotion(Motion Motion, BoneTrack[] Tracks, int[] Slots);
