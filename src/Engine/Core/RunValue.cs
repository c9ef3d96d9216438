using System.Runtime.CompilerServices;

namespace Ironshift.Engine.Core;

/// <summary>
/// A class-wide value of one run ("the mission is over", "the machine picked last") kept by the running engine
/// context, so a new context starts from <see cref="Start"/> and contexts side by side (tests, the warm-up) never
/// see each other's. Declare it once per field and expose it under the field's name:
/// <c>private static readonly RunValue&lt;bool&gt; GameOver = new(false);</c>
/// <c>public static bool isGameOver { get => GameOver.Value; set => GameOver.Value = value; }</c>.
/// Reading allocates nothing; the first write in a context makes that context's box. With no context on the
/// thread, reads give <see cref="Start"/> and writes fail.
/// </summary>
public sealed class RunValue<T>
{
    private readonly int _slot = RunValueTable.NextSlot();

    public RunValue(T start) => Start = start;

    /// <summary>The value every new run starts with.</summary>
    public T Start { get; }

    public T Value
    {
        get
        {
            var box = EngineContext.Current?.RunValues.Find<T>(_slot);
            return box != null ? box.Value! : Start;
        }
        set => EngineContext.Require.RunValues.Get(_slot, Start).Value = value;
    }
}

/// <summary>One context's run values, by slot.</summary>
internal sealed class RunValueTable
{
    private static int _slots;
    private object?[] _boxes = new object?[16];

    internal static int NextSlot() => Interlocked.Increment(ref _slots) - 1;

    public StrongBox<T>? Find<T>(int slot) => slot < _boxes.Length ? (StrongBox<T>?)_boxes[slot] : null;

    public StrongBox<T> Get<T>(int slot, T start)
    {
        if (slot >= _boxes.Length) Array.Resize(ref _boxes, Math.Max(slot + 1, _boxes.Length * 2));
        return (StrongBox<T>?)_boxes[slot] ?? (StrongBox<T>)(_boxes[slot] = new StrongBox<T>(start));
    }
}
