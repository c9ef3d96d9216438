using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Ironshift.Engine.Core;

/// <summary>
/// Calls a component's operations by name: delayed calls, messages, routines started by name, button and
/// animation-event bindings, and the input script's <c>call</c> lines. Look-ups are cached per class and name.
/// An operation that is a timed routine (returns <see cref="IEnumerator"/>) is started as one on the behaviour it
/// belongs to, whichever way it was called by name; calling it plainly would only make the routine and drop it.
/// </summary>
public static class OperationInvoker
{
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>One callable overload; <see cref="Fallback"/> is its parameter's default, read once here because
    /// calls without an argument come through every frame (repeating delayed calls, animation events).</summary>
    private sealed record Operation(MethodInfo Method, MethodInvoker Invoker, Type? ParameterType, bool IsPublic, bool HasDefault, object? Fallback);

    private static readonly ConcurrentDictionary<(Type, string), Operation[]> Cache = new();

    private static Operation[] Lookup(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        var found = new List<Operation>();
        for (var c = t; c != null && c != typeof(object); c = c.BaseType)
        {
            foreach (var m in c.GetMethods(AnyInstance | BindingFlags.DeclaredOnly))
            {
                if (m.Name != n || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1) continue;
                if (found.Exists(f => f.Method.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                bool hasDefault = ps.Length == 1 && ps[0].HasDefaultValue;
                found.Add(new Operation(m, MethodInvoker.Create(m), ps.Length == 1 ? ps[0].ParameterType : null, m.IsPublic,
                    hasDefault, hasDefault ? ps[0].DefaultValue : null));
            }
        }
        return found.ToArray();
    });

    /// <summary>True when the component has an operation of that name taking no argument or one argument.</summary>
    public static bool Has(object target, string name) => Lookup(target.GetType(), name).Length > 0;

    /// <summary>Calls the named operation; with an argument it prefers an operation that takes it, without one an
    /// operation that takes none. Returns false (and calls nothing) when no operation fits.</summary>
    public static bool TrySend(object target, string name, object? argument) => TryInvoke(target, name, argument, false, out _);

    /// <summary>Calls the named operation and logs one line when the component lacks it.</summary>
    public static bool InvokeOrLog(Behaviour target, string name, object? argument = null)
    {
        if (TryInvoke(target, name, argument, false, out _)) return true;
        EngineContext.Current?.Log.Warning($"{target.GetType().Name} has no operation named \"{name}\" to call");
        return false;
    }

    /// <summary>Calls a public operation, as a button or scene binding does.</summary>
    public static bool InvokePublic(object target, string name, object? argument = null) => TryInvoke(target, name, argument, true, out _);

    internal static IEnumerator? InvokeRoutine(Behaviour target, string name, object? argument)
    {
        if (TryInvoke(target, name, argument, false, out var result, startRoutine: false) && result is IEnumerator e) return e;
        EngineContext.Current?.Log.Warning($"{target.GetType().Name} has no routine named \"{name}\" to start");
        return null;
    }

    private static bool TryInvoke(object target, string name, object? argument, bool publicOnly, out object? result, bool startRoutine = true)
    {
        result = null;
        var ops = Lookup(target.GetType(), name);
        if (ops.Length == 0) return false;
        Operation? chosen = null;
        object? arg = null;
        foreach (var op in ops)
        {
            if (publicOnly && !op.IsPublic) continue;
            if (argument == null && op.ParameterType == null) { chosen = op; break; }
            if (argument != null && op.ParameterType != null && TryConvert(argument, op.ParameterType, out arg)) { chosen = op; break; }
        }
        if (chosen == null)
        {
            // Fall back: an operation without parameters ignores a given argument; one with a parameter gets its default.
            foreach (var op in ops)
            {
                if (publicOnly && !op.IsPublic) continue;
                if (op.ParameterType == null) { chosen = op; break; }
                if (argument == null && op.HasDefault) { chosen = op; arg = op.Fallback; break; }
            }
        }
        if (chosen == null) return false;
        try
        {
            result = chosen.ParameterType == null ? chosen.Invoker.Invoke(target) : chosen.Invoker.Invoke(target, arg);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        if (startRoutine) StartIfRoutine(target, name, result);
        return true;
    }

    private static void StartIfRoutine(object target, string name, object? result)
    {
        if (result is not IEnumerator routine) return;
        if (target is Behaviour b && !b.IsRemoved && b.GameObject.World != null)
            b.GameObject.World.Routines.Start(b, routine, name);
        else
            EngineContext.Current?.Log.Warning($"{target.GetType().Name}.{name} is a timed routine, and only a behaviour in a scene can run one");
    }

    /// <summary>Parses the texts of a script line into the argument of the named public operation and calls it.</summary>
    public static bool InvokeWithText(object target, string name, IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var ops = Lookup(target.GetType(), name);
        foreach (var op in ops)
        {
            if (!op.IsPublic) continue;
            if (args.Count == 0 && op.ParameterType == null)
            {
                StartIfRoutine(target, name, op.Invoker.Invoke(target));
                return true;
            }
            if (args.Count == 1 && op.ParameterType != null && TryParse(args[0], op.ParameterType, out var value))
            {
                StartIfRoutine(target, name, op.Invoker.Invoke(target, value));
                return true;
            }
        }
        error = ops.Length == 0
            ? $"{target.GetType().Name} has no public operation \"{name}\""
            : $"{target.GetType().Name}.{name} does not take ({string.Join(", ", args)})";
        return false;
    }

    private static bool TryConvert(object value, Type to, out object? converted)
    {
        converted = value;
        if (to.IsInstanceOfType(value)) return true;
        try
        {
            if (to == typeof(float) && value is IConvertible) { converted = Convert.ToSingle(value, CultureInfo.InvariantCulture); return true; }
            if (to == typeof(int) && value is IConvertible and not string) { converted = Convert.ToInt32(value, CultureInfo.InvariantCulture); return true; }
            if (to == typeof(double) && value is IConvertible) { converted = Convert.ToDouble(value, CultureInfo.InvariantCulture); return true; }
            if (value is string s) return TryParse(s, to, out converted);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { }
        converted = null;
        return false;
    }

    public static bool TryParse(string text, Type to, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (to == typeof(string)) { value = text; return true; }
        if (to == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        if (to == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f)) { value = f; return true; }
        if (to == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out var d)) { value = d; return true; }
        if (to == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        if (to == typeof(bool) && (text == "0" || text == "1")) { value = text == "1"; return true; }
        if (to.IsEnum && Enum.TryParse(to, text, true, out var e)) { value = e; return true; }
        return false;
    }
}
