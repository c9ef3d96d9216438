using Ironshift.Engine.Core;

namespace Ironshift.Game.Platform;

/// <summary>
/// The active objects of the running scene that carry one tag, copied from the world's tag index into a list
/// that is reused, so a display or a targeting check can look them up every frame without walking the scene or
/// allocating, and may remove what it finds while going through the copy.
/// </summary>
public sealed class TaggedObjects
{
    private readonly string _tag;
    private readonly List<GameObject> _found = new();

    public TaggedObjects(string tag) => _tag = tag;

    public string Tag => _tag;

    /// <summary>The objects found by the last <see cref="Refresh"/>; entries may since have been removed.</summary>
    public IReadOnlyList<GameObject> Found => _found;

    /// <summary>Reads the tag index again (active objects only).</summary>
    public IReadOnlyList<GameObject> Refresh()
    {
        _found.Clear();
        GameObject.FindGameObjectsWithTag(_tag, _found);
        return _found;
    }
}
