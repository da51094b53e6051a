using BenchmarkDotNet.Attributes;
using Studio.Platform.AR;
using Studio.Platform.Render;

namespace Studio.Benchmarks.AR;

/// <summary>
/// The target builder renders the room on the CPU and rates the picture a few times a second; both must
/// stay well inside a frame so rating does not make the app stutter.
/// </summary>
[MemoryDiagnoser]
public class CameraPictureBenchmark
{
    private readonly DeviceCamera _camera = new();
    private readonly Texture2D _picture = new(CameraPicture.DefaultWidth, CameraPicture.DefaultHeight);

    [GlobalSetup]
    public void Setup()
    {
        _camera.ResetTo(SyntheticRoom.Default);
        CameraPicture.RenderInto(_picture, SyntheticRoom.Default, _camera);
    }

    [Benchmark]
    public void RenderPicture() => CameraPicture.RenderInto(_picture, SyntheticRoom.Default, _camera);

    [Benchmark]
    public float RatePicture() => FrameQualityMeasure.CornerDensity(_picture);
}
