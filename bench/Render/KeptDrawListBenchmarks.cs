using System.Numerics;
using BenchmarkDotNet.Attributes;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Benchmarks.Render;

/// <summary>What happened since the frame before, for <see cref="KeptDrawListBenchmarks"/>.</summary>
public enum SinceLastFrame
{
    /// <summary>Nothing: the kept list stands.</summary>
    Nothing,
    /// <summary>The workspace moved a little (the vision tracker's smoothing): the placed cubes follow it.</summary>
    WorkspaceMoved,
    /// <summary>Something every camera depends on changed: everything is collected again (what every frame cost before lists were kept).</summary>
    AllChanged,
}

/// <summary>
/// The CPU side of a camera's draws, without the GPU: bringing the kept draw list of thousands of placed
/// cubes up to date for a frame. The allocated column is the garbage a frame; <see cref="CubeRenderBenchmarks"/>
/// times whole frames in a window.
/// </summary>
[MemoryDiagnoser]
public class KeptDrawListBenchmarks
{
    private HeadlessRunner? _runner;
    private Camera? _camera;
    private Transform? _workspace;
    private readonly DrawList _list = new();
    private int _frame;

    [Params(5000, 10000)]
    public int Cubes { get; set; }

    [Params(SinceLastFrame.Nothing, SinceLastFrame.WorkspaceMoved, SinceLastFrame.AllChanged)]
    public SinceLastFrame Since { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        _workspace = CubeFrameTimer.Build(Cubes, CubeLayout.Terrain);
        _camera = Camera.Main;
        _list.Refresh(_camera!);
    }

    [Benchmark(Description = "refresh a camera's draws")]
    public int Refresh()
    {
        if (Since == SinceLastFrame.WorkspaceMoved)
        {
            float t = ++_frame * 0.37f;
            _workspace!.SetPositionAndRotation(new Vector3(MathF.Sin(t), 0, MathF.Cos(t)) * 0.001f, MathEx.FromEuler(0, MathF.Sin(t) * 0.1f, 0));
        }
        else if (Since == SinceLastFrame.AllChanged) RenderChanges.Mark();
        _list.Refresh(_camera!);
        return _list.Items.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _runner?.Dispose();
}
