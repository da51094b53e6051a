using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>
/// A short message at the bottom of the screen that fades by itself: what a command did, or why it could
/// not. It never takes the pointer, and its text is shown literally (messages carry names the user typed).
/// </summary>
public sealed class Toast : Behaviour
{
    public const float ShowSeconds = 4f;

    public SceneObject? panel;
    public UIText? text;
    public UIImage? mark;

    [NotCloned] private Routine? _hide;

    /// <summary>The message on screen (or the last one shown).</summary>
    public string Message => text?.Text ?? "";
    public bool IsError { get; private set; }
    public bool IsShown => panel.Exists() && panel!.ActiveSelf;

    /// <summary>Builds a hidden toast on <paramref name="root"/> (a canvas); build it last, so it draws over the rest.</summary>
    public static Toast Create(Component root)
    {
        var node = UIFactory.Image(root, "Toast", Theme.Surface.WithAlpha(0.97f), new Vector2(940, 64), 16);
        node.Rect!.PlaceAt(new(0.5f, 0), new(0, 70), new(940, 64));
        node.RaycastTarget = false;
        node.OutlineWidth = 1.5f;
        node.OutlineColor = Theme.Track;
        var bar = UIFactory.Image(node, "Mark", Theme.Accent, new Vector2(8, 40), 4);
        bar.Rect!.PlaceAt(new(0, 0.5f), new(18, 0), new(8, 40));
        bar.RaycastTarget = false;
        var label = UIFactory.Text(node, "", Theme.FontBody - 2, TextAlign.MiddleLeft, Theme.Text, new Vector2(TextWidth, 56), "Message");
        label.Rect!.PlaceAt(new(0, 0.5f), new(40, 0), new(TextWidth, 56));
        label.RichText = false;
        // A reason is never cut off: a long message wraps and the toast grows to hold it.
        label.Wrap = true;
        node.SceneObject.SetActive(false);
        return root.SceneObject.AddComponent<Toast>(t =>
        {
            t.panel = node.SceneObject;
            t.text = label;
            t.mark = bar;
        });
    }

    /// <summary>Shows <paramref name="message"/> for a few seconds, replacing any message on screen.</summary>
    public void Show(string message, bool error = false)
    {
        IsError = error;
        if (text is not null)
        {
            text.Text = UserText.OneLine(message);
            Fit(text);
        }
        if (mark is not null) mark.Color = error ? Theme.Danger : Theme.Accent;
        panel?.SetActive(true);
        StopRoutine(_hide);
        _hide = StartRoutine(HideLater());
    }

    public const float TextWidth = 880, MinHeight = 64;

    // The toast as tall as its text, at least one line's height.
    private void Fit(UIText label)
    {
        float height = MathF.Max(MinHeight, label.PreferredSize(TextWidth).Y + 20);
        if (label.Rect is { } r) r.SizeDelta = new Vector2(TextWidth, height - 8);
        if (panel?.GetComponent<UIRect>() is { } p) p.SizeDelta = new Vector2(p.SizeDelta.X, height);
    }

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(ShowSeconds);
        _hide = null;
        panel?.SetActive(false);
    }

    /// <summary>Tells the user, on the scene's toast; without one the message goes to the log only.</summary>
    public static void Say(string message) => Post(message, error: false);

    /// <summary>Tells the user that something failed; the log gets the same line.</summary>
    public static void Error(string message) => Post(message, error: true);

    private static void Post(string message, bool error)
    {
        if (error) Log.Error($"Shown to the user: {message}");
        else Log.Info($"Shown to the user: {message}");
        var toast = Scenes.Active.FindFirst<Toast>();
        if (toast.Exists()) toast!.Show(message, error);
    }
}
