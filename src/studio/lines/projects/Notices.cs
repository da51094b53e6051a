using Studio.Platform.Core;
using Studio.Shell;
using Studio.Storage;

namespace Studio.Lines;

/// <summary>
/// What the line scene tells the person: a short line in the canvas's status text and its log, red for a
/// failure. Failures are also written to the engine log.
/// </summary>
internal static class Notices
{
    private const string ErrorColor = "#FF6B6B";

    public static void Show(string text, bool error = true)
    {
        var canvas = PlayerCanvas.canvas.Exists() ? PlayerCanvas.canvas : null;
        if (canvas is null) return;
        string shown = error ? $"<color={ErrorColor}>{text}</color>" : text;
        canvas.SetLog(shown);
        canvas.SetLogText(shown);
    }

    /// <summary>A passing state (a write or an import under way): the status line only, not the log.</summary>
    public static void Progress(string text)
    {
        var canvas = PlayerCanvas.canvas.Exists() ? PlayerCanvas.canvas : null;
        canvas?.SetLogText(text);
    }

    /// <summary>
    /// Runs one step of a command; a failure is logged with <paramref name="english"/> and shown with
    /// <paramref name="spanish"/> ("No se pudo ..."). False when the step failed.
    /// </summary>
    public static bool Guard(string english, string spanish, Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Could not {english}: {e.Message}");
            // The exception's own text is English and technical: the screen says what happened in Spanish.
            Show($"No se pudo {spanish}: {StorageFailure.Describe(e)}");
            return false;
        }
    }

    /// <summary>Text from outside (names, messages) shown as it is, never read as markup.</summary>
    public static string Literal(string text) => text.Replace('<', '‹').Replace('>', '›');
}
