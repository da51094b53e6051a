using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.AR;

/// <summary>
/// One axis-aligned, textured box of the synthetic room. The top face shows <see cref="TopTexture"/>
/// (stretched once over the face when <see cref="TileSize"/> is 0), the other faces <see cref="SideTexture"/>;
/// faces without a texture are plain <see cref="Color"/>.
/// </summary>
public sealed record RoomBox(string Name, Vector3 Min, Vector3 Max, Color Color)
{
    public Texture2D? TopTexture { get; init; }
    public Texture2D? SideTexture { get; init; }
    /// <summary>World units per texture repeat; 0 stretches the texture once over each face.</summary>
    public float TileSize { get; init; }

    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public static RoomBox FromCenter(string name, Vector3 center, Vector3 size, Color color) =>
        new(name, center - size * 0.5f, center + size * 0.5f, color);

    /// <summary>The texture coordinates of a point on the face with the given outward normal.</summary>
    public Vector2 FaceUV(Vector3 point, Vector3 normal)
    {
        Vector3 size = Size, local = point - Min;
        float u, v, su, sv;
        // Side faces read the right way round for someone looking at them from outside the box.
        if (MathF.Abs(normal.Y) > 0.5f) { u = local.X; v = local.Z; su = size.X; sv = size.Z; }
        else if (MathF.Abs(normal.X) > 0.5f) { u = normal.X > 0 ? local.Z : size.Z - local.Z; v = local.Y; su = size.Z; sv = size.Y; }
        else { u = normal.Z < 0 ? local.X : size.X - local.X; v = local.Y; su = size.X; sv = size.Y; }
        return TileSize > 0 ? new(u / TileSize, v / TileSize) : new(su > 0 ? u / su : 0, sv > 0 ? v / sv : 0);
    }

    public Texture2D? TextureFor(Vector3 normal) => normal.Y > 0.5f ? TopTexture ?? SideTexture : SideTexture;
}
