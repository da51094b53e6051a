/*
 * Checks PNG encoding and decoding, and the pictures captured from a headless screen. The PNG
 * tests go through a texture, its encoded bytes and back, or damage the bytes in between. The
 * capture tests load a scene and step the runner once before reading the screen, whose size is
 * given to the runner. Texture rows count from the bottom, PNG rows from the top.
 */
using Studio.Platform.Core;
using Studio.Platform.Media;

namespace Studio.Platform.Render.Tests;

public class CaptureTests
{
    [Theory]
    [InlineData(TextureFormat.RGB24, 2)]
    [InlineData(TextureFormat.RGBA32, 6)]
    public void Png_keeps_size_orientation_and_format(TextureFormat format, int pngColourType)
    {
        var t = new Texture2D(3, 2, format);
        t.SetPixel(0, 0, new Color(1, 0, 0, 0.5f)); // bottom-left
        t.SetPixel(2, 1, new Color(0, 0, 1));       // top-right
        var png = Png.Encode(t);
        // Byte 25 is the colour type in the PNG header: 8 signature bytes, 4 length, 4 type, 4
        // width, 4 height and 1 bit depth come before it. Type 2 is RGB and 6 is RGB with alpha.
        Assert.Equal(pngColourType, png[25]);

        var back = Png.Decode(png);
        Assert.Equal((3, 2, format), (back.Width, back.Height, back.Format));
        Assert.Equal(t.Pixels, back.Pixels);
        // PNG rows run from the top: the top-right pixel is in the first row written.
        Assert.Equal(Color.Blue, back.GetPixel(2, 1));
    }

    [Fact]
    public void A_damaged_png_is_refused_with_a_reason()
    {
        var png = Png.Encode(new Texture2D(4, 4));
        // Signature and header chunk take 33 bytes, so the next chunk has its length in 33 to 36
        // and its type in 37 to 40. Flipping byte 40 leaves the length intact but breaks the
        // checksum, which covers the type.
        png[40] ^= 0xFF;
        var e = Assert.Throws<InvalidDataException>(() => Png.Decode(png));
        Assert.Contains("CRC", e.Message);
        // Three bytes are shorter than the signature, and must give the same exception type rather
        // than an index error.
        Assert.Throws<InvalidDataException>(() => Png.Decode(new byte[] { 1, 2, 3 }));
    }

    [Fact]
    public void Headless_capture_is_the_screen_size_filled_with_the_first_cameras_background()
    {
        using var runner = new HeadlessRunner(width: 64, height: 48);
        var background = new Color(0.2f, 0.4f, 0.6f);
        runner.LoadScene("shot", _ =>
        {
            new SceneObject("Camera").AddComponent<Camera>().Background = background;
        });
        runner.Step();

        var shot = ScreenCapture.Capture(TextureFormat.RGB24);
        Assert.Equal((64, 48), (shot.Width, shot.Height));
        // Compared as bytes, because a capture stores 8 bits per channel and the floats need not
        // come back exactly.
        Assert.Equal(background.ToBytes(), shot.GetPixel(10, 10).ToBytes());
        var decoded = Png.Decode(shot.EncodeToPng());
        Assert.Equal((64, 48), (decoded.Width, decoded.Height));
    }

    [Fact]
    public void Headless_capture_shows_the_backdrop_and_reads_a_rectangle_into_place()
    {
        using var runner = new HeadlessRunner(width: 40, height: 20);
        var picture = new Texture2D(2, 1);
        picture.SetPixel(0, 0, Color.Red);
        picture.SetPixel(1, 0, Color.Green);
        runner.LoadScene("backdrop", _ =>
        {
            new SceneObject("Camera").AddComponent<Camera>();
            Graphics.BackdropTexture = picture;
        });
        runner.Step();

        var target = new Texture2D(10, 10, TextureFormat.RGBA32);
        target.ReadPixels(new Rect(30, 0, 20, 5), destX: 2, destY: 3); // runs past the right edge: clipped
        // The backdrop's two pixels stretch over the 40 wide screen, so x from 20 up is green.
        // Clipping leaves 10 columns from x = 30, but from destX 2 only 8 fit in the target: the
        // area written is x 2 to 9, y 3 to 7. These two asserts test its opposite corners.
        Assert.Equal(Color.Green, target.GetPixel(2, 3));
        Assert.Equal(Color.Green, target.GetPixel(9, 7));
        Assert.Equal(Color.Clear, target.GetPixel(1, 3)); // outside the rectangle: untouched
        Assert.Equal(Color.Clear, target.GetPixel(2, 8));
    }
}
