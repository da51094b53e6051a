using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Media;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>
/// The "Grabar" button of a drawing scene and its recording light: a press starts a video of what the view
/// shows (the scene without any control, read before the interface is drawn), a red dot with the running
/// time and the format shows while it runs, a second press stops it. The finished video goes to the gallery
/// album beside the photos, never over another file, and the share sheet offers it. Leaving the scene
/// stops and keeps the recording.
/// </summary>
public sealed class ScreenVideoControl : Behaviour
{
    public const string StartCaption = "Grabar", StopCaption = "Detener";
    public static readonly Vector2 ButtonSize = new(176, 52);

    public UIButton? button;
    /// <summary>The button's mark: a red dot to record, a square to stop.</summary>
    public UIImage? mark;
    public SceneObject? light;
    public UIText? lightText;

    [NotCloned] private ScreenRecorder? _recorder;
    [NotCloned] private bool _leaving;

    public bool IsRecording => _recorder is { IsRecording: true };

    /// <summary>The file the last finished recording was saved as, in this scene.</summary>
    public string? LastSaved { get; private set; }

    /// <summary>
    /// Builds the button in the bottom-right corner of <paramref name="root"/> (a canvas), <paramref name="offset"/>
    /// from it, with the light on its left; gives the canvas a toast for the messages when it has none. With
    /// <paramref name="under"/> (a panel of the same canvas that opens over that corner), the panel covers the
    /// button while it is open instead of the button covering the panel.
    /// </summary>
    public static ScreenVideoControl Create(Component root, Vector2 offset, SceneObject? under = null)
    {
        var node = UIFactory.Node(root, "ScreenVideo", ButtonSize);
        node.PlaceAt(new(1, 0), offset, ButtonSize);
        if (under is not null && under.Transform.Parent == node.Transform.Parent) node.Transform.SiblingIndex = under.Transform.SiblingIndex;
        var button = UIFactory.Button(node, StartCaption, null, ButtonSize, UIFactory.ButtonStyle.Normal, "RecordButton");
        var mark = UIFactory.Image(button, "Mark", Theme.Danger, new Vector2(18, 18), 9);
        mark.Rect!.PlaceAt(new(0, 0.5f), new(20, 0), new(18, 18));
        mark.RaycastTarget = false;
        button.Label!.Rect!.Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(14, 0), new(-44, 0));

        var light = UIFactory.Image(node, "RecordingLight", Theme.Panel.WithAlpha(0.9f), new Vector2(230, ButtonSize.Y), Theme.Radius);
        light.Rect!.PlaceAt(new(0, 0.5f), new(-242, 0), new(230, ButtonSize.Y));
        light.RaycastTarget = false;
        var dot = UIFactory.Image(light, "Dot", Theme.Danger, new Vector2(18, 18), 9);
        dot.Rect!.PlaceAt(new(0, 0.5f), new(16, 0), new(18, 18));
        dot.RaycastTarget = false;
        var text = UIFactory.Text(light, "", Theme.FontSmall - 2, TextAlign.MiddleLeft, Theme.Text, new Vector2(180, 40), "Time");
        text.Rect!.PlaceAt(new(0, 0.5f), new(44, 0), new(180, 40));
        text.RichText = false;
        text.Wrap = false;
        light.SceneObject.SetActive(false);

        if (!root.SceneObject.GetComponentInChildren<Toast>().Exists()) Toast.Create(root);
        var control = node.SceneObject.AddComponent<ScreenVideoControl>(c =>
        {
            c.button = button;
            c.mark = mark;
            c.light = light.SceneObject;
            c.lightText = text;
        });
        button.OnClick.Add(control.Toggle);
        return control;
    }

    /// <summary>Starts a recording, or stops the one running.</summary>
    public void Toggle()
    {
        if (IsRecording) _recorder!.Stop();
        else StartRecording();
    }

    private void StartRecording()
    {
        try
        {
            var folder = Gallery.AlbumFolder(ScreenVideoFiles.Album);
            _recorder = ScreenRecorder.Start(folder, ScreenVideoFiles.PartialStem, ScreenVideoFiles.Options());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Log.Error($"Recording not started: {e.Message}");
            Toast.Error(ScreenVideoFiles.StartProblem(e));
            return;
        }
        _recorder.Ended = Ended;
        ShowRecording(true);
        ShowTime();
    }

    protected override void OnUpdate()
    {
        if (IsRecording) ShowTime();
    }

    // Leaving the scene (or closing the window) keeps what was recorded.
    protected override void OnDisabled() => StopForLeaving();

    protected override void OnDestroyed() => StopForLeaving();

    private void StopForLeaving()
    {
        if (!IsRecording) return;
        _leaving = true;
        _recorder!.Stop();
    }

    private void ShowRecording(bool recording)
    {
        if (button?.Label is { } label) label.Text = recording ? StopCaption : StartCaption;
        if (mark is not null)
        {
            mark.Color = recording ? Theme.Text : Theme.Danger;
            mark.CornerRadius = recording ? 3 : 9;
        }
        light?.SetActive(recording);
    }

    private void ShowTime()
    {
        if (lightText is not null && _recorder is not null)
            lightText.Text = $"{ScreenVideoFiles.Clock(_recorder.Seconds)} · {_recorder.Format.Label}";
    }

    private void Ended(RecordingResult result)
    {
        ShowRecording(false);
        if (result.Frames == 0)
        {
            TryDelete(result.FilePath);
            Toast.Error("No se grabó ningún fotograma");
            return;
        }
        string saved;
        try { saved = Gallery.MoveIntoAlbum(result.FilePath, ScreenVideoFiles.Album, ScreenVideoFiles.Pattern(result.Format)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The video stays playable under its working name; say where.
            Log.Error($"Video not numbered into the gallery: {e.Message}");
            Toast.Error($"No se pudo numerar el vídeo en la galería; está en {result.FilePath}");
            return;
        }
        LastSaved = saved;
        var message = ScreenVideoFiles.Saved(result, Path.GetFileName(saved));
        // A recording that stopped by itself says why; one the user stopped is named by the share sheet.
        if (result.End is not RecordingEnd.Stopped) Toast.Error(message);
        else if (_leaving) Toast.Say(message);
        else Log.Info($"Shown to the user: {message}");
        if (!_leaving) ShareSheet.ShareFile(saved, ScreenVideoFiles.Mime(result.Format), message, ScreenVideoFiles.ShareTitle);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not remove '{path}': {e.Message}"); }
    }
}
