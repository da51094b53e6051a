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
    /// <summary>Texture coordinates are scaled by xy then offset by zw (sprite rectangles, flips, tiling).</summary>
    public Vector4 Uv;
    public int Order;
}

/// <summary>What one camera draws in a frame, gathered from the enabled renderers before the backend draws it.</summary>
internal sealed class DrawList
{
    public readonly List<DrawItem> Items = new();
    private Camera? _turnOf;
    private Matrix4x4 _turn;

    public void Clear()
    {
        Items.Clear();
        _turnOf = null;
    }

    /// <summary>The camera's rotation as a matrix, worked out once per list for everything that faces it.</summary>
    public ref readonly Matrix4x4 CameraTurn(Camera camera)
    {
        if (!ReferenceEquals(_turnOf, camera))
        {
            _turn = Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation);
            _turnOf = camera;
        }
        return ref _turn;
    }

    public void Add(Renderer renderer, Mesh mesh, int subMesh, in Matrix4x4 world, Material material)
    {
        var uv = new Vector4(material.TextureScale, material.TextureOffset.X, material.TextureOffset.Y);
        Add(renderer, mesh, subMesh, world, material, uv, Color.White);
    }

    /// <summary>
    /// Adds a draw with its own texture rectangle, a tint multiplied into the material colour and, when
    /// given, a texture of the renderer's own (a sprite's) in place of the material's; a property block
    /// still overrides both.
    /// </summary>
    public void Add(Renderer renderer, Mesh mesh, int subMesh, in Matrix4x4 world, Material material, Vector4 uv, Color tint,
        Texture2D? ownTexture = null)
    {
        var (color, texture) = renderer.Resolve(material, ownTexture);
        Items.Add(new DrawItem
        {
            Mesh = mesh, SubMesh = subMesh, World = world, Material = material,
            Color = color * tint, Texture = texture, Uv = uv, Order = renderer.SortingOrder,
        });
    }
}
