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
    private byte[] _flipped = Array.Empty<byte>();

    private sealed class Entry
    {
        public RTexture Gpu;
        public int Version = -1;
    }

    public RTexture Get(Texture2D texture)
    {
        // Looked up before adding: a callback taking this cache would be a new delegate on every draw.
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry();
            _entries.Add(texture, e);
            _all.Add(e);
        }
        if (e.Version != texture.Version || e.Gpu.Id == 0)
        {
            Upload(e, texture);
            e.Version = texture.Version;
        }
        return e.Gpu;
    }

    /// <summary>Updates the GPU copy in place when the size is unchanged (a picture being painted), else makes a new one.</summary>
    private unsafe void Upload(Entry e, Texture2D t)
    {
        // Ours are stored bottom row first; raylib wants the top row first.
        int stride = t.Width * 4;
        if (_flipped.Length < t.Pixels.Length) _flipped = new byte[t.Pixels.Length];
        for (int y = 0; y < t.Height; y++)
            Buffer.BlockCopy(t.Pixels, y * stride, _flipped, (t.Height - 1 - y) * stride, stride);
        fixed (byte* p = _flipped)
        {
            if (e.Gpu.Id != 0 && e.Gpu.Width == t.Width && e.Gpu.Height == t.Height) Raylib.UpdateTexture(e.Gpu, p);
            else
            {
                if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
                var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Gpu = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(e.Gpu, t.Filter == Render.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(e.Gpu, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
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
