using System.Reflection;
using Ironshift.Engine.Core;
using Ironshift.Game.Flow;
using Ironshift.Game.Runtime;

namespace Ironshift.Game.Tests.Runtime;

/// <summary>What one run keeps class-wide is kept by its context: a new run (a new context, even on the same
/// thread) starts from the documented start values, and nothing is kept in a thread's static fields.</summary>
public class RunStateTests
{
    private static readonly Assembly Game = typeof(GameManager).Assembly;

    private static IEnumerable<(string Name, object Value)> RunValues() =>
        Game.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
            .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(RunValue<>))
            .Select(f => ($"{f.DeclaringType!.Name}.{f.Name}", f.GetValue(null)!));

    private static object ValueOf(object runValue) => runValue.GetType().GetProperty("Value")!.GetValue(runValue)!;
    private static object StartOf(object runValue) => runValue.GetType().GetProperty("Start")!.GetValue(runValue)!;

    private static object Other(object start) => start switch
    {
        bool b => !b,
        int n => n + 7,
        _ => throw new InvalidOperationException($"no other value known for {start.GetType().Name}"),
    };

    [Fact]
    public void A_new_run_on_the_same_thread_starts_every_class_wide_value_afresh()
    {
        var values = RunValues().ToList();
        Assert.NotEmpty(values);
        using (GameRuntime.Create(RunSetup.Bare))
        {
            foreach (var (_, v) in values)
                v.GetType().GetProperty("Value")!.SetValue(v, Other(StartOf(v)));
            foreach (var (name, v) in values) Assert.True(!Equals(ValueOf(v), StartOf(v)), $"{name} took no value");
        }
        using var next = GameRuntime.Create(RunSetup.Bare);
        var kept = values.Where(x => !Equals(ValueOf(x.Value), StartOf(x.Value))).Select(x => x.Name).ToList();
        Assert.True(kept.Count == 0, "kept from the last run: " + string.Join(", ", kept));
    }

    /// <summary>Per-thread static fields are scratch lists only (filled and emptied within one call); state of a run
    /// kept in one would leak into the next run on that thread.</summary>
    [Fact]
    public void The_game_keeps_no_run_state_in_thread_static_fields()
    {
        var offenders = Game.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
            .Where(f => f.IsDefined(typeof(ThreadStaticAttribute)))
            .Where(f => !(f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>)))
            .Select(f => $"{f.DeclaringType!.Name}.{f.Name} ({f.FieldType.Name}): use RunValue<T> or InstanceSlot<T>")
            .ToList();
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }
}
