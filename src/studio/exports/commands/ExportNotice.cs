using Studio.Painting;
using Studio.Platform.Core;
using Studio.Shell;

namespace Studio.Exports;

/// <summary>
/// Tells the person how an export or import went, where the scene shows such lines: the toast of the cube
/// scenes, the status line of the line and stroke scenes, the notice card of the painting scenes. The log
/// gets the same line.
/// </summary>
public static class ExportNotice
{
    private const string ErrorColor = "#FF6B6B";

    public static void Say(string message, bool error = false)
    {
        if (Scenes.Active.FindFirst<Toast>() is not null)
        {
            if (error) Toast.Error(message); else Toast.Say(message);
            return;
        }
        if (error) Log.Error($"Shown to the user: {message}"); else Log.Info($"Shown to the user: {message}");
        if (PlayerCanvas.canvas.Exists())
        {
            // The status line reads rich text: what came from outside is shown as it is.
            string shown = message.Replace('<', '‹').Replace('>', '›');
            if (error) shown = $"<color={ErrorColor}>{shown}</color>";
            PlayerCanvas.canvas!.SetLog(shown);
            PlayerCanvas.canvas.SetLogText(shown);
        }
        else Scenes.Active.FindFirst<Notice>()?.Show(message);
    }
}
