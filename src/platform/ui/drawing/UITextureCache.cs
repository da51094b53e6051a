using System.Runtime.CompilerServices;
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;
using Texture2D = Studio.Platform.Render.Texture2D;

namespace Studio.Platform.UI;

/// <summary>GPU copies of the interface's textures, uploaded again when a texture's version changes.</summary>
internal sealed class UITextureCache : IDisposable
{
    private readonly ConditionalWeakTable<Texture2D, Entry> _entries = new();
    private readonly List<Entry> _all = new();

    private sealed class Entry
    {
        public RTexture Gpu;
        public int Version = -1;
    }

    public RTexture Get(Texture2D texture)
    {
        var e = _entries.GetValue(texture, _ => { var n = new Entry(); _all.Add(n); return n; });
        if (e.Version != texture.Version || e.Gpu.Id == 0)
        {
            if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
            e.Gpu = Upload(texture);
            e.Version = texture.Version;
        }
        return e.Gpu;
    }

    private static unsafe RTexture Upload(Texture2D t)
    {
        // Ours are stored bottom row first; raylib wants the top row first.
        int stride = t.Width * 4;
        var flipped = new byte[t.Pixels.Length];
        for (int y = 0; y < t.Height; y++)
            Buffer.BlockCopy(t.Pixels, y * stride, flipped, (t.Height - 1 - y) * stride, stride);
        fixed (byte* p = flipped)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, t.Filter == Render.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            return gpu;
        }
    }

    public void Dispose()
    {
        if (UIPainter.CanDraw)
            foreach (var e in _all)
                if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        _all.Clear();
        _entries.Clear();
    }
}
