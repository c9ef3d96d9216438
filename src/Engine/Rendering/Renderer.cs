using Ironshift.Engine.Core;

namespace Ironshift.Engine.Rendering;

/// <summary>
/// Draws a mesh with materials. Each material slot draws the whole mesh once (slots beyond the first are
/// overlays). <see cref="SharedMaterials"/> are shared with every other renderer using them; reading
/// <see cref="Material"/> or <see cref="Materials"/> first gives this renderer its own copies.
/// </summary>
public abstract class Renderer : Component
{
    internal int _registryIndex = -1;
    internal bool _staticPending;
    internal int _staticGeneration;
    internal int _staticLeaves;
    // The material slots. A template copy starts out sharing its original's list (most copies never change their
    // materials, and a copied part then costs no list of its own); whichever of the two changes it first, or hands
    // it out, takes a list of its own then.
    [KeepOnCopy] private List<Material> _shared = new();
    private bool _ownsSlots = true;
    private bool _instanced;

    /// <summary>A switched-off renderer draws nothing; its object keeps working.</summary>
    public bool Enabled { get; set; } = true;

    public abstract Mesh? DrawnMesh { get; }

    /// <summary>The material slots in order (this renderer's own list: changing it changes this renderer only).</summary>
    public List<Material> SharedMaterials
    {
        get { OwnSlots(); return _shared; }
        set { _shared = value != null ? new List<Material>(value) : new List<Material>(); _ownsSlots = true; _instanced = false; }
    }

    /// <summary>The slots as they are, for reading (drawing, batching): no list is made for a copy still sharing.</summary>
    internal List<Material> Slots => _shared;

    public Material? SharedMaterial
    {
        get => _shared.Count > 0 ? _shared[0] : null;
        set
        {
            _instanced = false;
            OwnSlots();
            if (value == null) { if (_shared.Count > 0) _shared.RemoveAt(0); return; }
            if (_shared.Count == 0) _shared.Add(value); else _shared[0] = value;
        }
    }

    /// <summary>This renderer's own first material (copied from the shared one on first use).</summary>
    public Material? Material
    {
        get { Instance(); return SharedMaterial; }
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own materials (copied from the shared ones on first use).</summary>
    public Material[] Materials
    {
        get { Instance(); return _shared.ToArray(); }
        set => SharedMaterials = value != null ? new List<Material>(value) : new List<Material>();
    }

    public void SetSharedMaterials(IEnumerable<Material> materials) => SharedMaterials = new List<Material>(materials);

    private void OwnSlots()
    {
        if (_ownsSlots) return;
        _shared = new List<Material>(_shared);
        _ownsSlots = true;
    }

    private void Instance()
    {
        if (_instanced) return;
        _instanced = true;
        OwnSlots();
        for (int i = 0; i < _shared.Count; i++)
            if (_shared[i] != null) _shared[i] = new Material(_shared[i]) { Name = _shared[i].Name + " (Instance)" };
    }

    /// <summary>True while this renderer's object is static and its mesh is drawn as part of a merged chunk
    /// (<see cref="StaticBatches"/>) rather than on its own.</summary>
    public bool IsStaticBatched { get; internal set; }

    /// <summary>True when this renderer would draw this frame.</summary>
    public bool IsVisible => Enabled && _registryIndex >= 0 && DrawnMesh != null && _shared.Count > 0;

    /// <summary>The world-space box around the drawn mesh.</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = DrawnMesh;
            if (mesh == null) return new Bounds(Transform.Position, default);
            return mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    protected internal override void OnObjectActivated() => RenderWorld.Of(this)?.Add(this);
    protected internal override void OnObjectDeactivated() => RenderWorld.Of(this)?.Remove(this);
    protected internal override void OnComponentRemoved() => RenderWorld.Of(this)?.Remove(this);

    protected internal override void OnCopied(Component original)
    {
        _registryIndex = -1;
        _staticPending = false;
        _staticGeneration = 0;
        _staticLeaves = 0;
        IsStaticBatched = false;
        // The copy shares the original's slots until either changes them.
        var from = (Renderer)original;
        if (ReferenceEquals(_shared, from._shared)) { _ownsSlots = false; from._ownsSlots = false; }
        _instanced = false;
    }
}

/// <summary>Draws <see cref="Mesh"/> with the object's transform.</summary>
public class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
    public override Mesh? DrawnMesh => Mesh;
}

/// <summary>A renderer for character bodies. Models here are rigid procedural parts, so it draws its
/// <see cref="SharedMesh"/> like a mesh renderer does.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    public Mesh? SharedMesh { get => Mesh; set => Mesh = value; }
}
