using Ironshift.Engine.Core;

namespace Ironshift.Engine.Physics;

/// <summary>
/// A set of layers as a 32-bit mask (bit n = layer n). The layer names belong to the engine context
/// (<see cref="EngineContext.Layers"/>); the static look-ups here read the context current on this thread.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    private static LayerNames Names => EngineContext.Current?.Layers ?? LayerNames.BuiltIn;

    public LayerMask(int value) => Value = value;

    public int Value { get; set; }

    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Names a layer in the current context (8 to 31 are free for the game).</summary>
    public static void SetLayerName(int layer, string name) => EngineContext.Require.Layers.Set(layer, name);

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name) => Names.NameToLayer(name);

    /// <summary>The layer's name, or "" for an unnamed layer.</summary>
    public static string LayerToName(int layer) => Names.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override int GetHashCode() => Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
