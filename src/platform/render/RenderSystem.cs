using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>
/// Draws each frame: first the cameras that draw into a texture (read back for the CPU, a drawing late
/// where the GPU allows, so the frame never waits for it; a paused one, or one whose picture would be the same
/// as the one it drew last, only hands over its last), then on the
/// screen the clear colour of the first camera, the backdrop (texture, then callbacks), then every enabled
/// camera in ascending depth with the enabled renderers it sees, then the 2D overlays.
/// Interface drawing follows in the same frame, after this system.
/// </summary>
internal sealed class RenderSystem : IEngineSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _textureCameras = new();

    public void Render()
    {
        var backend = Graphics.Backend;
        _cameras.Clear();
        _textureCameras.Clear();
        foreach (var c in Camera.All)
            if (c.IsActiveAndEnabled) (c.TargetTexture is null ? _cameras : _textureCameras).Add(c);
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

        if (_cameras.Count > 0 && _cameras[0].ClearsBackground) backend.Clear(_cameras[0].Background);
        if (Graphics.BackdropTexture is { } backdrop) backend.DrawBackdrop(backdrop);
        Run(Graphics.Backdrop, "backdrop");

        if (backend.IsWindowed)
        {
            int calls = 0, instances = 0;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var camera = _cameras[i];
                var list = Collect(camera);
                bool keeps = i == 0 && camera.KeepsPicture && camera.ClearsBackground
                    && Graphics.BackdropTexture is null && Graphics.Backdrop.Count == 0;
                calls += keeps ? backend.DrawCameraKeepingPicture(camera, list) : backend.DrawCamera(camera, list);
                if (!keeps) camera.ShowedKeptPicture = false;
                instances += list.Items.Count;
            }
            backend.End3D();
            Graphics.LastFrameStats = (calls, instances);
        }
        Run(Graphics.Overlay, "overlay");
        Run(Graphics.SceneDrawn, "scene read");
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
