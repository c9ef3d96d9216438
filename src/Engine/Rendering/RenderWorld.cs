using Ironshift.Engine.Core;

namespace Ironshift.Engine.Rendering;

/// <summary>
/// What there is to draw in one context: the renderers, cameras, lights and particle emitters on active
/// objects, kept up to date as objects activate and deactivate so the window never walks the whole world.
/// </summary>
public sealed class RenderWorld : EngineService
{
    public override int Order => ServiceOrder.RenderWorld;

    private readonly Registry<Renderer> _renderers = new();
    private readonly Registry<Camera> _cameras = new();
    private readonly Registry<Light> _lights = new();
    private readonly Registry<ParticleEmitter> _emitters = new();

    /// <summary>Renderers on active objects (check <see cref="Renderer.Enabled"/> and the mesh).</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers.Items;
    /// <summary>Enabled cameras on active objects.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras.Items;
    /// <summary>Enabled lights on active objects.</summary>
    public IReadOnlyList<Light> Lights => _lights.Items;
    /// <summary>Enabled particle emitters on active objects.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters.Items;

    /// <summary>Rises whenever the set of renderers changes.</summary>
    public int RendererSetVersion { get; private set; }

    internal static RenderWorld? Of(Component c) => c.Context?.GetService<RenderWorld>();

    /// <summary>The merged meshes of static objects; the window calls <see cref="StaticBatches.Update"/> before drawing.</summary>
    public StaticBatches StaticBatches { get; } = new();

    /// <summary>What the window drew in the last frame; it fills this in after drawing.</summary>
    public RenderStats LastFrame { get; set; }

    internal void Add(Renderer r)
    {
        if (!_renderers.Add(r, ref r._registryIndex)) return;
        RendererSetVersion++;
        if (r.GameObject.IsStatic) StaticBatches.Enqueue(r);
    }

    /// <summary>An object became static: its registered renderers join the merge.</summary>
    internal static void StaticMarked(GameObject go)
    {
        var components = go._components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Renderer { _registryIndex: >= 0 } r) Of(r)?.StaticBatches.Enqueue(r);
    }

    internal void Remove(Renderer r) { if (_renderers.Remove(r, ref r._registryIndex)) RendererSetVersion++; }
    internal void Add(Camera c) => _cameras.Add(c, ref c._registryIndex);
    internal void Remove(Camera c) => _cameras.Remove(c, ref c._registryIndex);
    internal void Add(Light l) => _lights.Add(l, ref l._registryIndex);
    internal void Remove(Light l) => _lights.Remove(l, ref l._registryIndex);
    internal void Add(ParticleEmitter e) => _emitters.Add(e, ref e._registryIndex);
    internal void Remove(ParticleEmitter e) => _emitters.Remove(e, ref e._registryIndex);

    /// <summary>Particles move after the per-frame callbacks, on game time.</summary>
    protected internal override void Animate(float deltaTime)
    {
        var list = _emitters.Items;
        for (int i = 0; i < list.Count; i++) list[i].Simulate(deltaTime);
    }

    /// <summary>The camera the game sees through: the first enabled camera on an active object tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            var list = _cameras.Items;
            for (int i = 0; i < list.Count; i++)
                if (list[i].CompareTag(Camera.MainCameraTag)) return list[i];
            return null;
        }
    }

    protected internal override void SceneUnloaded() => StaticBatches.Update();

    /// <summary>A list with swap-removal; each member remembers its slot.</summary>
    private sealed class Registry<T> where T : class
    {
        public readonly List<T> Items = new();

        public bool Add(T item, ref int index)
        {
            if (index >= 0) return false;
            index = Items.Count;
            Items.Add(item);
            return true;
        }

        public bool Remove(T item, ref int index)
        {
            if (index < 0 || index >= Items.Count || !ReferenceEquals(Items[index], item)) { index = -1; return false; }
            int last = Items.Count - 1;
            var moved = Items[last];
            Items[index] = moved;
            Items.RemoveAt(last);
            if (!ReferenceEquals(moved, item)) SetIndex(moved, index);
            index = -1;
            return true;
        }

        private static void SetIndex(T item, int index)
        {
            switch (item)
            {
                case Renderer r: r._registryIndex = index; break;
                case Camera c: c._registryIndex = index; break;
                case Light l: l._registryIndex = index; break;
                case ParticleEmitter e: e._registryIndex = index; break;
            }
        }
    }
}
