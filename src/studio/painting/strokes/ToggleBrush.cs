using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Painting;

/// <summary>What a brush toggle stands for: the point brush's pool index, and the trail mode's tip and ribbon.</summary>
public sealed class ToggleBrush : Component
{
    /// <summary>Index into <see cref="MultiPool.pools"/>.</summary>
    public int brushId;
    /// <summary>The brush tip shown at the ends of a trail.</summary>
    public Sprite? brushSprite;
    /// <summary>The ribbon's texture.</summary>
    public Texture2D? trailTexture;
}
