namespace Ironshift.Engine.Animation;

/// <summary>A snapshot of one layer's state. <see cref="NormalizedTime"/> counts passes: its whole part is the number of
/// loops played, and a state that does not loop keeps counting past 1 while it holds its last pose.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, double normalizedTime)
    {
        Name = state.Name;
        Tag = state.Tag;
        NameHash = state.Hash;
        NormalizedTime = (float)normalizedTime;
        Length = state.Length;
        Loop = state.Loop;
        Speed = state.Speed;
    }

    /// <summary>The state's name; empty when the animator has no state to report.</summary>
    public string Name { get => _name ?? ""; init => _name = value; }
    public string Tag { get => _tag ?? ""; init => _tag = value; }
    private readonly string? _name, _tag;
    public int NameHash { get; init; }
    public float NormalizedTime { get; init; }
    public float Length { get; init; }
    public bool Loop { get; init; }
    public float Speed { get; init; }

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
    public bool IsTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);
}
