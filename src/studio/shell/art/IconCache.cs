using Studio.Platform.Render;

namespace Studio.Shell;

/// <summary>Icons painted once on first use and kept by name, so every screen shares one texture per icon.</summary>
public sealed class IconCache(string prefix, int size = 128)
{
    private readonly Dictionary<string, Sprite> _sprites = new();

    public Sprite Get(string name, Func<IconCanvas, IconCanvas> paint)
    {
        lock (_sprites)
        {
            if (!_sprites.TryGetValue(name, out var sprite))
                _sprites[name] = sprite = paint(new IconCanvas(size)).ToSprite(prefix + name);
            return sprite;
        }
    }
}
