using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>
/// Draws a sprite as a quad in 3D at its object's pose (the quad faces -z, towards a camera looking
/// along +z), tinted, optionally mirrored, optionally turned to face the camera squarely. Without a
/// material of its own it draws see-through, unlit and two-sided.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private static Material? s_defaultMaterial;

    /// <summary>The material sprites use unless given another: alpha-blended, unlit, two-sided.</summary>
    public static Material DefaultSpriteMaterial => s_defaultMaterial ??= new Material("Sprite")
    {
        Blend = BlendMode.Transparent, Unlit = true, TwoSided = true,
    };

    public SpriteRenderer() => SharedMaterial = DefaultSpriteMaterial;

    private Sprite? _sprite;
    private Color _color = Color.White;
    private bool _flipX, _flipY, _faceCamera;
    private Vector2? _size;

    public Sprite? Sprite { get => _sprite; set { if (!ReferenceEquals(_sprite, value)) { _sprite = value; MarkDrawsChanged(); } } }

    /// <summary>Multiplied into the material colour.</summary>
    public Color Color { get => _color; set { if (_color != value) { _color = value; MarkDrawsChanged(); } } }

    /// <summary>Mirror left-right.</summary>
    public bool FlipX { get => _flipX; set { if (_flipX != value) { _flipX = value; MarkDrawsChanged(); } } }

    /// <summary>Mirror top-bottom.</summary>
    public bool FlipY { get => _flipY; set { if (_flipY != value) { _flipY = value; MarkDrawsChanged(); } } }

    /// <summary>Turn the quad to face the camera that draws it (the object's rotation is then ignored).</summary>
    public bool FaceCamera { get => _faceCamera; set { if (_faceCamera != value) { _faceCamera = value; MarkDrawsChanged(); } } }

    /// <summary>Size in world units before the object's scale; null uses the sprite's own size.</summary>
    public Vector2? Size { get => _size; set { if (_size != value) { _size = value; MarkDrawsChanged(); } } }

    private Vector2 DrawSize => Size ?? Sprite?.WorldSize ?? Vector2.One;

    public override Bounds Bounds
    {
        get
        {
            var s = DrawSize * new Vector2(Transform.LossyScale.X, Transform.LossyScale.Y);
            float r = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
            return new Bounds(Transform.Position, new Vector3(r, r, r));
        }
    }

    internal override void Collect(DrawList list, Camera camera)
    {
        if (Sprite is not { } sprite) return;
        var size = DrawSize;
        var pivotShift = new Vector3((0.5f - sprite.Pivot.X) * size.X, (0.5f - sprite.Pivot.Y) * size.Y, 0f);
        Matrix4x4 world;
        if (FaceCamera)
        {
            // The quad scaled, shifted by its pivot, turned as the camera is and moved to the object, written out
            // row by row: thousands of brush points are collected every frame.
            var scale = Transform.LossyScale;
            ref readonly var turn = ref list.CameraTurn(camera);
            var right = new Vector3(turn.M11, turn.M12, turn.M13);
            var up = new Vector3(turn.M21, turn.M22, turn.M23);
            var forward = new Vector3(turn.M31, turn.M32, turn.M33);
            var shift = pivotShift * scale;
            var origin = Transform.Position + right * shift.X + up * shift.Y;
            var x = right * (size.X * scale.X);
            var y = up * (size.Y * scale.Y);
            var z = forward * scale.Z;
            world = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, origin.X, origin.Y, origin.Z, 1);
        }
        else world = Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(pivotShift) * Transform.LocalToWorld;
        list.Add(this, Mesh.SharedQuad, 0, world, MaterialForSubMesh(0), UvRect(sprite, FlipX, FlipY), Color, sprite.Texture);
    }

    /// <summary>Texture coordinates of the sprite's rectangle as scale (xy) and offset (zw), mirrored as asked.</summary>
    internal static Vector4 UvRect(Sprite sprite, bool flipX, bool flipY)
    {
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        float u0 = sprite.Rect.X / tw, v0 = sprite.Rect.Y / th, du = sprite.Rect.Width / tw, dv = sprite.Rect.Height / th;
        return new Vector4(flipX ? -du : du, flipY ? -dv : dv, flipX ? u0 + du : u0, flipY ? v0 + dv : v0);
    }
}
