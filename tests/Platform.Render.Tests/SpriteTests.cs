/*
 * Checks how sprites turn into texture coordinates, atlas entries and draw items. The first two
 * tests work on textures and sprites without a runner. The third builds a camera and a
 * SpriteRenderer in a headless scene, then calls Collect by hand with a DrawList and that camera,
 * so the item can be read without stepping a frame.
 */
using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render.Tests;

public class SpriteTests
{
    /// <summary>
    /// The expected values are scale then offset. On the 8x4 sheet the 2x2 rectangle at x 4 scales
    /// by 2/8 and 2/4 and starts at 4/8. A flip negates the scale and moves the offset to the
    /// opposite edge: 0.5 + 0.25 = 0.75 in x, 0 + 0.5 = 0.5 in y.
    /// </summary>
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

        // Marked before the lookup, so the search below sees just what the missing name logged.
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
            // Turned by 90 degrees so that a quad left in its default orientation would fail the
            // facing check.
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

        // Off-centre pivot, scaled and moved: the quad is scaled, shifted by its pivot, turned and placed, in that order.
        sprite.Sprite = new Sprite(texture, new Rect(0, 0, 4, 4), new Vector2(0, 1));
        sprite.Size = new Vector2(2, 1);
        sprite.Transform.LocalScale = new Vector3(0.5f, 2f, 3f);
        sprite.Transform.Position = new Vector3(1, 2, 3);
        list.Clear();
        sprite.Collect(list, cam);
        // Row-vector order: the leftmost matrix applies first. Pivot (0, 1) on a 2x1 quad shifts
        // it by (0.5 - 0) * 2 = 1 and (0.5 - 1) * 1 = -0.5, and the local scale then stretches
        // that shift too.
        var expected = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateTranslation(1f, -0.5f, 0) * Matrix4x4.CreateScale(0.5f, 2f, 3f)
                       * Matrix4x4.CreateFromQuaternion(cam.Transform.Rotation) * Matrix4x4.CreateTranslation(1, 2, 3);
        var world = Assert.Single(list.Items).World;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], world[r, c], 4);
    }
}
