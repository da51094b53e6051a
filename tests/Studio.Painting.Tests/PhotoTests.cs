/*
 * Checks how photos are taken in the point and trail scenes, from the call that starts a save to
 * the state left after it. Each test builds its own headless scene through PaintingFixture, starts
 * the save on the canvas or on ThreeDPaint, then advances the frame clock, because the controls
 * come back only on later frames. It then reads the controls, the notice and the files under the
 * runner's data folder, where the fixture also puts the gallery. The failure tests spoil the
 * destination before the save starts. Canvas and game state are reached through static members, so
 * the fixture must be created first.
 */
using Studio.Painting;
using Studio.Platform.Core;
using Studio.Platform.Media;

namespace Studio.Painting.Tests;

/// <summary>Photos of both painting scenes: the controls leave the picture, files and the gallery, and failures.</summary>
public class PhotoTests
{
    [Fact]
    public void EachSaveAddsOneNumberedPictureToTheGalleryAndKeepsTheLastInTheAppFolder()
    {
        using var f = PaintingFixture.PointPaint();
        var canvas = NewPlayerCanvas.newCanvas!;
        canvas.TakeAndSavePhoto();
        // The controls are already hidden when the call returns, before a single frame has run.
        Assert.False(canvas.toolBar!.ActiveSelf);
        Assert.False(canvas.backButton!.ActiveSelf);
        // The two advances of 0.6 s fall on either side of the change: the panel is up at 0.6 s
        // and gone by 1.2 s. A change to the save's timing has to keep both true or move these
        // numbers.
        f.Runner.Advance(0.6f);
        Assert.True(canvas.savePanel!.ActiveSelf);
        Assert.Equal("Guardando...", canvas.savePanel.GetComponentInChildren<Studio.Platform.UI.UIText>()!.Text);
        f.Runner.Advance(0.6f);
        Assert.True(canvas.toolBar.ActiveSelf && canvas.backButton.ActiveSelf);
        Assert.False(canvas.savePanel.ActiveSelf);

        canvas.TakeAndSavePhoto();
        f.Runner.Advance(1.3f);
        var album = Path.Combine(f.PicturesDir, "Zentova");
        // The names are sorted because a folder listing has no promised order. Comparing the whole
        // list also rules out a third file.
        Assert.Equal(["Zentova-Imagen 1.png", "Zentova-Imagen 2.png"], Directory.GetFiles(album).Select(Path.GetFileName).Order());
        var saved = Path.Combine(f.Runner.DataDir, "photos", "dravel-savedphoto.png");
        Assert.Equal(File.ReadAllBytes(saved), File.ReadAllBytes(Path.Combine(album, "Zentova-Imagen 2.png")));
        // Decoding the file shows that it is a complete PNG, and pins the picture's width at 1280
        // pixels.
        Assert.Equal(1280, Png.Decode(File.ReadAllBytes(saved)).Width);
    }

    [Fact]
    public void SharingOpensTheSheetWithThePhotoAfterTheControlsAreBack()
    {
        using var f = PaintingFixture.PointPaint();
        NewPlayerCanvas.newCanvas!.TakeSaveAndSharePhoto();
        f.Runner.Advance(1.3f);
        var shared = ShareSheet.LastShared!;
        Assert.Equal("Compartir Foto", shared.Title);
        Assert.Equal("image/*", shared.MimeType);
        Assert.Equal(Path.Combine(f.Runner.DataDir, "SharedPhoto.png"), shared.FilePath);
        Assert.True(File.Exists(shared.FilePath));
        Assert.NotNull(ShareSheet.Current);
        Assert.True(NewPlayerCanvas.newCanvas.toolBar!.ActiveSelf);
    }

