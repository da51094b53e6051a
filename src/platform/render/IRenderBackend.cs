namespace Studio.Platform.Render;

/// <summary>Where frames are drawn: a GPU window, or nowhere (headless).</summary>
internal interface IRenderBackend
{
    bool IsWindowed { get; }

    /// <summary>Clears colour and depth to the colour given.</summary>
    void Clear(Core.Color color);

    /// <summary>Draws the backdrop texture over the whole screen, behind everything.</summary>
    void DrawBackdrop(Texture2D texture);

    /// <summary>Draws one camera's list over what is there (depth cleared first); returns the draw calls made.</summary>
    int DrawCamera(Camera camera, DrawList list);

    /// <summary>True when the screen can be copied and shown again (a window that is not multisampled).</summary>
    bool CanKeepScreen { get; }

    /// <summary>
    /// Copies what is on the screen now into the kept copy number <paramref name="copy"/> (the caller's
    /// numbering: one for each point of the frame it keeps the screen at).
    /// </summary>
    void KeepScreen(int copy);

    /// <summary>
    /// Draws the kept copy <paramref name="copy"/> over the whole screen, replacing what is there; false (nothing
    /// drawn) when none of the screen's size is kept under that number.
    /// </summary>
    bool ShowKeptScreen(int copy);

    /// <summary>
    /// Draws one camera's list into <paramref name="target"/> (cleared to the camera's background) and reads
    /// a picture back into its pixels: this one, or the one drawn before where the read-back runs a drawing
    /// late; either way the camera's <see cref="Camera.TargetFrame"/> and <see cref="Camera.TargetPose"/> say which.
    /// </summary>
    void DrawCameraInto(Camera camera, DrawList list, Texture2D target);

    /// <summary>Hands over a picture of <paramref name="camera"/> still on its way back, without drawing a new one.</summary>
    void CollectInto(Camera camera, Texture2D target);

    /// <summary>Restores the backend's 2D state so interface drawing works after the 3D pass.</summary>
    void End3D();

    /// <summary>
    /// Copies the screen rectangle (x, y, w, h; origin lower-left) into the texture at (destX, destY),
    /// rows bottom-up; alpha is forced to 255 when <paramref name="opaque"/>.
    /// </summary>
    void ReadScreen(Texture2D target, int x, int y, int w, int h, int destX, int destY, bool opaque);

    /// <summary>The whole screen as BGRA rows bottom-up into <paramref name="bgra"/> (grown when too small); its size.</summary>
    (int width, int height) ReadScreenRaw(ref byte[] bgra);

    /// <summary>Frees GPU resources (before the window closes).</summary>
    void Release();
}
