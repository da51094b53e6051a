using System.Numerics;
using BenchmarkDotNet.Attributes;
using Studio.Platform.Core;
using Studio.Platform.Physics;

namespace Studio.Benchmarks.Physics;

/// <summary>One ray test against 10,000 unit-cube box colliders (aim: under 20 µs).</summary>
[MemoryDiagnoser]
public class RayCastBenchmark
{
    private const int Boxes = 10_000;
    private const int Rays = 256;
    private HeadlessRunner _runner = null!;
    private Ray[] _intoField = null!, _ontoFloor = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        var random = new Random(1);
        _runner.LoadScene("RayBench", _ =>
        {
            // A lattice of 25 x 16 x 25 unit cubes with one-unit gaps between them.
            for (int x = 0; x < 25; x++)
                for (int y = 0; y < 16; y++)
                    for (int z = 0; z < 25; z++)
                        Cube(new Vector3(x * 2, y * 2, z * 2));
        });
        _intoField = new Ray[Rays];
        for (int i = 0; i < Rays; i++)
        {
            var target = new Vector3(random.NextSingle() * 50, random.NextSingle() * 32, random.NextSingle() * 50);
            var from = target + Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f)) * 80f;
            _intoField[i] = new Ray(from, target - from);
        }
        _ontoFloor = new Ray[Rays];
        for (int i = 0; i < Rays; i++)
            _ontoFloor[i] = new Ray(new Vector3(random.NextSingle() * 50, 60, random.NextSingle() * 50), new Vector3(0.05f, -1, 0.1f));
        _runner.Step(2);
        if (Studio.Platform.Physics.Physics.RayCastAll(_ontoFloor[0], 100f).Length == 0) throw new InvalidOperationException("bench scene has nothing to hit");
    }

    private static void Cube(Vector3 at)
    {
        var o = new SceneObject("cube");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
    }

    [GlobalCleanup]
    public void Cleanup() => _runner.Dispose();

    /// <summary>Rays from all sides, 80 units out, aimed into the lattice; nearest hit within 100.</summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public int RayIntoLattice()
    {
        int hits = 0;
        foreach (var r in _intoField)
            if (Studio.Platform.Physics.Physics.RayCast(r, out _, 100f)) hits++;
        return hits;
    }

    /// <summary>Rays from above, nearly straight down (the editor's case: a tap onto built cubes).</summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public int RayFromAbove()
    {
        int hits = 0;
        foreach (var r in _ontoFloor)
            if (Studio.Platform.Physics.Physics.RayCast(r, out _, 100f)) hits++;
        return hits;
    }
}