    [Fact]
    public void APhotoThatCannotBeWrittenSaysSoAndBringsTheControlsBack()
    {
        using var f = PaintingFixture.PointPaint();
        var canvas = NewPlayerCanvas.newCanvas!;
        // The photo folder is gone and a file stands in its place.
        Directory.Delete(canvas.path);
        // The trailing separator is cut off because a file path cannot end in one. The delete
        // before it is not recursive, so it works only while the folder is still empty.
        File.WriteAllText(canvas.path.TrimEnd('/'), "not a folder");
        canvas.TakeAndSavePhoto();
        f.Runner.Advance(1.3f);
        // Only the start is compared, since the notice goes on with the reason for the failure.
        Assert.StartsWith(PhotoFiles.SaveFailed, canvas.notice!.Shown);
        Assert.True(canvas.toolBar!.ActiveSelf && canvas.backButton!.ActiveSelf);
        Assert.False(canvas.savePanel!.ActiveSelf);
        // The album may be missing or empty. The folder test comes first because listing a missing
        // folder throws.
        Assert.False(Directory.Exists(Path.Combine(f.PicturesDir, "Zentova")) && Directory.EnumerateFiles(Path.Combine(f.PicturesDir, "Zentova")).Any());
    }

    [Fact]
    public void APhotoFolderThatIsALinkIsRefusedAndWhatItPointsToIsLeftAlone()
    {
        using var f = PaintingFixture.PointPaint();
        var canvas = NewPlayerCanvas.newCanvas!;
        // The target lies outside the runner's data folder, and the GUID keeps runs from sharing
        // it, which is why the test deletes it itself.
        var elsewhere = Path.Combine(f.Runner.DataDir, "..", "elsewhere-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(elsewhere);
        try
        {
            Directory.Delete(canvas.path);
            Directory.CreateSymbolicLink(canvas.path.TrimEnd('/'), elsewhere);
            canvas.TakeAndSavePhoto();
            f.Runner.Advance(1.3f);
            Assert.Equal(PhotoFiles.SaveFailed + ": «photos» es un enlace y no se sigue", canvas.notice!.Shown);
            Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
        }
        finally { Directory.Delete(elsewhere, recursive: true); }
    }

    [Fact]
    public void TheTrailScenePaintsNothingWhileAPhotoIsSavedAndPlaysAgainAfter()
    {
        using var f = PaintingFixture.TrailPaint();
        var paint = Scenes.Active.FindFirst<ThreeDPaint>()!;
        paint.SaveCurrentPhoto();
        Assert.False(paint.toolPanel!.ActiveSelf || paint.photoButton!.ActiveSelf || paint.backButton!.ActiveSelf || paint.shareButton!.ActiveSelf);
        f.Runner.Step();
        Assert.NotEqual(GameState.Playing, GameManager.s_Instance!.state);
        // A press, ten moves and a release take 12 frames, or 0.24 s, so the stroke falls within
        // the save that is still running.
        f.Stroke(PaintingFixture.Table(-3, 0), PaintingFixture.Table(3, 0), 10);
        Assert.Equal(0, paint.container!.Transform.ChildCount);
        paint.SaveCurrentPhoto(); // refused while one is running
        f.Runner.Advance(1.2f);
        Assert.Equal(GameState.Playing, GameManager.s_Instance.state);
        Assert.True(paint.toolPanel.ActiveSelf && paint.photoButton!.ActiveSelf);
        Assert.True(File.Exists(Path.Combine(f.Runner.DataDir, "morvish-savedphoto.png")));
        Assert.False(Directory.Exists(Path.Combine(f.PicturesDir, "Zentova")), "trail photos stay in the app's storage");
    }

    [Fact]
    public void ATrailPhotoThatCannotBeWrittenReturnsThePaintingToPlaying()
    {
        using var f = PaintingFixture.TrailPaint();
        var paint = Scenes.Active.FindFirst<ThreeDPaint>()!;
        // A folder of that name makes the file write fail while the data folder around it stays
        // writable.
        Directory.CreateDirectory(Path.Combine(f.Runner.DataDir, "morvish-savedphoto.png")); // a folder where the file goes
        paint.SharePhoto();
        f.Runner.Advance(1.3f);
        Assert.Equal(GameState.Playing, GameManager.s_Instance!.state);
        Assert.True(paint.toolPanel!.ActiveSelf && paint.shareButton!.ActiveSelf);
        Assert.StartsWith(PhotoFiles.SaveFailed, PlayerCanvasP.canvas!.notice!.Shown);
        Assert.False(PlayerCanvasP.canvas.savingPanel!.ActiveSelf);
    }
}
