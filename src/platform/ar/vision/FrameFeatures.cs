using OpenCvSharp;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// The ORB features of one frame (found at the search size, their points in the frame's pixels), and how
/// many of them lie around its centre (the frame-quality measure).
/// </summary>
public sealed class FrameFeatures(Mat grey, KeyPoint[] keyPoints, Mat descriptors, float scale = 1f) : IDisposable
{
    /// <summary>The grey frame (the detector's or the caller's; valid until the detector analyses the next frame).</summary>
    public Mat Grey { get; } = grey;
    public int Width => Grey.Width;
    public int Height => Grey.Height;
    public KeyPoint[] KeyPoints { get; } = keyPoints;
    public Mat Descriptors { get; } = descriptors;
    /// <summary>Frame pixels per pixel of the image the features were found in.</summary>
    public float Scale { get; } = scale;

    /// <summary>Features in the middle half of the width and the middle 60% of the height.</summary>
    public int CentreCount
    {
        get
        {
            // Counted at the search size, so a frame rates the same at any resolution.
            var centre = Centre((int)MathF.Round(Width / Scale), (int)MathF.Round(Height / Scale));
            int n = 0;
            foreach (var k in KeyPoints)
                if (centre.Contains((int)((k.Pt.X + 0.5f) / Scale - 0.5f), (int)((k.Pt.Y + 0.5f) / Scale - 0.5f))) n++;
            return n;
        }
    }

    /// <summary>The middle half of a frame's width and the middle 60% of its height, where the frame quality is measured.</summary>
    public static Rect Centre(int width, int height)
    {
        int x0 = width / 4, x1 = width - width / 4, y0 = height / 5, y1 = height - height / 5;
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    public void Dispose() => Descriptors.Dispose();
}
