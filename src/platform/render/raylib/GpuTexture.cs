/*
 * Uploads a texture's RGBA pixels through rlgl and keeps the resulting handle, size and sampling
 * state. Sync must run before Id or AsRaylib is used, since Id stays 0 until the first upload.
 */
using Raylib_cs;

namespace Studio.Platform.Render.Raylib;

/// <summary>A texture's copy on the GPU, re-uploaded when its version changes.</summary>
internal sealed unsafe class GpuTexture
{
    private const int MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
    private const int Nearest = 0x2600, Linear = 0x2601, Repeat = 0x2901, ClampToEdge = 0x812F;

    private int _version = int.MinValue;
    private TextureFilter _filter;
    private bool _repeat;

    public uint Id { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int LastUsedFrame { get; set; }

    public void Sync(Texture2D texture)
    {
        // A change of filter or wrap alone gets past this test but skips both upload branches, so
        // only the parameters are set again.
        if (Id != 0 && _version == texture.Version && _filter == texture.Filter && _repeat == texture.Repeat) return;
        fixed (byte* p = texture.Pixels)
        {
            // UpdateTexture writes into existing storage of a fixed size, so a new size needs a
            // new texture, and Id may change.
            if (Id == 0 || Width != texture.Width || Height != texture.Height)
            {
                if (Id != 0) Rlgl.UnloadTexture(Id);
                Id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                Width = texture.Width;
                Height = texture.Height;
            }
            else if (_version != texture.Version)
            {
                Rlgl.UpdateTexture(Id, 0, 0, Width, Height, PixelFormat.UncompressedR8G8B8A8, p);
            }
        }
        _version = texture.Version;
        _filter = texture.Filter;
        _repeat = texture.Repeat;
        int filter = _filter == TextureFilter.Point ? Nearest : Linear;
        int wrap = _repeat ? Repeat : ClampToEdge;
        // One mip level is loaded, so the minifying filter must be one that reads no mipmaps.
        Rlgl.TextureParameters(Id, MinFilter, filter);
        Rlgl.TextureParameters(Id, MagFilter, filter);
        Rlgl.TextureParameters(Id, WrapS, wrap);
        Rlgl.TextureParameters(Id, WrapT, wrap);
    }

    /// <summary>
    /// The struct copies the current Id; fetch it again after a Sync that resizes, or it names an
    /// unloaded texture.
    /// </summary>
    public Raylib_cs.Texture2D AsRaylib() => new()
    {
        Id = Id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public void Release()
    {
        if (Id != 0) Rlgl.UnloadTexture(Id);
        // Zero makes a second Release harmless and forces the next Sync to load afresh.
        Id = 0;
    }
}
