using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>Sprites found by name, usually cut from one texture so they draw together.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name = "atlas") => Name = name;

    public string Name { get; }
    public int SpriteCount => _sprites.Count;
    public IEnumerable<Sprite> Sprites => _sprites.Values;

    /// <summary>Adds a sprite under its name, replacing one of the same name.</summary>
    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    /// <summary>The sprite of that name, or null with a log line.</summary>
    public Sprite? GetSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var s)) return s;
        Log.Warning($"Sprite atlas '{Name}' has no sprite '{name}'");
        return null;
    }

    public bool TryGetSprite(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    /// <summary>
    /// Packs pictures into one texture, in rows, each with a one-pixel transparent border against bleeding,
    /// and returns the atlas of their sprites (pivot at the centre).
    /// </summary>
    public static SpriteAtlas Pack(string name, IReadOnlyList<(string name, Texture2D picture)> pictures, int maxWidth = 1024, float pixelsPerUnit = 100f)
    {
        int x = 1, y = 1, rowHeight = 0, width = 1;
        var places = new List<(int x, int y)>(pictures.Count);
        foreach (var (_, pic) in pictures)
        {
            if (pic.Width + 2 > maxWidth) throw new ArgumentException($"a picture {pic.Width} wide does not fit an atlas {maxWidth} wide");
            if (x + pic.Width + 1 > maxWidth) { x = 1; y += rowHeight + 1; rowHeight = 0; }
            places.Add((x, y));
            x += pic.Width + 1;
            width = Math.Max(width, x);
            rowHeight = Math.Max(rowHeight, pic.Height);
        }
        int height = Math.Max(1, y + rowHeight + 1);
        var texture = new Texture2D(Math.Max(1, width), height, name);
        var atlas = new SpriteAtlas(name);
        for (int i = 0; i < pictures.Count; i++)
        {
            var (spriteName, pic) = pictures[i];
            var (px, py) = places[i];
            for (int row = 0; row < pic.Height; row++)
                Array.Copy(pic.Pixels, row * pic.Width * 4, texture.Pixels, ((py + row) * texture.Width + px) * 4, pic.Width * 4);
            atlas.Add(new Sprite(texture, new Rect(px, py, pic.Width, pic.Height), new Vector2(0.5f, 0.5f), spriteName, pixelsPerUnit));
        }
        texture.Apply();
        return atlas;
    }
}
