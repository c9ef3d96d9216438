using System.Diagnostics;

namespace Ironshift.Engine.Core;

/// <summary>
/// The world's active objects by tag. An object joins its tag's list when its activation runs and leaves it when
/// its deactivation runs (removal deactivates first) or when its tag changes; untagged objects are not kept.
/// Add and remove are O(1): each object keeps its slot in the list (swap-remove fixes the moved one's slot), so
/// the order within a tag is not the order of activation. Look-ups hash the tag and allocate nothing.
/// </summary>
internal sealed class TagIndex
{
    private static readonly List<GameObject> None = new();
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);

    public void Add(GameObject go)
    {
        Debug.Assert(go._tagSlot < 0, "already indexed");
        string tag = go.Tag;
        if (tag == GameObject.Untagged) return;
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<GameObject>();
        go._tagSlot = list.Count;
        go._indexedTag = tag;
        list.Add(go);
    }

    public void Remove(GameObject go)
    {
        if (go._tagSlot < 0) return;
        var list = _byTag[go._indexedTag!];
        int slot = go._tagSlot, last = list.Count - 1;
        Debug.Assert(ReferenceEquals(list[slot], go), "slot out of step");
        if (slot != last)
        {
            var moved = list[last];
            list[slot] = moved;
            moved._tagSlot = slot;
        }
        list.RemoveAt(last);
        go._tagSlot = -1;
        go._indexedTag = null;
    }

    /// <summary>The active objects with that tag (a live list: it changes as objects activate and deactivate).</summary>
    public List<GameObject> Of(string tag) => _byTag.TryGetValue(tag, out var list) ? list : None;

    public GameObject? First(string tag)
    {
        var list = Of(tag);
        return list.Count > 0 ? list[0] : null;
    }
}
