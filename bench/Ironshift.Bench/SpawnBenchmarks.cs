using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Platform;
using Ironshift.Game.Scenes;

namespace Ironshift.Bench;

/// <summary>A behaviour of the kind game templates carry: references into its own template, an array and a list.</summary>
public sealed class SpawnBrain : Behaviour
{
    public Transform? Turret;
    public Transform[] Wheels = Array.Empty<Transform>();
    public List<Renderer> Lights = new();
    public float Health = 100f;
    public string Label = "drone";
    public int Frames;
    protected internal override void Update() => Frames++;
}

/// <summary>
/// Spawning at game scale: copying a 20-part template (root with a body, a collider and a behaviour that points
/// at its parts; 19 parts with renderers, 5 of them with colliders), taking and returning a pooled copy, and
/// finding by tag in the gameplay scene, through the index against walking the tree.
/// </summary>
[MemoryDiagnoser]
public class SpawnBenchmarks
{
    private EngineContext _context = null!;
    private GameObject _template = null!;
    private ObjectPool _pool = null!;
    private readonly List<GameObject> _made = new();
    private readonly List<GameObject> _found = new();
    private readonly TaggedObjects _tagged = new("Player");
    private Action<GameObject> _visit = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _context = new EngineContext(new EngineOptions { LogToConsole = false, Scenes = GameScenes.CreateCatalog(), Bindings = GameBindings.CreateDefault() });
        _context.Scenes.LoadNow(GamePlayData.SceneName);
        for (int i = 0; i < 5; i++) _context.Tick(1f / 60f);
        _template = MakeTemplate();
        _pool = new ObjectPool(_template, prewarm: 8);
        _visit = go => { if (go.CompareTag("Player")) _found.Add(go); };
        for (int i = 0; i < 64; i++) _made.Add(EngineObject.Instantiate(_template, new Vector3(i, 0, 0), Quaternion.Identity));
        foreach (var m in _made) EngineObject.DestroyImmediate(m);
        _made.Clear();
    }

    public static GameObject MakeTemplate()
    {
        var root = GameObject.CreateTemplate("drone");
        root.Tag = "Enemy";
        root.AddComponent<BoxCollider>();
        root.AddComponent<Rigidbody>().Mass = 3f;
        var brain = root.AddComponent<SpawnBrain>();
        var material = new Material("drone", new Color(0.6f, 0.6f, 0.7f));
        var wheels = new List<Transform>();
        for (int i = 0; i < 19; i++)
        {
            var part = new GameObject("part" + i, i < 10 ? root.Transform : root.Transform.GetChild(i % 10));
            part.Transform.LocalPosition = new Vector3(i * 0.1f, 0.2f, 0f);
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box;
            r.SharedMaterial = material;
            if (i % 4 == 0) { part.AddComponent<BoxCollider>(); wheels.Add(part.Transform); }
            if (i == 3) brain.Turret = part.Transform;
            if (i % 6 == 0) brain.Lights.Add(r);
        }
        brain.Wheels = wheels.ToArray();
        return root;
    }

    [GlobalCleanup]
    public void Cleanup() => _context.Dispose();

    // Instantiate alone: the copies of an iteration are removed after it, outside the timing.
    [IterationCleanup(Target = nameof(Instantiate20PartTemplate))]
    public void RemoveCopies()
    {
        _context.MakeCurrent();
        foreach (var m in _made) EngineObject.DestroyImmediate(m);
        _made.Clear();
    }

    [Benchmark, InvocationCount(2000)]
    public GameObject Instantiate20PartTemplate()
    {
        _context.MakeCurrent();
        var copy = EngineObject.Instantiate(_template, new Vector3(_n++ % 50, 0, 0), Quaternion.Identity);
        _made.Add(copy);
        return copy;
    }

    [Benchmark]
    public GameObject PoolTakeAndReturn()
    {
        _context.MakeCurrent();
        var go = _pool.Take(new Vector3(1, 2, 3), Quaternion.Identity);
        _pool.Return(go);
        return go;
    }

    [Benchmark]
    public GameObject? FindWithTag()
    {
        _context.MakeCurrent();
        return GameObject.FindWithTag("Player");
    }

    /// <summary>The game's tagged-object list, refreshed from the index.</summary>
    [Benchmark]
    public int TaggedObjectsRefresh()
    {
        _context.MakeCurrent();
        return _tagged.Refresh().Count;
    }

    /// <summary>What the refresh used to do: walk the whole gameplay scene.</summary>
    [Benchmark(Baseline = true)]
    public int WalkTheSceneForATag()
    {
        _context.MakeCurrent();
        _found.Clear();
        _context.World.Walk(_visit, false);
        return _found.Count;
    }
}
