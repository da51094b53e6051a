/*
 * Times writing and reading an OBJ file for one full-length line, which the setup grows once and
 * whose mesh it keeps, so that neither figure includes building the line.
 */
using BenchmarkDotNet.Attributes;
using Studio.Lines;
using Studio.Platform.Render;

namespace Studio.Benchmarks.Lines;

/// <summary>Exporting the 2,731-ring line as an OBJ file and importing that file.</summary>
[MemoryDiagnoser]
public class LineObjBenchmark
{
    private LineBenchScene _scene = null!;
    private Mesh _mesh = null!;
    private string _file = "";
    private readonly Material[] _materials = [new(Studio.Platform.Core.Color.Red, "Line")];

    [GlobalSetup]
    public void Setup()
    {
        _scene = new LineBenchScene();
        _scene.Grow();
        _mesh = _scene.Line.mesh!;
        _file = Path.Combine(Path.GetTempPath(), $"line-bench-{Guid.NewGuid():N}.obj");
        // Import needs this file even when Export has not run; Export later overwrites the same
        // path.
        ObjExporter.MeshToFile("line0", _mesh, _materials, _file);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        File.Delete(_file);
        _scene.Dispose();
    }

    [Benchmark]
    public void Export() => ObjExporter.MeshToFile("line0", _mesh, _materials, _file);

    [Benchmark]
    public Mesh Import() => ObjImporter.ImportFile(_file);
}
