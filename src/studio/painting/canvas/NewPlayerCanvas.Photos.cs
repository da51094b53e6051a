using Studio.Platform.Core;
using Studio.Platform.Media;
using Studio.Platform.UI;

namespace Studio.Painting;

// The photo commands of the point-brush canvas: the controls leave the picture, the screen is kept as a
// PNG file, then the file goes to the gallery or the share sheet and the controls come back.
public sealed partial class NewPlayerCanvas
{
    public const float PhotoStepSeconds = 0.5f;

    public void TakeAndSavePhoto()
    {
        HideControls();
        StartRoutine(TakingAndSavingPhoto());
    }

    public void TakeSaveAndSharePhoto()
    {
        HideControls();
        StartRoutine(TakingSavingSharingPhoto());
    }

    /// <summary>Opens the share sheet for the photo file.</summary>
    public void ShareScreenshot(string filePath) => ShareSheet.ShareFile(filePath, PhotoFiles.ImageMime, "", PhotoFiles.ShareTitle);

    private IEnumerator<Wait> TakingAndSavingPhoto() => TakingPhoto(path + PhotoFiles.PointBrushPhoto, share: false);

    private IEnumerator<Wait> TakingSavingSharingPhoto() => TakingPhoto(DataFolders.Persistent + "/" + PhotoFiles.SharedPhoto, share: true);

    // Both photo commands: the screen is captured while the controls are hidden, kept as a PNG at file under
    // the saving panel, then put in the gallery (a photo) or offered to the share sheet once the controls are
    // back (a shared photo). A failure at any step is shown instead.
    private IEnumerator<Wait> TakingPhoto(string file, bool share)
    {
        if (savePanel is not null) SetPanelMessage(savePanel, "Guardando...");
        // The picture holds the painting alone: no card or notice of any canvas is drawn in its frame.
        UI.HideThisFrame();
        yield return Wait.EndOfFrame;
        var picture = ScreenCapture.Capture();
        yield return Wait.Seconds(PhotoStepSeconds);
        var bytes = PhotoFiles.Encode(picture);
        savePanel?.SetActive(true);
        yield return Wait.Seconds(PhotoStepSeconds);
        var failure = PhotoFiles.TryWrite(file, bytes);
        if (failure is null && !share) Log.Info("Photo saved to " + file);
        yield return Wait.EndOfFrame;
        if (!share) failure ??= PhotoFiles.TrySaveToGallery(file);
        ShowControls();
        savePanel?.SetActive(false);
        if (failure is not null) notice?.Show(failure);
        else if (share) ShareScreenshot(file);
    }

    private void HideControls()
    {
        toolBar?.SetActive(false);
        backButton?.SetActive(false);
    }

    private void ShowControls()
    {
        toolBar?.SetActive(true);
        backButton?.SetActive(true);
    }
}
