using System.Numerics;
using BenchmarkDotNet.Attributes;
using Studio.Benchmarks.Voxel;
using Studio.Platform.Core;
using Studio.Recovery;
using Studio.Storage;

namespace Studio.Benchmarks.Recovery;

/// <summary>
/// What autosave costs the frame with 10,000 cubes: a frame of the editor alone, the same frame with the
/// autosaver's poll, and the frame that takes a copy (the capture is the only part on the main thread; encoding
/// and writing run on the recovery worker, timed apart as <see cref="EncodeAndWrite"/>).
/// </summary>
[MemoryDiagnoser]
public class AutosaveBenchmark
{
    private VoxelBenchScene _scene = null!;
    private FreeBuildWork _work = null!;
    private RecoveryStore _store = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _scene = new VoxelBenchScene(withDatabase: false);
        var cubes = Enumerable.Range(0, VoxelBenchScene.Cubes)
            .Select(i => new CubeData(new Vector3(i % 50 - 25, i / 2500, i / 50 % 50 - 25), new Color(0.9f, 0.3f, 0.2f), 0))
            .ToArray();
        _scene.World.RecoverCubes(cubes, -1, "");
        _scene.Runner.Step();
        _work = new FreeBuildWork(_scene.World, "FreeBuild");
        _folder = Path.Combine(Path.GetTempPath(), "studio-autosave-bench-" + Guid.NewGuid().ToString("N"));
        _store = new RecoveryStore(_folder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void Frame() => _scene.Runner.Step();

    /// <summary>A frame with the autosaver's poll of the work's state (several times a second).</summary>
    [Benchmark]
    public bool FrameWithPoll()
    {
        _scene.Runner.Step();
        return _work.HasWork && _work.ChangeStamp != 0;
    }

    /// <summary>The frame that takes a copy: the capture of every cube, handed to the worker.</summary>
    [Benchmark]
    public Func<RecoveryCopy> FrameWithCopy()
    {
        _scene.Runner.Step();
        return _work.Capture();
    }

    /// <summary>Off the frame: encoding the copy, its thumbnail, and writing it atomically.</summary>
    [Benchmark]
    public void EncodeAndWrite()
    {
        _store.Write("FreeBuild", _work.Capture());
        _store.Flush();
    }
}
