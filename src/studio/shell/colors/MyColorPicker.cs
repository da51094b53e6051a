using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>
/// A horizontal strip of colours: touching or dragging along it picks the colour under the finger and
/// publishes it as the shared current colour of lines, strokes and trails.
/// </summary>
public sealed class MyColorPicker : Behaviour, IPointerDownHandler, IDragHandler
{
    /// <summary>The shared current colour; lives for the whole run.</summary>
    public static Color currentColor = new(1, 0, 0, 1);

    /// <summary>The strip; as wide in interface units as its picture is in pixels.</summary>
    public UIImage? image;
    /// <summary>Marks the picked position; anchored at the strip's left middle and moved along x.</summary>
    public UIRect? handlerRect;
    public UIGraphic? spriteTarget;
    public Renderer? rendererTarget;

    public Color[] pixels = [];
    public Texture2D? croppedTexture;

    protected override void OnStart() => GetImageColorData();

    /// <summary>Copies the strip's picture, so picks read a stable copy whatever happens to the original.</summary>
    public void GetImageColorData()
    {
        var source = image?.Sprite?.Texture;
        if (source is null)
        {
            Log.Warning($"Colour strip '{SceneObject.Name}' has no picture to pick from");
            return;
        }
        croppedTexture = new Texture2D(source.Width, source.Height, source.Name + " copy") { Filter = TextureFilter.Point };
        pixels = new Color[source.Width * source.Height];
        for (int y = 0; y < source.Height; y++)
        for (int x = 0; x < source.Width; x++)
        {
            var c = source.GetPixel(x, y);
            pixels[y * source.Width + x] = c;
            croppedTexture.SetPixel(x, y, c);
        }
        croppedTexture.Apply();
    }

    public void OnPointerDown(PointerEventData ped) => PickColor(ped);
    public void OnDrag(PointerEventData ped) => PickColor(ped);

    public void PickColor(PointerEventData ped) => PickAt(ped.Position);

    /// <summary>Picks the colour at a screen point (pixels, origin lower-left).</summary>
    public void PickAt(Vector2 screenPoint)
    {
        var rect = image?.Rect;
        if (rect is null || croppedTexture is null || !rect.ScreenPointToLocal(screenPoint, out var local)) return;
        var fromCentre = local - rect.Rect.Center;
        var pick = StripPick.Locate(fromCentre, rect.Size, croppedTexture.Width);
        if (handlerRect is not null) handlerRect.AnchoredPosition = new Vector2(pick.HandleX, 0);
        SetColor(pick.PixelX, pick.PixelY);
    }

    /// <summary>Publishes the pixel at (xpos, ypos); a row outside the picture reads its nearest edge row.</summary>
    public void SetColor(int xpos, int ypos)
    {
        if (croppedTexture is null) return;
        var color = croppedTexture.GetPixel(xpos, ypos);
        currentColor = color;
        if (spriteTarget.Exists()) spriteTarget!.Color = color;
        if (rendererTarget.Exists() && rendererTarget!.SharedMaterial is { } material) material.Color = color;
    }

    /// <summary>Builds a strip of <paramref name="width"/> units over a picture made in code, with its handle.</summary>
    public static MyColorPicker Create(Component parent, int width = 480, int height = 44)
    {
        var frame = UIFactory.Image(parent, "ColorStripFrame", Theme.Panel, new Vector2(width + 16, height + 16), Theme.Radius);
        var picture = ColorStripImage.Create(width, height);
        var strip = UIFactory.Image(frame, "ColorStrip", Sprite.Whole(picture, "colour strip"), new Vector2(width, height));
        strip.PreserveAspect = false;
        var handle = UIFactory.Image(strip, "Handle", Color.White, new Vector2(10, height + 14), 5);
        handle.Rect!.Place(new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10, height + 14));
        handle.OutlineWidth = 2;
        handle.OutlineColor = Theme.Panel;
        handle.RaycastTarget = false;
        return strip.SceneObject.AddComponent<MyColorPicker>(p =>
        {
            p.image = strip;
            p.handlerRect = handle.Rect;
        });
    }
}
