using Ironshift.Engine.Core;

namespace Ironshift.Game.Platform;

/// <summary>
/// The active objects of the running scene that carry one tag, gathered into a list that is reused, so a
/// display or a targeting check can look them up every frame without allocating.
/// </summary>
public sealed class TaggedObjects
{
    private readonly string _tag;
    private readonly List<GameObject> _found = new();
    private readonly Action<GameObject> _visit;

    public TaggedObjects(string tag)
    {
        _tag = tag;
        _visit = go => { if (go.CompareTag(_tag)) _found.Add(go); };
    }

    public string Tag => _tag;

    /// <summary>The objects found by the last <see cref="Refresh"/>; entries may since have been removed.</summary>
    public IReadOnlyList<GameObject> Found => _found;

    /// <summary>Walks the scene again (active objects only).</summary>
    public IReadOnlyList<GameObject> Refresh()
    {
        _found.Clear();
        EngineContext.Require.World.Walk(_visit, false);
        return _found;
    }
}
