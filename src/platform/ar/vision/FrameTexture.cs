using OpenCvSharp;
using Studio.Platform.Render;

namespace Studio.Platform.AR.Vision;

/// <summary>Between frames (BGR, top row first) and textures (RGBA, bottom row first).</summary>
public static class FrameTexture
{
    /// <summary>
    /// The texture's size sets the window's size, and x0, y0 is its top left in the frame. The
    /// window must lie inside the frame, since pointer reads have no bounds check.
    /// </summary>
    public static unsafe void CopyInto(Mat frame, Texture2D texture, int x0 = 0, int y0 = 0)
    {
        int w = texture.Width, h = texture.Height;
        var px = texture.Pixels;
        byte* data = (byte*)frame.Data;
        long stride = frame.Step();
        int channels = frame.Channels();
        for (int y = 0; y < h; y++)
        {
            byte* row = data + (y0 + y) * stride + x0 * channels;
            // With w = 2 and h = 4, frame row y = 0 starts at byte 24, the texture's last row.
            int dst = (h - 1 - y) * w * 4;
            for (int x = 0; x < w; x++, dst += 4, row += channels)
            {
                // A single-channel frame repeats its grey value in red, green and blue.
                px[dst] = row[channels == 1 ? 0 : 2]; px[dst + 1] = row[channels == 1 ? 0 : 1]; px[dst + 2] = row[0]; px[dst + 3] = 255;
            }
        }
        texture.Apply();
    }

    /// <summary>A copy of a rectangle of a frame as a new texture.</summary>
    public static Texture2D Crop(Mat frame, int x, int y, int width, int height, string name)
    {
        var texture = new Texture2D(width, height, TextureFormat.RGB24, name);
        CopyInto(frame, texture, x, y);
        return texture;
    }

    /// <summary>A texture as a new BGR frame.</summary>
    public static Mat ToFrame(Texture2D texture)
    {
        var mat = new Mat();
        ToFrame(texture, mat);
        return mat;
    }

    /// <summary>A texture into a BGR frame (made its size).</summary>
    public static void ToFrame(Texture2D texture, Mat mat)
    {
        int w = texture.Width, h = texture.Height;
        mat.Create(h, w, MatType.CV_8UC3);
        var px = texture.Pixels;
        unsafe
        {
            byte* data = (byte*)mat.Data;
            long stride = mat.Step();
            for (int y = 0; y < h; y++)
            {
                byte* row = data + y * stride;
                int src = (h - 1 - y) * w * 4;
                for (int x = 0; x < w; x++, src += 4)
                {
                    row[x * 3] = px[src + 2]; row[x * 3 + 1] = px[src + 1]; row[x * 3 + 2] = px[src];
                }
            }
        }
    }
}
