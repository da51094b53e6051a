using System.Numerics;
using BenchmarkDotNet.Attributes;
using Studio.Exports;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Benchmarks.Exports;

/// <summary>
/// Exporting a big scene as glTF, bytes on disk included: 10,000 cubes standing apart (no face hidden, the
/// most a set of cubes can weigh) and 20,000 brush points of six brushes.
/// </summary>
[MemoryDiagnoser]
public class GltfExportBenchmark
{
    private ExportScene _cubes = null!, _points = null!;
    private string _file = "";

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(29);
        var looks = Enumerable.Range(0, 5).Select(i => new CubeLook($"Tipo {i}", Tile(i))).ToArray();
        var cubes = new List<ExportCube>(10_000);
        for (int i = 0; i < 10_000; i++)
            cubes.Add(new ExportCube(new Vector3(i % 100 * 2, 1, i / 100 * 2), new Color(random.NextSingle(), random.NextSingle(), random.NextSingle()), i % 5));
        _cubes = new ExportScene("Construcción libre") { Cubes = new CubeSet(cubes, looks, Matrix4x4.CreateScale(0.0445f)) };

        _points = new ExportScene("Pintura con pinceles");
        for (int t = 0; t < 6; t++) _points.Tips.Add(new BrushTip($"Pincel {t}", Tile(t, 64)));
        for (int i = 0; i < 20_000; i++)
            _points.Points.Add(new ExportPoint(new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 0.3f,
                new Vector3(0.004f, 0, 0), new Vector3(0, 0.004f, 0), new Color(1, 0, 0, 1), i % 6));
        _file = Path.Combine(Path.GetTempPath(), $"gltf-bench-{Guid.NewGuid():N}.glb");
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_file);

    [Benchmark]
    public void TenThousandCubes() => File.WriteAllBytes(_file, GltfWriter.Write(_cubes));

    [Benchmark]
    public void TwentyThousandBrushPoints() => File.WriteAllBytes(_file, GltfWriter.Write(_points));

    private static Texture2D Tile(int seed, int size = 32)
    {
        var t = new Texture2D(size, size, $"tile {seed}");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) t.SetPixel(x, y, new Color((x * seed % size) / (float)size, y / (float)size, 0.5f, 1));
        return t;
    }
}

/// <summary>
/// Importing .vox files of the biggest model the format holds (256³): one filled whole (16.7 million voxels,
/// 67 MB, more cubes than the app takes, so only read), and one of that size holding the most cubes an
/// import places (100,000), read and turned into cubes.
/// </summary>
[MemoryDiagnoser]
public class VoxImportBenchmark
{
    private byte[] _full = [];
    private string _file = "";
    private static readonly string[] Kinds = ["Ladrillo", "Madera", "Piedra", "Cristal", "Hierba"];

    [GlobalSetup]
    public void Setup()
    {
        _full = VoxWriter.Write(Model(256 * 256 * 256));
        _file = Path.Combine(Path.GetTempPath(), $"vox-bench-{Guid.NewGuid():N}.vox");
        File.WriteAllBytes(_file, VoxWriter.Write(Model(VoxCubes.MaxCubes)));
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_file);

    [Benchmark]
    public VoxFile ReadFull256() => VoxReader.Read(_full);

    [Benchmark]
    public int Import256() => VoxImport.ReadCubes(_file, Kinds, 0).Count;

    // A 256³ model with `count` voxels spread through it (every n-th cell), on one layer.
    private static VoxFile Model(int count)
    {
        var file = new VoxFile();
        for (int i = 1; i < 256; i++) file.Palette[i] = VoxFile.Rgba((byte)i, (byte)(255 - i), 128);
        int step = 256 * 256 * 256 / count;
        var voxels = new VoxVoxel[count];
        for (int i = 0; i < count; i++)
        {
            int cell = i * step;
            voxels[i] = new VoxVoxel((byte)cell, (byte)(cell >> 8), (byte)(cell >> 16), (byte)(1 + i % 255));
        }
        file.Models.Add(new VoxModel(256, 256, 256, voxels));
        file.Placements.Add(new VoxPlacement(0, VoxRotation.Identity, new Vector3(128, 128, 128), 0));
        file.Layers[0] = "Ladrillo";
        return file;
    }
}
