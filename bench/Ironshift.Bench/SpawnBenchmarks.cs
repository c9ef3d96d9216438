using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Platform;
using Ironshift.Game.Runtime;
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
/// Thirty warm-up rounds: the copy path and the frame run between rounds settle into their optimised code only
/// after some fifteen rounds of 400 copies (before that the rounds time the first, quickly compiled code, two to
/// five times slower, which the shipped game, compiled ahead of time, never runs).
/// </summary>
[MemoryDiagnoser]
[WarmupCount(30)]
public class SpawnBenchmarks
{
    private EngineContext _context = null!;
    private GameObject _template = null!, _bodyTemplate = null!;
    private ObjectPool _pool = null!, _bodyPool = null!;
    private readonly List<GameObject> _made = new();
    private readonly List<GameObject> _found = new();
    private readonly TaggedObjects _tagged = new("Player");
    private Action<GameObject> _visit = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _context = GameRuntime.Create(RunSetup.Test with { RethrowCallbackExceptions = false });
        _context.Scenes.LoadNow(GamePlayData.SceneName);
        for (int i = 0; i < 5; i++) _context.Tick(1f / 60f);
        _template = MakeTemplate(withBody: false);
        _bodyTemplate = MakeTemplate(withBody: true);
        _pool = new ObjectPool(_template, prewarm: 8);
        _bodyPool = new ObjectPool(_bodyTemplate, prewarm: 8);
        _visit = go => { if (go.CompareTag("Player")) _found.Add(go); };
        for (int i = 0; i < 64; i++) _made.Add(EngineObject.Instantiate(_bodyTemplate, Spot(), Quaternion.Identity));
        RemoveCopies();
    }

    // Copies go to their own spots away from the city (overlapping bodies would measure the broad phase instead).
    private Vector3 Spot()
    {
        int n = _n++ % 4000;
        return new Vector3((n % 64) * 6f - 190f, 1f, (n / 64) * 6f + 400f);
    }

    /// <summary>Root with a behaviour pointing at its parts and 19 parts with renderers; with a body, the root also
    /// has a rigidbody and a box collider, and 5 parts have box colliders (one compound body).</summary>
    public static GameObject MakeTemplate(bool withBody = true)
    {
        var root = GameObject.CreateTemplate("drone");
        root.Tag = "Enemy";
        if (withBody)
        {
            root.AddComponent<BoxCollider>();
            root.AddComponent<Rigidbody>().Mass = 3f;
        }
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
            if (i % 4 == 0)
            {
                if (withBody) part.AddComponent<BoxCollider>();
                wheels.Add(part.Transform);
            }
            if (i == 3) brain.Turret = part.Transform;
            if (i % 6 == 0) brain.Lights.Add(r);
        }
        brain.Wheels = wheels.ToArray();
        return root;
    }

    [GlobalCleanup]
    public void Cleanup() => _context.Dispose();

    // Instantiate alone: the copies of an iteration are removed after it, outside the timing, and a frame runs,
    // as one would in the game between spawning and the next spawn. Without the frame the behaviours of every copy
    // ever made would wait in the world's start queue (starts run at the top of a frame), keeping the removed
    // copies alive and the heap growing by each iteration's copies, which no player meets.
    [IterationCleanup(Targets = new[] { nameof(Instantiate20PartTemplate), nameof(Instantiate20PartTemplateWithBody) })]
    public void RemoveCopies()
    {
        _context.MakeCurrent();
        foreach (var m in _made) EngineObject.DestroyImmediate(m);
        _made.Clear();
        _context.Tick(1f / 60f);
    }

    [Benchmark, InvocationCount(400)]
    public GameObject Instantiate20PartTemplate()
    {
        _context.MakeCurrent();
        var copy = EngineObject.Instantiate(_template, Spot(), Quaternion.Identity);
        _made.Add(copy);
        return copy;
    }

    [Benchmark, InvocationCount(400)]
    public GameObject Instantiate20PartTemplateWithBody()
    {
        _context.MakeCurrent();
        var copy = EngineObject.Instantiate(_bodyTemplate, Spot(), Quaternion.Identity);
        _made.Add(copy);
        return copy;
    }

    [Benchmark]
    public GameObject PoolTakeAndReturn()
    {
        _context.MakeCurrent();
        var go = _pool.Take(new Vector3(1, 2, 300), Quaternion.Identity);
        _pool.Return(go);
        return go;
    }

    [Benchmark]
    public GameObject PoolTakeAndReturnWithBody()
    {
        _context.MakeCurrent();
        var go = _bodyPool.Take(new Vector3(1, 2, 300), Quaternion.Identity);
        _bodyPool.Return(go);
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
