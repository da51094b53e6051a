using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>
/// Everything the 3D pass of a frame depends on, kept from one frame to the next so the renderer can tell
/// when a frame would draw exactly what the last one drew: the screen size, the light, the backdrop texture,
/// and for every camera in drawing order its view, projection and clearing and every draw it collected
/// (mesh and its version, world matrix, material state, resolved colour, texture and its version, texture
/// rectangle, order). Comparing is one pass over plain values, far cheaper than drawing the frame again.
/// </summary>
internal sealed class FrameSignature
{
    private struct Draw
    {
        public Mesh Mesh;
        public int MeshVersion, SubMesh, State, Order;
        public Matrix4x4 World;
        public Color Color;
        public Texture2D? Texture;
        public int TextureVersion;
        public Vector4 Uv;
    }

    private struct View
    {
        public Camera Camera;
        public Matrix4x4 World;
        public float FieldOfView, Near, Far;
        public bool Clears;
        public Color Background;
        public int Draws;
    }

    private Draw[] _draws = new Draw[256];
    private View[] _views = new View[4];
    private int _drawCount = -1, _viewCount;
    private (int w, int h, Vector3 light, Color lightColor, Color ambient, Texture2D? backdrop, int backdropVersion) _frame;

    /// <summary>Records this frame's inputs; true when they equal the last frame's in every respect.</summary>
    public bool Update(IReadOnlyList<Camera> cameras, IReadOnlyList<DrawList> lists, Texture2D? backdrop)
    {
        var frame = (Screen.Width, Screen.Height, Graphics.LightDirection, Graphics.LightColor, Graphics.AmbientColor,
            backdrop, backdrop?.Version ?? 0);
        bool same = _drawCount >= 0 && frame == _frame && cameras.Count == _viewCount;
        _frame = frame;
        if (_views.Length < cameras.Count) Array.Resize(ref _views, cameras.Count * 2);
        int total = 0;
        for (int c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            var view = new View
            {
                Camera = camera, World = camera.Transform.LocalToWorld, FieldOfView = camera.FieldOfView, Near = camera.Near,
                Far = camera.Far, Clears = camera.ClearsBackground, Background = camera.Background, Draws = lists[c].Items.Count,
            };
            same = same && Equal(view, _views[c]);
            _views[c] = view;
            total += view.Draws;
        }
        _viewCount = cameras.Count;
        if (_draws.Length < total) Array.Resize(ref _draws, Math.Max(total, _draws.Length * 2));
        same = same && total == _drawCount;
        int k = 0;
        foreach (var list in lists)
        {
            foreach (ref readonly var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Items))
            {
                var draw = new Draw
                {
                    Mesh = item.Mesh, MeshVersion = item.Mesh.Version, SubMesh = item.SubMesh, World = item.World,
                    State = item.Material.DrawState, Order = item.Order, Color = item.Color, Texture = item.Texture,
                    TextureVersion = item.Texture is { } t ? TextureState(t) : 0, Uv = item.Uv,
                };
                same = same && Equal(draw, _draws[k]);
                _draws[k++] = draw;
            }
        }
        _drawCount = total;
        return same;
    }

    /// <summary>Forgets the last frame, so the next one counts as changed.</summary>
    public void Reset() => _drawCount = -1;

    // The version with the sampling settings folded in: each changes what the texture draws like.
    private static int TextureState(Texture2D t) => t.Version * 4 + (t.Filter == TextureFilter.Point ? 2 : 0) + (t.Repeat ? 1 : 0);

    private static bool Equal(in View a, in View b) =>
        ReferenceEquals(a.Camera, b.Camera) && a.World == b.World && a.FieldOfView == b.FieldOfView && a.Near == b.Near
        && a.Far == b.Far && a.Clears == b.Clears && a.Background == b.Background && a.Draws == b.Draws;

    private static bool Equal(in Draw a, in Draw b) =>
        ReferenceEquals(a.Mesh, b.Mesh) && a.MeshVersion == b.MeshVersion && a.SubMesh == b.SubMesh && a.World == b.World
        && a.State == b.State && a.Order == b.Order && a.Color == b.Color && ReferenceEquals(a.Texture, b.Texture)
        && a.TextureVersion == b.TextureVersion && a.Uv == b.Uv;
}
