/*
 * Compares two serialisers on equal data, for a project of cubes and a project of painted lines.
 * Setup builds the app's records, mirrors them into plain classes for BinaryFormatter, and encodes
 * both forms once into blobs. The save benchmarks then encode the prepared records, and the load
 * benchmarks decode the prepared blobs, so neither pays for building its input. Each category
 * pairs one standard baseline with one BinarySaveSystem method.
 */
using System.Numerics;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Studio.Platform.Core;
using Studio.Storage;
using Std = StandardBlobs;

namespace Studio.Benchmarks.Storage;

/// <summary>
/// Saving and loading project blobs through BinarySaveSystem against the standard .NET serialiser on the
/// same records: a 10,000-cube project and a 100-line project of 500 rings each. Ratio = ours / standard.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ProjectBlobBenchmark
{
    /// <summary>
    /// The benchmark category names spell out these sizes as plain text, so a change here needs the
    /// same change there.
    /// </summary>
    private const int Cubes = 10_000, Lines = 100, Rings = 500;

    private ProjectData _cubes = null!;
    private ProjectStrokeData _lines = null!;
    private Std.ProjectData _stdCubes = null!;
    private Std.ProjectStrokeData _stdLines = null!;
    private byte[] _cubesBlob = null!, _linesBlob = null!, _stdCubesBlob = null!, _stdLinesBlob = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The standard serialiser is off by default; it is switched on for this comparison only.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        // A fixed seed gives the same line points and colours in every process, so blob sizes and
        // timings compare across runs.
        var random = new Random(7);
        var cubes = new CubeData[Cubes];
        // Fills layers of 20 x 20 cells, 25 layers high, with no cell used twice: i = 9,999 lands
        // at (19, 24, 19). Hue repeats every 360 cubes and the type cycles through 0 to 5.
        for (int i = 0; i < Cubes; i++)
            cubes[i] = new CubeData(new Vector3(i % 20, i / 400, i / 20 % 20), Color.FromHsv(i % 360 / 360f, 0.8f, 0.9f), i % 6);
        _cubes = new ProjectData("cubos", cubes);

        var lines = new StrokeData[Lines];
        for (int l = 0; l < Lines; l++)
        {
            // Four points a ring give 2,000 vertices a line.
            var vertices = new Vector3[Rings * 4];
            for (int v = 0; v < vertices.Length; v++)
                vertices[v] = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle());
            // Each of the 499 gaps between rings takes 24 indices, or eight triangles, which makes
            // 11,976 a line. The modulo wraps at 2,000 so that every index names an existing
            // vertex; the shape itself is meaningless, only the amount of data counts.
            var triangles = new int[(Rings - 1) * 24];
            for (int t = 0; t < triangles.Length; t++) triangles[t] = t % vertices.Length;
            lines[l] = new StrokeData(new Color(random.NextSingle(), random.NextSingle(), random.NextSingle()),
                [new StrokeVertices(vertices)], [new StrokeTriangles(triangles)]);
        }
        _lines = new ProjectStrokeData("líneas", lines);

        // Copies the values across member by member, so that both serialisers face the same
        // content and differ only in how they encode it.
        _stdCubes = new Std.ProjectData
        {
            name = _cubes.name,
            cubesData = cubes.Select(c => new Std.CubeData { position = c.position, color = c.color, curType = c.curType }).ToArray(),
        };
        _stdLines = new Std.ProjectStrokeData
        {
            name = _lines.name,
            strokeData = lines.Select(s => new Std.StrokeData
            {
                color = s.color,
                strokeVertices = new Std.StrokeData.StrokeVertex
                {
                    // From the points: asking ours for its records would have them written from those instead.
                    verticesData = s.Vertices().Select(v => new Std.StrokeData.StrokeVertex.VerticesData { vertice = [v.X, v.Y, v.Z] }).ToArray(),
                },
                strokeTriangles = new Std.StrokeData.StrokeTris { triangles = s.strokeTriangles.triangles },
            }).ToArray(),
        };

        // Encoded once here, after the records are complete, because the load benchmarks reuse
        // these arrays on every call.
        _cubesBlob = BinarySaveSystem.ToBlob(_cubes);
        _linesBlob = BinarySaveSystem.ToBlob(_lines);
        _stdCubesBlob = StandardSave(_stdCubes);
        _stdLinesBlob = StandardSave(_stdLines);
        Console.WriteLine($"// Blob sizes: cubes {_cubesBlob.Length:N0} B (standard {_stdCubesBlob.Length:N0} B), " +
                          $"lines {_linesBlob.Length:N0} B (standard {_stdLinesBlob.Length:N0} B)");
    }

    /// <summary>
    /// With grouping by category, each category has its own baseline, so the ratio of SaveCubes is
    /// taken against this method and not against the line benchmarks.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Save 10,000 cubes")]
    public byte[] StandardSaveCubes() => StandardSave(_stdCubes);

    [Benchmark, BenchmarkCategory("Save 10,000 cubes")]
    public byte[] SaveCubes() => BinarySaveSystem.ToBlob(_cubes);

    [Benchmark(Baseline = true), BenchmarkCategory("Load 10,000 cubes")]
    public object StandardLoadCubes() => StandardLoad(_stdCubesBlob);

    [Benchmark, BenchmarkCategory("Load 10,000 cubes")]
    public object? LoadCubes()
    {
        // The loader hands its result over through a static member; returning that gives
        // BenchmarkDotNet a value to consume, as the standard side does.
        BinarySaveSystem.LoadProject(_cubesBlob);
        return BinarySaveSystem.myProjectData;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Save 100 lines x 500 rings")]
    public byte[] StandardSaveLines() => StandardSave(_stdLines);

    [Benchmark, BenchmarkCategory("Save 100 lines x 500 rings")]
    public byte[] SaveLines() => BinarySaveSystem.ToBlob(_lines);

    [Benchmark(Baseline = true), BenchmarkCategory("Load 100 lines x 500 rings")]
    public object StandardLoadLines() => StandardLoad(_stdLinesBlob);

    [Benchmark, BenchmarkCategory("Load 100 lines x 500 rings")]
    public object? LoadLines()
    {
        BinarySaveSystem.LoadStrokeProject(_linesBlob);
        return BinarySaveSystem.myProjectStrokeData;
    }

#pragma warning disable SYSLIB0011 // the standard serialiser is the point of comparison
    private static byte[] StandardSave(object graph)
    {
        // A new stream and formatter for each call, so the allocation figure includes the stream's
        // growth and the final copy made by ToArray.
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    private static object StandardLoad(byte[] blob)
    {
        // Wraps the blob without copying it and read-only, so the same array serves every call.
        using var stream = new MemoryStream(blob, writable: false);
        return new BinaryFormatter().Deserialize(stream);
    }
#pragma warning restore SYSLIB0011
}
