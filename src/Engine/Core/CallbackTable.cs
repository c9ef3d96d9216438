/*
 * Finds by reflection which callbacks a behaviour class overrides and packs the answer into one
 * bit set. For answers from a per-type cache and runs Compute on a miss, which asks Overrides
 * about one callback at a time and sets its bit. The names and parameter types asked for must
 * match the virtual methods of Behaviour.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ironshift.Engine.Core;

/// <summary>
/// A new callback needs an unused bit here and its own line in Compute, or its overrides go
/// unreported.
/// </summary>
[Flags]
internal enum Callbacks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    OnGUI = 8,
    OnApplicationQuit = 16,
    OnCollisionEnter = 32,
    OnCollisionStay = 64,
    OnCollisionExit = 128,
    OnTriggerEnter = 256,
    OnTriggerStay = 512,
    OnTriggerExit = 1024,
    /// <summary>
    /// A mask of 64 + 512 = 576: test it with &amp; against zero, since a class may have just one
    /// of the two.
    /// </summary>
    AnyStay = OnCollisionStay | OnTriggerStay,
    AnyContact = OnCollisionEnter | OnCollisionStay | OnCollisionExit | OnTriggerEnter | OnTriggerStay | OnTriggerExit,
    // Animator hooks: called by the animator on the behaviours of its own object, never in a world pass.
    OnAnimatorMove = 1 << 11,
    OnAnimatorIK = 1 << 12,
}

/// <summary>Which lifecycle callbacks a behaviour class overrides, found once per class. Shared by the whole
/// program on purpose: the answer depends on the class alone, never on a context.</summary>
internal static class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, Callbacks> Cache = new();

    /// <summary>
    /// Threads racing on a new type may both run Compute; they get equal results and one is kept.
    /// </summary>
    public static Callbacks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static Callbacks Compute(Type type)
    {
        var result = Callbacks.None;
        if (Overrides(type, nameof(Behaviour.Update))) result |= Callbacks.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) result |= Callbacks.LateUpdate;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) result |= Callbacks.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.OnGUI))) result |= Callbacks.OnGUI;
        if (Overrides(type, nameof(Behaviour.OnApplicationQuit))) result |= Callbacks.OnApplicationQuit;
        // The parameter type is part of the lookup; without it a parameterless method would be
        // sought. Overriding just Update and OnTriggerEnter yields 1 + 256 = 257.
        if (Overrides(type, nameof(Behaviour.OnCollisionEnter), typeof(Physics.Collision))) result |= Callbacks.OnCollisionEnter;
        if (Overrides(type, nameof(Behaviour.OnCollisionStay), typeof(Physics.Collision))) result |= Callbacks.OnCollisionStay;
        if (Overrides(type, nameof(Behaviour.OnCollisionExit), typeof(Physics.Collision))) result |= Callbacks.OnCollisionExit;
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Physics.Collider))) result |= Callbacks.OnTriggerEnter;
        if (Overrides(type, nameof(Behaviour.OnTriggerStay), typeof(Physics.Collider))) result |= Callbacks.OnTriggerStay;
        if (Overrides(type, nameof(Behaviour.OnTriggerExit), typeof(Physics.Collider))) result |= Callbacks.OnTriggerExit;
        if (Overrides(type, nameof(Behaviour.OnAnimatorMove))) result |= Callbacks.OnAnimatorMove;
        if (Overrides(type, nameof(Behaviour.OnAnimatorIK), typeof(int))) result |= Callbacks.OnAnimatorIK;
        return result;
    }

    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        // NonPublic is needed because the callbacks are protected internal. Inherited methods are
        // found too, so an override in an intermediate base class counts.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // The base definition rules out a method that merely hides the callback with new; the
        // declaring type rules out Behaviour's own empty body.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
