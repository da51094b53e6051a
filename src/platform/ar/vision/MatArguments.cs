using OpenCvSharp;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// The library's input wrappers for matrices kept between frames, made once each: a wrapper made per
/// call, as the implicit conversions do, is garbage and a finaliser's work on every frame. (Output
/// wrappers cannot be kept: each call releases its own.) Only for matrices that live as long as their
/// owner (and this), never for ones made per frame.
/// </summary>
internal sealed class MatArguments : IDisposable
{
    private readonly Dictionary<Mat, InputArray> _in = new(ReferenceEqualityComparer.Instance);

    public InputArray In(Mat m)
    {
        if (!_in.TryGetValue(m, out var a)) _in[m] = a = InputArray.Create(m);
        return a;
    }

    public void Dispose()
    {
        foreach (var a in _in.Values) a.Dispose();
        _in.Clear();
    }
}
