using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>
/// Draws each frame: first the cameras that draw into a texture (read back for the CPU, a drawing late
/// where the GPU allows, so the frame never waits for it; a paused one, or one whose picture would be the same
/// as the one it drew last, only hands over its last), then on the
/// screen the clear colour of the first camera (or the window's background), the backdrop (texture, then callbacks), then every enabled
/// camera in ascending depth with the enabled renderers it sees, then the 2D overlays, the scene's readers,
/// and the interface on top.
/// While nothing changes the screen is not drawn again. Where no backdrop callback draws under the cameras,
/// the screen after each camera is copied on the second frame it stays the same, and shown from that copy
/// while it does (the cameras above the first that changed are drawn over it); the whole screen likewise
/// when the interface's recorded drawing is also unchanged and no overlay draws: one quad for the frame.
/// A screen that changes every frame never pays for a copy.
/// </summary>
internal sealed class RenderSystem : IEngineSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _textureCameras = new();
    private readonly SceneKey _sceneKey = new();
    private Keeping[] _keeping = [];
    private IRenderBackend? _keptBy;

    public void Render()
    {
        var backend = Graphics.Backend;
        _cameras.Clear();
        _textureCameras.Clear();
        var all = Camera.All;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is { IsActiveAndEnabled: true } c) (c.TargetTexture is null ? _cameras : _textureCameras).Add(c);
        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));

        if (backend.IsWindowed)
            foreach (var camera in _textureCameras)
            {
                var target = camera.TargetTexture!;
                if (camera.TargetPaused)
                {
                    camera.TargetUnchanged = false;
                    backend.CollectInto(camera, target);
                    continue;
                }
                var list = Collect(camera);
                // The same picture as the one drawn last is not drawn again: that one is handed over (if it is
                // still on its way back) and stands.
                camera.TargetUnchanged = (camera.TargetKey ??= new PictureKey()).Advance(camera, list, target.Width, target.Height);
                if (camera.TargetUnchanged) backend.CollectInto(camera, target);
                else backend.DrawCameraInto(camera, list, target);
            }

        if (backend.IsWindowed)
            foreach (var camera in _cameras) Collect(camera);

        // What may be kept: the 3D where nothing opaque to us draws under it, up to the first camera that
        // changed; the whole screen where nothing draws between the 3D and the interface either.
        if (_keptBy != backend) (_keptBy, _keeping) = (backend, []);
        int cameras = _cameras.Count;
        if (_keeping.Length < cameras + 1) Array.Resize(ref _keeping, cameras + 1);
        bool keeps = backend.IsWindowed && Graphics.KeepsScreen && backend.CanKeepScreen && Graphics.Backdrop.Count == 0 && AllKeep();
        int still = keeps ? _sceneKey.Advance(_cameras, Graphics.BackdropTexture, Screen.Width, Screen.Height) : 0;
        if (!keeps) _sceneKey.Reset();
        bool interfaceStill = Graphics.Interface?.Record() ?? true;
        _keeping[WholeScreen].Advance(still == cameras + 1 && interfaceStill && Graphics.Overlay.Count == 0);
        for (int k = 1; k <= cameras; k++) _keeping[k].Advance(still >= k + 1);

        bool showsWhole = _keeping[WholeScreen].Shows && Graphics.SceneDrawn.Count == 0 && backend.ShowKeptScreen(WholeScreen);
        if (!showsWhole)
        {
            DrawScene(backend);
            Run(Graphics.Overlay, "overlay");
            Run(Graphics.SceneDrawn, "scene read");
            // The scene's readers saw the 3D alone; the whole screen may still come from its copy.
            showsWhole = _keeping[WholeScreen].Shows && backend.ShowKeptScreen(WholeScreen);
        }
        else
        {
            foreach (var camera in _cameras) camera.ShowedKeptPicture = true;
            Graphics.LastFrameStats = (1, 0);
        }
        Graphics.ShowedKeptScreen = showsWhole;
        if (showsWhole) return;
        Graphics.Interface?.Draw();
        Keep(backend, WholeScreen);
    }

    // Copy 0 is the whole screen; copy k the 3D up to and including the k-th screen camera.
    private const int WholeScreen = 0;

    private void DrawScene(IRenderBackend backend)
    {
        int cameras = _cameras.Count, shown = 0;
        for (int k = cameras; k >= 1 && shown == 0; k--)
            if (_keeping[k].Shows && backend.ShowKeptScreen(k)) shown = k;
        for (int i = 0; i < cameras; i++) _cameras[i].ShowedKeptPicture = i < shown;
        if (shown == 0)
        {
            // The renderer clears the window, not its host: a frame shown from a kept copy covers it whole.
            if (cameras > 0 && _cameras[0].ClearsBackground) backend.Clear(_cameras[0].Background);
            else if (backend.IsWindowed) backend.Clear(Graphics.WindowBackground);
            if (Graphics.BackdropTexture is { } backdrop) backend.DrawBackdrop(backdrop);
            Run(Graphics.Backdrop, "backdrop");
        }
        if (!backend.IsWindowed) return;
        int calls = shown > 0 ? 1 : 0, instances = 0;
        for (int i = shown; i < cameras; i++)
        {
            calls += backend.DrawCamera(_cameras[i], _cameras[i].Draws);
            instances += _cameras[i].Draws.Items.Count;
            Keep(backend, i + 1);
        }
        if (shown < cameras) backend.End3D();
        Graphics.LastFrameStats = (calls, instances);
    }

    private void Keep(IRenderBackend backend, int copy)
    {
        if (!_keeping[copy].KeepsNow) return;
        backend.KeepScreen(copy);
        _keeping[copy].Held = true;
    }

    private bool AllKeep()
    {
        foreach (var camera in _cameras) if (!camera.KeepsPicture) return false;
        return true;
    }

    /// <summary>
    /// One kept copy's state: still (what it shows equals the frame before's) and held (a copy of it was
    /// taken since it last changed). Shown while both. The copy is taken on the first still frame, unless
    /// the copies before were thrown away unshown (a camera that settles for a frame between moves): then
    /// each such waste makes the next wait one still frame longer, and a copy shown again makes it prompt.
    /// </summary>
    private struct Keeping
    {
        private const int LongestWait = 8;
        private bool _still, _shown;
        private int _stillFrames, _wait;
        public bool Held;

        public void Advance(bool still)
        {
            _still = still;
            if (still)
            {
                _stillFrames++;
                if (Held) _shown = true;
                return;
            }
            if (Held) _wait = _shown ? 0 : Math.Min(_wait + 1, LongestWait);
            (_stillFrames, Held, _shown) = (0, false, false);
        }

        public readonly bool Shows => _still && Held;
        public readonly bool KeepsNow => _still && !Held && _stillFrames > _wait;
    }

    private static DrawList Collect(Camera camera)
    {
        var list = camera.Draws;
        list.Refresh(camera);
        return list;
    }

    public void Shutdown()
    {
        Graphics.ResetScene();
    }

    private static void Run(Listeners listeners, string what)
    {
        try { listeners.Invoke(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A failing drawing callback loses its picture for the frame, not the frame.
            Log.Error($"Render {what} failed: {e.Message}");
        }
    }
}
