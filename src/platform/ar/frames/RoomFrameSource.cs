using System.Numerics;
using OpenCvSharp;
using Studio.Platform.Core;

namespace Studio.Platform.AR.Frames;

/// <summary>
/// Renders the synthetic room from the requested pose on the CPU, one ray per pixel, rows in parallel:
/// <see cref="Width"/> pixels wide and as high as the picture's aspect asks (640x360 at 16:9).
/// </summary>
public sealed class RoomFrameSource(SyntheticRoom room, int width = RoomFrameSource.DefaultWidth) : IFrameSource
{
    public const int DefaultWidth = 640;

    public int Width { get; } = width;
    public string Description => $"synthetic room {Width} px wide";
    public bool IsSynthetic => true;
    public bool PictureFollowsPose => true;

    public bool Capture(in FrameRequest request, Mat frame)
    {
        int w = Width, h = Math.Max(2, (int)MathF.Round(Width / Math.Max(0.1f, request.Aspect)));
        frame.Create(h, w, MatType.CV_8UC3);
        Render(room, request, frame);
        return true;
    }

    /// <summary>Renders into a BGR frame of any size (top row first).</summary>
    public static unsafe void Render(SyntheticRoom room, in FrameRequest request, Mat frame)
    {
        int w = frame.Width, h = frame.Height;
        var rot = request.Rotation;
        var origin = request.Position;
        float tan = MathF.Tan(request.FieldOfView * 0.5f * MathEx.Deg2Rad);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rot) * tan * (w / (float)h);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot) * tan;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rot);
        byte* data = (byte*)frame.Data;
        long stride = frame.Step();
        Parallel.For(0, h, y =>
        {
            // Image rows run top-down; the picture's up is row 0.
            float ny = 1f - (y + 0.5f) / h * 2f;
            byte* row = data + y * stride;
            for (int x = 0; x < w; x++)
            {
                float nx = (x + 0.5f) / w * 2f - 1f;
                var (r, g, b, _) = CameraPicture.Shade(room, origin, Vector3.Normalize(forward + right * nx + up * ny)).ToBytes();
                row[x * 3] = b; row[x * 3 + 1] = g; row[x * 3 + 2] = r;
            }
        });
    }

    public void Dispose() { }
}
