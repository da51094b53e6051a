namespace Studio.Platform.Render;

/// <summary>
/// The interface drawn over the 3D at the end of the screen's drawing. It is recorded before anything is
/// drawn, so a frame where neither it nor the 3D changed can show the whole screen kept from before.
/// </summary>
internal interface IScreenInterface
{
    /// <summary>Lays out and records this frame's interface; true when it is the same as the frame before's.</summary>
    bool Record();

    /// <summary>Draws what <see cref="Record"/> recorded, over what is on the screen.</summary>
    void Draw();
}
