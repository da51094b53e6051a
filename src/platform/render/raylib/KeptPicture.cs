using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Studio.Platform.Render.Raylib;

/// <summary>
/// The screen's first camera's picture kept in a texture the window's size (<see cref="Camera.KeepsPicture"/>):
/// copied from the screen once the camera has drawn the same picture two frames running, shown again as one
/// full-screen quad while its <see cref="PictureKey"/> stays the same. Only colour is kept: every later camera
/// clears depth first, so nothing reads the depth this camera wrote.
/// </summary>
internal sealed unsafe class KeptPicture
{
    private readonly PictureKey _key = new();
    private uint _texture;
    private int _width, _height;
    private bool _holds, _still;
    private bool? _canCopy;

    /// <summary>Takes this frame's key; true when the kept picture is this frame's (show it instead of drawing).</summary>
    public bool Shows(Camera camera, DrawList list, int width, int height)
    {
        _still = _key.Advance(camera, list, width, height);
        if (!_still) _holds = false;
        return _still && _holds;
    }

    /// <summary>
    /// After the camera drew for real: keep what is on the screen when the picture is the one of the frame
    /// before, so a camera that moves every frame never pays for the copy.
    /// </summary>
    public void KeepIfStill(int width, int height)
    {
        if (!_still) return;
        Rlgl.DrawRenderBatchActive();
        // A multisampled window (a GPU, where the room is cheap anyway) cannot be copied: always drawn there.
        if (!(_canCopy ??= GlFunctions.CanCopyScreen())) return;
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
        _holds = true;
    }

    /// <summary>Draws the kept picture over the whole screen, replacing what is there.</summary>
    public void Draw()
    {
        var texture = new Raylib_cs.Texture2D { Id = _texture, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Rows run bottom-up as GL copied them; raylib's 2D draws top-down, so a negative height flips them.
        var source = new Rectangle(0, 0, _width, -_height);
        var dest = new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight());
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Release()
    {
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        _texture = 0;
        _holds = false;
        _key.Reset();
    }
}
