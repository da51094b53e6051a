using OpenCvSharp;

namespace Studio.Platform.AR.Vision;

/// <summary>The ORB features of one frame, and how many of them lie around its centre (the frame-quality measure).</summary>
public sealed class FrameFeatures(Mat grey, KeyPoint[] keyPoints, Mat descriptors) : IDisposable
{
    /// <summary>The grey frame (owned by the detector; valid until it analyses the next frame).</summary>
    public Mat Grey { get; } = grey;
    public int Width => Grey.Width;
    public int Height => Grey.Height;
    public KeyPoint[] KeyPoints { get; } = keyPoints;
    public Mat Descriptors { get; } = descriptors;

    /// <summary>Features in the middle half of the width and the middle 60% of the height.</summary>
    public int CentreCount
    {
        get
        {
            float x0 = Width * 0.25f, x1 = Width * 0.75f, y0 = Height * 0.2f, y1 = Height * 0.8f;
            int n = 0;
            foreach (var k in KeyPoints)
                if (k.Pt.X >= x0 && k.Pt.X < x1 && k.Pt.Y >= y0 && k.Pt.Y < y1) n++;
            return n;
        }
    }

    public void Dispose() => Descriptors.Dispose();
}
