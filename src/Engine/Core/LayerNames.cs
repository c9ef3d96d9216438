namespace Ironshift.Engine.Core;

/// <summary>
/// The names of the 32 object layers in one engine context: 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast",
/// 4 "Water", 5 "UI", plus whatever the game names before its scenes are built. <see cref="Physics.LayerMask"/>'s
/// static look-ups read the table of the context current on the calling thread.
/// </summary>
public sealed class LayerNames
{
    private readonly string?[] _names = new string?[32];
    private readonly object _gate = new();

    public LayerNames()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    /// <summary>The built-in names only, for look-ups made outside any context.</summary>
    internal static LayerNames BuiltIn { get; } = new();

    /// <summary>Names a layer (8 to 31 are free for the game; the built-in ones may be renamed too). Naming a
    /// layer again with its own name is harmless; a name another layer has is refused.</summary>
    public void Set(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "a layer is 0 to 31");
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a layer name cannot be empty", nameof(name));
        lock (_gate)
        {
            for (int i = 0; i < 32; i++)
                if (i != layer && _names[i] == name)
                    throw new ArgumentException($"layer name \"{name}\" is already used by layer {i}", nameof(name));
            _names[layer] = name;
        }
    }

    /// <summary>The layer with that name, or -1.</summary>
    public int NameToLayer(string name)
    {
        lock (_gate)
        {
            for (int i = 0; i < 32; i++)
                if (_names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The layer's name, or "" for an unnamed layer.</summary>
    public string LayerToName(int layer)
    {
        if ((uint)layer > 31) return "";
        lock (_gate) return _names[layer] ?? "";
    }
}
