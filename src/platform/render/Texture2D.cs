using Studio.Platform.Core;

namespace Studio.Platform.Render;

public enum TextureFilter { Point, Bilinear }

/// <summary>How a texture is kept and encoded; pixels are RGBA in memory either way, RGB24 keeps alpha at 255.</summary>
public enum TextureFormat { RGBA32, RGB24 }

/// <summary>
/// An image held in memory as RGBA bytes, rows from the bottom up (row 0 is the lowest, like screen
/// space). Made from pixels in code; backends upload it when they draw it, again after each <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "texture") : this(width, height, TextureFormat.RGBA32, name) { }

    public Texture2D(int width, int height, TextureFormat format, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture sizes must be positive");
        Width = width;
        Height = height;
        Name = name;
        Format = format;
        Pixels = new byte[width * height * 4];
        if (format == TextureFormat.RGB24) for (int i = 3; i < Pixels.Length; i += 4) Pixels[i] = 255;
    }

    public string Name { get; set; }
    public TextureFormat Format { get; }
    public int Width { get; }
    public int Height { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    /// <summary>Repeat rather than clamp outside 0..1 texture coordinates.</summary>
    public bool Repeat { get; set; }

    /// <summary>RGBA, 4 bytes a pixel, row-major from the bottom row up.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="Apply"/>; a backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = Format == TextureFormat.RGB24 ? (byte)255 : a;
    }

    /// <summary>The pixel at (x, y), clamped to the edges.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return new(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>The colour at normalised coordinates (0..1, clamped), nearest pixel.</summary>
    public Color GetPixelAt(float u, float v) =>
        GetPixel((int)MathF.Floor(Math.Clamp(u, 0f, 1f) * (Width - 1) + 0.5f), (int)MathF.Floor(Math.Clamp(v, 0f, 1f) * (Height - 1) + 0.5f));

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    /// <summary>Marks the pixels changed so backends upload them again.</summary>
    public void Apply() => Version++;

    /// <summary>A 1×1 white texture, the default for untextured drawing.</summary>
    public static Texture2D White { get; } = MakeWhite();

    private static Texture2D MakeWhite()
    {
        var t = new Texture2D(1, 1, "white");
        t.Fill(Color.White);
        return t;
    }
}
