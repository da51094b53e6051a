using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.AR;

/// <summary>
/// Renders the room from the device camera on the CPU, one ray per pixel, at a low resolution: the camera
/// picture the tracker's measures read, with or without a window. Faces are shaded by a fixed light so
/// box edges show as they would in a photo.
/// </summary>
public static class CameraPicture
{
    public const int DefaultWidth = 160, DefaultHeight = 90;
    private const float MaxDistance = 400f;
    private static readonly Color Void = new(0.05f, 0.05f, 0.06f);

    /// <summary>A new picture of the room as the camera sees it now.</summary>
    public static Texture2D Render(SyntheticRoom room, DeviceCamera camera, int width = DefaultWidth, int height = DefaultHeight)
    {
        var picture = new Texture2D(width, height, "camera picture");
        RenderInto(picture, room, camera);
        return picture;
    }

    /// <summary>Renders into an existing picture (any size; the camera's aspect is used as it stands).</summary>
    public static void RenderInto(Texture2D picture, SyntheticRoom room, DeviceCamera camera)
    {
        int w = picture.Width, h = picture.Height;
        var px = picture.Pixels;
        var rot = camera.Rotation;
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathEx.Deg2Rad);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rot) * tan * camera.Aspect;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot) * tan;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rot);
        for (int y = 0; y < h; y++)
        {
            float ny = (y + 0.5f) / h * 2f - 1f;
            for (int x = 0; x < w; x++)
            {
                float nx = (x + 0.5f) / w * 2f - 1f;
                var dir = Vector3.Normalize(forward + right * nx + up * ny);
                var c = Shade(room, camera.Position, dir);
                var (r, g, b, _) = c.ToBytes();
                int i = (y * w + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
            }
        }
        picture.Apply();
    }

    /// <summary>The colour seen along one ray.</summary>
    public static Color Shade(SyntheticRoom room, Vector3 origin, Vector3 dir)
    {
        if (!room.Raycast(origin, dir, MaxDistance, out var hit)) return Void;
        var n = hit.Normal;
        var c = hit.Box.Color;
        var tex = hit.Box.TextureFor(n);
        if (tex is not null)
        {
            var uv = hit.Box.FaceUV(hit.Point, n);
            if (hit.Box.TileSize > 0) uv = new(uv.X - MathF.Floor(uv.X), uv.Y - MathF.Floor(uv.Y));
            c *= tex.GetPixel((int)(uv.X * tex.Width), (int)(uv.Y * tex.Height));
        }
        float light = FaceLight(n);
        return new Color(c.R * light, c.G * light, c.B * light);
    }

    /// <summary>Brightness of a face by its direction, the same on the CPU and the GPU picture.</summary>
    public static float FaceLight(Vector3 normal) =>
        normal.Y > 0.5f ? 1f : normal.Y < -0.5f ? 0.62f : normal.X > 0.5f ? 0.80f : normal.X < -0.5f ? 0.86f : normal.Z > 0.5f ? 0.90f : 0.76f;
}
