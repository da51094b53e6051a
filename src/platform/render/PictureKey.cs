using System.Numerics;
using System.Runtime.InteropServices;
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>
/// Everything a camera's picture depends on, taken once a frame: the window's size, the camera's pose, lens
/// and background, the light, and each draw it sees (mesh and its version, pose, material state, resolved
/// colour and texture with its version, texture rectangle, order), in the order collected. Two equal keys
/// draw the same picture, so a picture kept for one can be shown again for the other.
/// While the camera's kept list has not moved (<see cref="DrawList.Generation"/>) its draws are as they were,
/// so a still frame checks only what the list does not cover: the setting and the textures it draws.
/// </summary>
internal sealed class PictureKey
{
    private readonly record struct Setting(
        Camera Camera, int Width, int Height, Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far,
        Color Background, Vector3 Light, Color LightColor, Color Ambient);

    private readonly record struct Draw(
        Mesh Mesh, int MeshVersion, int SubMesh, Matrix4x4 World, Material Material, BlendMode Blend, bool TwoSided, bool Unlit,
        Color Color, Texture2D? Texture, int TextureVersion, TextureFilter Filter, bool Repeat, Vector4 Uv, int Order);

    /// <summary>A texture the draws use, as it was when the key was taken: its pixels can change under a kept list.</summary>
    private readonly record struct Look(Texture2D Texture, int Version, TextureFilter Filter, bool Repeat)
    {
        public static Look Of(Texture2D t) => new(t, t.Version, t.Filter, t.Repeat);
    }

    private Setting _setting;
    private Draw[] _draws = new Draw[64];
    private int _count = -1;
    private DrawList? _list;
    private int _generation;
    private readonly List<Look> _textures = new();
    private readonly HashSet<Texture2D> _seen = new(ReferenceEqualityComparer.Instance);

    /// <summary>Takes this frame's key; true when it equals the one taken before.</summary>
    public bool Advance(Camera camera, DrawList list, int width, int height)
    {
        var t = camera.Transform;
        var setting = new Setting(camera, width, height, t.Position, t.Rotation, camera.FieldOfView, camera.Near, camera.Far,
            camera.Background, Graphics.LightDirection, Graphics.LightColor, Graphics.AmbientColor);
        var items = CollectionsMarshal.AsSpan(list.Items);
        bool same = _count == items.Length && setting == _setting;
        if (same && ReferenceEquals(list, _list) && list.Generation == _generation && TexturesUnchanged()) return true;
        _setting = setting;
        if (_draws.Length < items.Length) _draws = new Draw[Math.Max(items.Length, _draws.Length * 2)];
        _textures.Clear();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            var m = it.Material;
            var draw = new Draw(it.Mesh, it.Mesh.Version, it.SubMesh, it.World, m, m.Blend, m.TwoSided, m.Unlit,
                it.Color, it.Texture, it.Texture?.Version ?? 0, it.Texture?.Filter ?? default, it.Texture?.Repeat ?? false, it.Uv, it.Order);
            if (same && draw != _draws[i]) same = false;
            _draws[i] = draw;
            if (it.Texture is { } texture && _seen.Add(texture)) _textures.Add(Look.Of(texture));
        }
        _seen.Clear();
        _count = items.Length;
        (_list, _generation) = (list, list.Generation);
        return same;
    }

    private bool TexturesUnchanged()
    {
        foreach (var look in _textures)
            if (Look.Of(look.Texture) != look) return false;
        return true;
    }

    /// <summary>Forgets the key, so the next one differs.</summary>
    public void Reset()
    {
        _count = -1;
        _list = null;
    }
}
