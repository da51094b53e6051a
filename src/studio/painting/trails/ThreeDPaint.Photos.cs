using Studio.Platform.Core;
using Studio.Platform.Media;
using Studio.Platform.UI;

namespace Studio.Painting;

// The photo commands of the trail scene: painting stops, the controls leave the picture, the screen is
// kept as a PNG file in the app's storage (and shared, for the share button), then everything comes back.
public sealed partial class ThreeDPaint
{
    public const float PhotoStepSeconds = 0.5f;

    public void SaveCurrentPhoto()
    {
        if (!GameManager.IsPlaying) return;
        HideControls();
        StartRoutine(SavingCurrentPhoto(share: false));
    }

    public void SharePhoto()
    {
        if (!GameManager.IsPlaying) return;
        HideControls();
        StartRoutine(SavingCurrentPhoto(share: true));
    }

    // Saving and sharing differ only in the end: the share sheet opens after the controls are back.
    private IEnumerator<Wait> SavingCurrentPhoto(bool share)
    {
        SetState(GameState.Saving);
        // A stroke in progress ends here: nothing is painted until the photo is done.
        if (currentTrail.Exists()) AddLastPoint(currentTrail!.Transform.Position);
        currentTrail = null;
        // The picture holds the painting alone: no card or notice of any canvas is drawn in its frame.
        UI.HideThisFrame();
        yield return Wait.EndOfFrame;
        var picture = ScreenCapture.Capture();
        PlayerCanvasP.canvas?.ShowSavingPanel();
        yield return Wait.Seconds(PhotoStepSeconds);
        var bytes = PhotoFiles.Encode(picture);
        yield return Wait.Seconds(PhotoStepSeconds);
        string file = Path.Combine(DataFolders.Persistent, PhotoFiles.TrailPhoto);
        var failure = PhotoFiles.TryWrite(file, bytes);
        if (failure is null) Log.Info("Photo saved to " + file);
        yield return Wait.EndOfFrame;
        PlayerCanvasP.canvas?.HideSavingPanel();
        ShowControls();
        SetState(GameState.Playing);
        if (failure is not null) PlayerCanvasP.canvas?.notice?.Show(failure);
        else if (share) GetComponent<TestShare>()?.SharePhoto(file);
    }

    private static void SetState(GameState state)
    {
        if (GameManager.s_Instance is { } manager) manager.state = state;
    }

    private void HideControls()
    {
        foreach (var o in new[] { toolPanel, photoButton, backButton, shareButton }) o?.SetActive(false);
    }

    private void ShowControls()
    {
        foreach (var o in new[] { toolPanel, photoButton, backButton, shareButton }) o?.SetActive(true);
    }
}
