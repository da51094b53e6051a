using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>One mesh (or sub-mesh) to draw with a world matrix, a material and the resolved colour and texture.</summary>
internal struct DrawItem
{
    public Mesh Mesh;
    public int SubMesh;
    public Matrix4x4 World;
    public Material Material;
    public Color Color;
    public Texture2D? Texture;
    public int Order;
}

/// <summary>What one camera draws in a frame, gathered from the enabled renderers before the backend draws it.</summary>
internal sealed class DrawList
{
    public readonly List<DrawItem> Items = new();

    public void Clear() => Items.Clear();

    public void Add(Renderer renderer, Mesh mesh, int subMesh, in Matrix4x4 world, Material material)
    {
        var (color, texture) = renderer.Resolve(material);
        Items.Add(new DrawItem
        {
            Mesh = mesh, SubMesh = subMesh, World = world, Material = material,
            Color = color, Texture = texture, Order = renderer.SortingOrder,
        });
    }
}
