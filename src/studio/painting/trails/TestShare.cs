/*
 * Opens the share sheet for a given image file or a fixed text. For a screenshot, a routine first
 * captures the screen, writes it as a PNG to persistent storage and then passes that path to
 * shareScreenshot.
 */
using Studio.Platform.Core;
using Studio.Platform.Media;
using Studio.Platform.Render;

namespace Studio.Painting;

/// <summary>Hands photos and texts of the trail scene to the share sheet, and shares a plain screenshot.</summary>
public sealed class TestShare : Behaviour
{
    public const string Message = "Share Message";
    public const string TextTitle = "Compartir";

    public void SharePhoto(string filePath) => ShareSheet.ShareFile(filePath, PhotoFiles.ImageMime, "", PhotoFiles.ShareTitle);

    public void shareScreenshot(string filePath) => ShareSheet.ShareFile(filePath, PhotoFiles.ImageMime, "", PhotoFiles.ScreenshotShareTitle);

    public void takeScreenShotAndShare() => StartRoutine(takeScreenshotAndSave());

    public void ShareText() => ShareSheet.ShareText(Message, TextTitle);

    private IEnumerator<Wait> takeScreenshotAndSave()
    {
        // Capturing waits until the frame has been drawn, so the picture is complete.
        yield return Wait.EndOfFrame;
        var picture = ScreenCapture.Capture(TextureFormat.RGBA32);
        string file = DataFolders.Persistent + "/" + PhotoFiles.Screenshot;
        // Null means the file was written; anything else is the failure shown as a notice, and
        // nothing is shared.
        var failure = PhotoFiles.TryWrite(file, Png.Encode(picture));
        if (failure is null) shareScreenshot(file);
        else PlayerCanvasP.canvas?.notice?.Show(failure);
    }
}
