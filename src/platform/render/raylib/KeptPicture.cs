using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Studio.Platform.Render.Raylib;

/// <summary>
/// A copy of the screen in a texture the window's size, taken once what it shows has stayed the same for a
/// frame and shown again as one full-screen quad while it still does. Only colour is kept: nothing drawn
/// after it reads the depth of what it replaces (every camera clears depth first).
/// </summary>
internal sealed unsafe class KeptPicture
{
    private uint _texture;
    private int _width, _height;

    /// <summary>Copies what is on the screen now (the whole render area).</summary>
    public void Keep(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        if (_texture == 0 || _width != width || _height != height)
        {
            if (_texture != 0) Rlgl.UnloadTexture(_texture);
            _texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            _width = width;
            _height = height;
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_texture);
        GlFunctions.CopyScreenInto(width, height);
        Rlgl.DisableTexture();
    }

    /// <summary>Draws the copy over the whole screen, replacing what is there; false when none of this size is kept.</summary>
    public bool Draw(int width, int height)
    {
        if (_texture == 0 || _width != width || _height != height) return false;
        var texture = new Raylib_cs.Texture2D { Id = _texture, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Rows run bottom-up as GL copied them; raylib's 2D draws top-down, so a negative height flips them.
        var source = new Rectangle(0, 0, _width, -_height);
        var dest = new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight());
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        return true;
    }

    public void Release()
    {
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        _texture = 0;
    }
}
