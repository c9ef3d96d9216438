using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ironshift.Engine.Rendering;

namespace Ironshift.Bench;

/// <summary>One view's facing filter over about the merged chunk triangles the mission overview has in view
/// (36,000, scattered over the arena, about half facing away): the drawing thread pays this each frame the camera
/// moves.</summary>
[MemoryDiagnoser]
public class FacingFilterBenchmarks
{
    private const int Triangles = 36_000, Vertices = 60_000;
    private Vector4[] _planes = [];
    private int[] _indices = [];
    private ushort[] _output = [];
    private readonly Vector3 _eye = new(14f, 21f, -58f);

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(7);
        var positions = new Vector3[Vertices];
        for (int i = 0; i < positions.Length; i++)
            positions[i] = new Vector3(rng.NextSingle() * 360f - 180f, rng.NextSingle() * 40f, rng.NextSingle() * 360f - 180f);
        _indices = new int[Triangles * 3];
        for (int i = 0; i < _indices.Length; i++) _indices[i] = rng.Next(Vertices);
        _planes = FacingFilter.Planes(positions, _indices);
        _output = new ushort[_indices.Length];
    }

    [Benchmark]
    public int WriteFacing() => FacingFilter.WriteFacing(_planes, _indices, _eye, _output);
}
