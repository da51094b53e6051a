using System.Numerics;
using BenchmarkDotNet.Attributes;
using Studio.Lines;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Storage;

namespace Studio.Benchmarks.Lines;

/// <summary>
/// Opening a stored 100-line project of 500 rings each (about 400,000 records in its blob), whole and by
/// step: reading the row, decoding the blob, building the lines in the scene; and writing it again. The
/// whole open replaces the lines the previous open built, as opening a project over another does.
/// </summary>
[MemoryDiagnoser]
public class LineProjectLoadBenchmark
{
    private const int Lines = 100, Rings = 500;

    private readonly HeadlessRunner _runner = new();
    private CubicLinesController _controller = null!;
    private DatabaseManager _database = null!;
    private int _id;
    private byte[] _blob = null!;
    private ProjectStrokeData _decoded = null!;
    private (Color Color, Vector3[] Vertices, int[] Triangles)[] _meshes = null!;

    [GlobalSetup]
    public void Setup()
    {
        DataFolders.Assets = BenchAssets.Find();
        _runner.LoadScene("LineLoadBench", _ =>
        {
            _database = new SceneObject("Database").AddComponent<DatabaseManager>();
            var template = LineBenchScene.Template();
            _controller = new SceneObject("Controller").AddComponent<CubicLinesController>(c =>
            {
                c.cubicLineTemplate = template;
                c.lastTransformPoint = new SceneObject("Marker").Transform;
            });
        });
        _runner.Step();
        _id = BinarySaveSystem.CreateLineProject("carga", Project());
        _blob = BinarySaveSystem.binaryData!;
        _decoded = Decode();
        _meshes = _decoded.strokeData!.Select(r => (r!.Color, r.Vertices(), r.strokeTriangles.triangles)).ToArray();
        Console.WriteLine($"// Blob: {_blob.Length:N0} bytes");
    }

    /// <summary>
    /// The build step runs once an iteration, too few times for the runtime to have optimised its code by
    /// the iterations timed: it is run here until it has been, as the whole open's code is by its own.
    /// </summary>
    [GlobalSetup(Target = nameof(BuildLines))]
    public void SetupBuild()
    {
        Setup();
        for (int round = 0; round < 4; round++)
        {
            for (int i = 0; i < 10; i++)
            {
                BuildLines();
                RemoveBuilt();
            }
            Thread.Sleep(150);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _database.DeleteStrokeProject(_id);
        _runner.Dispose();
    }

    /// <summary>Lines along tubes of real ring layout, so the meshes are the size and shape of drawn ones.</summary>
    internal static StrokeData?[] Project()
    {
        var lines = new StrokeData?[Lines];
        for (int l = 0; l < Lines; l++)
        {
            var vertices = new Vector3[Rings * LineGeometry.RingVertices];
            var triangles = new List<int>();
            for (int r = 0; r < Rings; r++)
            {
                var p = new Vector3(MathF.Cos(r * 0.03f) * 6, l * 0.4f, MathF.Sin(r * 0.03f) * 6);
                LineGeometry.Ring(p, Vector3.UnitX, Vector3.UnitY, 0.3f, vertices.AsSpan(r * LineGeometry.RingVertices, LineGeometry.RingVertices));
                LineGeometry.AddSegment(triangles, (r + 1) * LineGeometry.RingVertices);
            }
            lines[l] = new StrokeData(new Color(l / 100f, 0.5f, 1 - l / 100f),
                [new StrokeVertices(vertices)], [new StrokeTriangles(triangles.ToArray())]);
        }
        return lines;
    }

    private ProjectStrokeData Decode()
    {
        BinarySaveSystem.LoadStrokeProject(_blob);
        return BinarySaveSystem.myProjectStrokeData ?? throw new InvalidOperationException("the blob did not decode");
    }

    /// <summary>What the person waits for: the confirmed load, its frame of clearing, the lines built.</summary>
    [Benchmark]
    public int Open()
    {
        _controller.tempProjId = _id;
        _controller.tempProjName = "carga";
        int mark = Log.Mark();
        _controller.LoadProject();
        // The routine clears on its first frame and builds once a frame has shown no line left.
        int built = 0;
        for (int frame = 0; frame < 10 && built != Lines; frame++)
        {
            _runner.Step();
            built = _controller.Scan().Count(l => l.objectLoaded && l.mesh is not null);
        }
        if (built != Lines)
            throw new InvalidOperationException($"{built} lines built: " + string.Join(" / ", Log.Since(mark).Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text)));
        return built;
    }

    [Benchmark]
    public int ReadRow()
    {
        _database.GetStrokeBinaryProject(_id);
        return _database.strokeBytes!.Length;
    }

    [Benchmark]
    public ProjectStrokeData DecodeBlob() => Decode();

    /// <summary>What a save makes of the built lines: a record of each line's arrays, then the blob.</summary>
    [Benchmark]
    public byte[] SaveBlob()
    {
        var records = new StrokeData?[_meshes.Length];
        for (int i = 0; i < records.Length; i++)
            records[i] = new StrokeData(_meshes[i].Color, [new StrokeVertices(_meshes[i].Vertices)], [new StrokeTriangles(_meshes[i].Triangles)]);
        return BinarySaveSystem.ToBlob(new ProjectStrokeData("carga", records));
    }

    /// <summary>
    /// The decoded lines built (they are removed after each iteration, outside the time). They are built from
    /// the arrays as decoded, as a load hands them over: copying the points is no part of building.
    /// </summary>
    [Benchmark]
    public void BuildLines()
    {
        foreach (var (color, vertices, triangles) in _meshes)
            _controller.LoadLine(color, vertices, triangles);
    }

    [IterationCleanup(Target = nameof(BuildLines))]
    public void RemoveBuilt()
    {
        _controller.DeleteAllSceneLines();
        _runner.Step();
    }
}
