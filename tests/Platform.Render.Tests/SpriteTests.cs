using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render.Tests;

public class SpriteTests
{
    [Theory]
    [InlineData(false, false, 0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(true, false, -0.25f, 0.5f, 0.75f, 0f)]
    [InlineData(false, true, 0.25f, -0.5f, 0.5f, 0.5f)]
    public void Flips_mirror_the_sprites_texture_rectangle(bool flipX, bool flipY, float su, float sv, float ou, float ov)
    {
        var sheet = new Texture2D(8, 4);
        var sprite = new Sprite(sheet, new Rect(4, 0, 2, 2), new Vector2(0.5f, 0.5f));
        Assert.Equal(new Vector4(su, sv, ou, ov), SpriteRenderer.UvRect(sprite, flipX, flipY));
    }

    [Fact]
    public void An_atlas_packs_pictures_and_finds_sprites_by_name()
    {
        var dot = GeneratedTextures.SoftDot(16);
        var star = GeneratedTextures.Star(32);
        var atlas = SpriteAtlas.Pack("brushes", new[] { ("dot", dot), ("star", star) });

        var s = atlas.GetSprite("star")!;
        Assert.Equal((32f, 32f), (s.Rect.Width, s.Rect.Height));
        Assert.Same(atlas.GetSprite("dot")!.Texture, s.Texture);
        // The picture lands in its rectangle unchanged.
        Assert.Equal(star.GetPixel(16, 16), s.Texture.GetPixel((int)s.Rect.X + 16, (int)s.Rect.Y + 16));

        int mark = Log.Mark();
        Assert.Null(atlas.GetSprite("missing"));
        Assert.Contains(Log.Since(mark), l => l.Text.Contains("'missing'"));
    }

    [Fact]
    public void A_camera_facing_sprite_turns_with_the_camera_and_carries_its_tint_and_texture()
    {
        using var runner = new HeadlessRunner();
        Camera cam = null!;
        SpriteRenderer sprite = null!;
        var texture = new Texture2D(4, 4, "brush");
        runner.LoadScene("sprites", _ =>
        {
            cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.Transform.Rotation = MathEx.FromEuler(new Vector3(0, 90, 0));
            sprite = new SceneObject("Brush").AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Whole(texture);
            sprite.Color = Color.Red;
            sprite.FaceCamera = true;
        });
        var list = new DrawList();
        sprite.Collect(list, cam);
        var item = Assert.Single(list.Items);
        // The quad's front (-z) points back at the camera, which looks along its own forward.
        var facing = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, item.World));
        Assert.True(Vector3.Dot(facing, cam.Transform.Forward) < -0.99f);
        Assert.Equal(Color.Red, item.Color);
        Assert.Same(texture, item.Texture);
    }
}
