using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>
/// Everything the screen's 3D part depends on, taken once a frame, in the layers it is drawn in: first what
/// lies under the cameras (the clear, the backdrop texture and its version), then each screen camera's
/// <see cref="PictureKey"/> in drawing order. Layers that equal the frame before's, from the bottom up to
/// the first that changed, draw the same picture as then.
/// </summary>
internal sealed class SceneKey
{
    private readonly record struct Under(bool Clears, Color Clear, Texture2D? Backdrop, int BackdropVersion, int Cameras);

    private readonly List<PictureKey> _cameras = new();
    private Under _under;
    private bool _known;

    /// <summary>
    /// Takes this frame's key; how many layers from the bottom equal the frame before's (0: even what lies
    /// under the cameras changed; the camera count + 1: all of them).
    /// </summary>
    public int Advance(IReadOnlyList<Camera> cameras, Texture2D? backdrop, int width, int height)
    {
        bool clears = cameras.Count > 0 && cameras[0].ClearsBackground;
        var under = new Under(clears, clears ? cameras[0].Background : default, backdrop, backdrop?.Version ?? 0, cameras.Count);
        bool same = _known && under == _under;
        int still = same ? 1 : 0;
        _under = under;
        _known = true;
        while (_cameras.Count < cameras.Count) _cameras.Add(new PictureKey());
        // Every camera's key is taken, even above one that differs, so each is current for the next frame.
        for (int i = 0; i < cameras.Count; i++)
        {
            same &= _cameras[i].Advance(cameras[i], cameras[i].Draws, width, height);
            if (same) still++;
        }
        return still;
    }

    /// <summary>Forgets the key, so the next one differs.</summary>
    public void Reset()
    {
        _known = false;
        foreach (var key in _cameras) key.Reset();
    }
}
