using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Exports;

/// <summary>
/// Camera-facing sprites (brush points, a trail's tips) as quads that face the camera the way it sees them
/// now, each tip's picture cut out of its atlas once.
/// </summary>
public sealed class PointSource(ExportScene scene, SheetFrame frame, Camera? camera)
{
    private readonly Dictionary<(Texture2D, Rect), int> _tips = [];

    /// <summary>Adds the sprite as a point named after <paramref name="tipName"/>'s tip; nothing for a sprite without a picture.</summary>
    public void Add(SpriteRenderer sprite, string tipName)
    {
        if (sprite.Sprite is not { } picture) return;
        var t = sprite.Transform;
        var size = sprite.Size ?? picture.WorldSize;
        var scale = t.LossyScale;
        Vector3 right, up;
        if (sprite.FaceCamera && camera is not null)
        {
            right = camera.Transform.Right;
            up = camera.Transform.Up;
        }
        else
        {
            right = t.Right;
            up = t.Up;
        }
        right *= size.X * scale.X;
        up *= size.Y * scale.Y;
        var centre = t.Position + right * (0.5f - picture.Pivot.X) + up * (0.5f - picture.Pivot.Y);
        var colour = sprite.Color * (sprite.SharedMaterial?.Color ?? Color.White);
        scene.Points.Add(new ExportPoint(frame.Point(centre), frame.Vector(right) * 0.5f, frame.Vector(up) * 0.5f, colour,
            Tip(picture, tipName), sprite.FlipX, sprite.FlipY));
    }

    private int Tip(Sprite sprite, string name)
    {
        var key = (sprite.Texture, sprite.Rect);
        if (_tips.TryGetValue(key, out int index)) return index;
        index = scene.Tips.Count;
        scene.Tips.Add(new BrushTip(name, Cut(sprite)));
        _tips[key] = index;
        return index;
    }

    // The sprite's own rectangle of its atlas (texture rows run from the bottom, as the rectangle's y does).
    private static Texture2D Cut(Sprite sprite)
    {
        var source = sprite.Texture;
        int x0 = Math.Clamp((int)sprite.Rect.X, 0, source.Width - 1), y0 = Math.Clamp((int)sprite.Rect.Y, 0, source.Height - 1);
        int w = Math.Clamp((int)sprite.Rect.Width, 1, source.Width - x0), h = Math.Clamp((int)sprite.Rect.Height, 1, source.Height - y0);
        if (x0 == 0 && y0 == 0 && w == source.Width && h == source.Height) return source;
        var cut = new Texture2D(w, h, sprite.Name) { Filter = source.Filter };
        for (int y = 0; y < h; y++)
            Array.Copy(source.Pixels, ((y0 + y) * source.Width + x0) * 4, cut.Pixels, y * w * 4, w * 4);
        return cut;
    }
}
