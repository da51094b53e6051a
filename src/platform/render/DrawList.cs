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
    /// <summary>
    /// The renderer's parent, when there is one, and the pose under it: runs of small opaque meshes under one
    /// parent are merged in the parent's space, so moving the parent rebuilds nothing.
    /// </summary>
    public Transform? Space;
    public Matrix4x4 Local;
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

    /// <summary>A draw at the renderer's own transform (its world matrix is its pose under its parent times the parent's).</summary>
    public void AddAtTransform(Renderer renderer, Mesh mesh, int subMesh, in Matrix4x4 world, Material material)
    {
        Add(renderer, mesh, subMesh, world, material);
        var transform = renderer.Transform;
        if (transform.Parent is not { } parent) return;
        ref var item = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Items)[^1];
        item.Space = parent;
        item.Local = transform.LocalMatrix;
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
            Color = color * tint, Texture = texture, Uv = uv, Order = renderer.SortingOrder, Local = world,
        });
    }
}
