using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>
/// Everything the screen's 3D part depends on, taken once a frame: the clear under it, the backdrop texture
/// and its version, and each screen camera's <see cref="PictureKey"/> in drawing order. Two equal keys draw
/// the same 3D picture.
/// </summary>
internal sealed class SceneKey
{
    private readonly record struct Under(bool Clears, Color Clear, Texture2D? Backdrop, int BackdropVersion, int Cameras);

    private readonly List<PictureKey> _cameras = new();
    private Under _under;
    private bool _known;

    /// <summary>Takes this frame's key; true when it equals the one taken before.</summary>
    public bool Advance(IReadOnlyList<Camera> cameras, IReadOnlyList<DrawList> lists, Texture2D? backdrop, int width, int height)
    {
        bool clears = cameras.Count > 0 && cameras[0].ClearsBackground;
        var under = new Under(clears, clears ? cameras[0].Background : default, backdrop, backdrop?.Version ?? 0, cameras.Count);
        bool same = _known && under == _under;
        _under = under;
        _known = true;
        while (_cameras.Count < cameras.Count) _cameras.Add(new PictureKey());
        // Every camera's key is taken, even after one differs, so each is current for the next frame.
        for (int i = 0; i < cameras.Count; i++)
            same &= _cameras[i].Advance(cameras[i], lists[i], width, height);
        return same;
    }

    /// <summary>Forgets the key, so the next one differs.</summary>
    public void Reset()
    {
        _known = false;
        foreach (var key in _cameras) key.Reset();
    }
}
