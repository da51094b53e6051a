using Studio.Platform.Core;
using Studio.Platform.Media;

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

    private IEnumerator<Wait> TakingAndSavingPhoto()
    {
        if (savePanel is not null) SetPanelMessage(savePanel, "Guardando...");
        yield return Wait.EndOfFrame;
        var picture = ScreenCapture.Capture();
        yield return Wait.Seconds(PhotoStepSeconds);
        var bytes = PhotoFiles.Encode(picture);
        savePanel?.SetActive(true);
        yield return Wait.Seconds(PhotoStepSeconds);
        string file = path + PhotoFiles.PointBrushPhoto;
        var failure = PhotoFiles.TryWrite(file, bytes);
        if (failure is null) Log.Info("Photo saved to " + file);
        yield return Wait.EndOfFrame;
        failure ??= PhotoFiles.TrySaveToGallery(file);
        ShowControls();
        savePanel?.SetActive(false);
        if (failure is not null) notice?.Show(failure);
    }

    private IEnumerator<Wait> TakingSavingSharingPhoto()
    {
        if (savePanel is not null) SetPanelMessage(savePanel, "Guardando...");
        yield return Wait.EndOfFrame;
        var picture = ScreenCapture.Capture();
        yield return Wait.Seconds(PhotoStepSeconds);
        var bytes = PhotoFiles.Encode(picture);
        savePanel?.SetActive(true);
        yield return Wait.Seconds(PhotoStepSeconds);
        string file = DataFolders.Persistent + "/" + PhotoFiles.SharedPhoto;
        var failure = PhotoFiles.TryWrite(file, bytes);
        yield return Wait.EndOfFrame;
        ShowControls();
        savePanel?.SetActive(false);
        if (failure is not null) notice?.Show(failure);
        else ShareScreenshot(file);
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
