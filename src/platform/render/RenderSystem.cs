using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>
/// Draws each frame: the clear colour of the first camera, the backdrop (texture, then callbacks), then
/// every enabled camera in ascending depth with the enabled renderers it sees, then the 2D overlays.
/// Interface drawing follows in the same frame, after this system.
/// In a window, a frame whose 3D pass would draw exactly what the last one drew (a still view of a still
/// scene, see <see cref="FrameSignature"/>) shows the picture kept from then instead: a big painting
/// costs a copy of the screen, not thousands of blended quads, until something moves.
/// </summary>
internal sealed class RenderSystem : IEngineSystem
{
    private readonly List<DrawList> _lists = new();
    private readonly List<Camera> _cameras = new();
    private readonly FrameSignature _signature = new();
    private bool _kept;

    public void Render()
    {
        var backend = Graphics.Backend;
        _cameras.Clear();
        foreach (var c in Camera.All) if (c.IsActiveAndEnabled) _cameras.Add(c);
        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));

        if (!backend.IsWindowed)
        {
            DrawBackground(backend);
            Run(Graphics.Overlay, "overlay");
            return;
        }

        int instances = Collect();
        // Backdrop callbacks draw what no signature sees, so a frame with any is always drawn afresh.
        bool same = _signature.Update(_cameras, _lists, Graphics.BackdropTexture) && Graphics.Backdrop.Count == 0;
        if (!same) _kept = false;
        bool reused = same && _kept && backend.DrawKeptFrame();
        if (!reused)
        {
            DrawBackground(backend);
            int calls = 0;
            for (int i = 0; i < _cameras.Count; i++) calls += backend.DrawCamera(_cameras[i], _lists[i]);
            // The second identical frame in a row is kept; the ones after it are copies.
            if (same) _kept = backend.KeepFrame();
            Graphics.LastFrameStats = (calls, instances);
        }
        Graphics.LastFrameReused = reused;
        backend.End3D();
        Run(Graphics.Overlay, "overlay");
    }

    public void Shutdown()
    {
        Graphics.ResetScene();
        _signature.Reset();
        _kept = false;
    }

    private void DrawBackground(IRenderBackend backend)
    {
        if (_cameras.Count > 0 && _cameras[0].ClearsBackground) backend.Clear(_cameras[0].Background);
        if (Graphics.BackdropTexture is { } backdrop) backend.DrawBackdrop(backdrop);
        Run(Graphics.Backdrop, "backdrop");
    }

    // One list per camera, in drawing order; returns the draws gathered.
    private int Collect()
    {
        while (_lists.Count < _cameras.Count) _lists.Add(new DrawList());
        int instances = 0;
        var renderers = Renderer.AllEnabled;
        for (int c = 0; c < _cameras.Count; c++)
        {
            var camera = _cameras[c];
            var list = _lists[c];
            list.Clear();
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.VisibleTo(camera)) r.Collect(list, camera);
            }
            instances += list.Items.Count;
        }
        return instances;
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
