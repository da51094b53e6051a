using BenchmarkDotNet.Attributes;
using Studio.Platform.Core;
using Studio.Platform.Physics;
using Studio.Platform.Render;

namespace Studio.Benchmarks.Core;

/// <summary>Cloning a cube-like template (mesh, renderer, collider, a behaviour) and destroying many children of one parent.</summary>
[MemoryDiagnoser]
public class CloneDestroyBenchmark
{
    private HeadlessRunner _runner = null!;
    private SceneObject _template = null!, _parent = null!;

    [Params(2_500, 5_000, 10_000, 20_000)]
    public int Children;

    private sealed class Marker : Behaviour
    {
        public bool flag = true;
        public int kind;
        public Material? material;
        public readonly Listeners<int> changed = new();
    }

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        _runner.LoadScene("Bench", _ =>
        {
            var holder = new SceneObject("Templates");
            holder.SetActive(false);
            _template = new SceneObject("Cube");
            _template.Transform.SetParent(holder.Transform);
            _template.AddComponent<MeshFilter>(f => f.SharedMesh = Mesh.SharedCube);
            _template.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(Color.White));
            _template.AddComponent<BoxCollider>();
            _template.AddComponent<Marker>(m => { m.kind = 3; m.material = new Material(Color.Red); });
            _parent = new SceneObject("Parent");
        });
        _runner.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _runner.Dispose();

    private void Fill()
    {
        for (int i = 0; i < Children; i++) SceneObject.Clone(_template, _parent.Transform);
    }

    /// <summary>Clones the template <see cref="Children"/> times under one parent (the frame after them not included).</summary>
    [Benchmark]
    public void Clone() => Fill();

    [IterationCleanup(Target = nameof(Clone))]
    public void RemoveClones() => DestroyAll();

    [IterationSetup(Target = nameof(DestroyAll))]
    public void MakeClones()
    {
        Fill();
        _runner.Step();
    }

    /// <summary>Destroys every child of the parent and runs the frame that removes them.</summary>
    [Benchmark]
    public void DestroyAll()
    {
        foreach (var child in _parent.Transform.Children) child.SceneObject.Destroy();
        _runner.Step();
    }
}
