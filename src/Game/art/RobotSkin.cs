using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;

namespace Ironshift.Game.Art;

/// <summary>
/// Makes the robot's parts one skin: the <see cref="SkinnedMeshRenderer"/> on this object holds the body's material
/// slots (armour, trim, joints, visor) and draws nothing itself; every part under the robot that was built with a
/// slot's material wears whatever that slot holds now. Assigning a new material list to the skinned renderer
/// therefore recolours the whole body at once, as it would on a skinned mesh. The parts are gathered once, when the
/// robot wakes; later the slots are compared by reference once a frame, and only a changed slot touches its parts.
/// </summary>
public sealed class RobotSkin : Behaviour
{
    private SkinnedMeshRenderer? _skin;
    private readonly List<Renderer>[] _parts = new List<Renderer>[SlotCount];
    private readonly Material?[] _worn = new Material?[SlotCount];

    /// <summary>Armour, trim, joints, visor.</summary>
    public const int SlotCount = 4;

    protected override void Awake()
    {
        _skin = GetComponent<SkinnedMeshRenderer>();
        for (int k = 0; k < SlotCount; k++) _parts[k] = new List<Renderer>();
        if (_skin == null) return;
        var slots = _skin.SharedMaterials;
        var renderers = GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        foreach (var r in renderers)
        {
            if (r == _skin) continue;
            var m = r.SharedMaterial;
            for (int k = 0; k < SlotCount && k < slots.Count; k++)
            {
                if (!ReferenceEquals(m, slots[k])) continue;
                _parts[k].Add(r);
                break;
            }
        }
        for (int k = 0; k < SlotCount && k < slots.Count; k++) _worn[k] = slots[k];
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Puts the skinned renderer's current slots onto the parts (also runs every frame).</summary>
    public void Refresh()
    {
        var skin = _skin;
        if (skin == null) return;
        var slots = skin.SharedMaterials;
        int n = Math.Min(SlotCount, slots.Count);
        for (int k = 0; k < n; k++)
        {
            var m = slots[k];
            if (ReferenceEquals(m, _worn[k]) || m == null) continue;
            _worn[k] = m;
            var parts = _parts[k];
            for (int i = 0; i < parts.Count; i++) parts[i].SharedMaterial = m;
        }
    }

    /// <summary>The parts wearing slot <paramref name="slot"/>.</summary>
    public IReadOnlyList<Renderer> PartsOf(int slot) => _parts[slot];
}
