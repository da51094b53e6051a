/*
 * Saves files into album folders under each runner's own data directory and checks the number a
 * new file gets, that older files keep their contents, and that unfit names and links are refused.
 * The share tests open a sheet, read its labels from the scene, and check what reaches the
 * clipboard and the folder opener. Gallery.PicturesFolderOverride and ShareSheet.FolderOpener are
 * static, so the tests that set them put them back in a finally block, or a failed test would leak
 * its folder or callback into the next.
 */
using Studio.Platform.Core;
using Studio.Platform.Media;
using Studio.Platform.UI;

namespace Studio.Platform.Tests.Media;

/// <summary>The desktop gallery (numbered pictures in album folders) and the in-app share sheet.</summary>
public class GalleryAndShareTests
{
    /// <summary>
    /// The number takes the place of {0}; a pattern without it is refused, as a later test shows.
    /// </summary>
    private const string Pattern = "Zentova-Imagen {0}.png";

    [Fact]
    public void PicturesAreNumberedAfterTheHighestAndNeverOverwritten()
    {
        using var runner = new HeadlessRunner();
        Gallery.PicturesFolderOverride = Path.Combine(runner.DataDir, "Pictures");
        try
        {
            var album = Path.Combine(Gallery.PicturesFolderOverride, "Zentova");
            Directory.CreateDirectory(album);
            // 7 is the highest number that fits the pattern: "x" is not a number and "Other 40"
            // has another prefix, so the next picture is 8 and not 41.
            File.WriteAllText(Path.Combine(album, "Zentova-Imagen 7.png"), "seven");
            File.WriteAllText(Path.Combine(album, "Zentova-Imagen x.png"), "not numbered");
            File.WriteAllText(Path.Combine(album, "Other 40.png"), "another pattern");
            var source = Path.Combine(runner.DataDir, "photo.png");
            File.WriteAllText(source, "photo");

            Assert.Equal(Path.Combine(album, "Zentova-Imagen 8.png"), Gallery.SaveImageToGallery(source, "Zentova", Pattern));
            // The 8 just written now counts as taken, so saving the same source again makes a
            // second file instead of replacing the first.
            Assert.Equal(Path.Combine(album, "Zentova-Imagen 9.png"), Gallery.SaveImageToGallery(source, "Zentova", Pattern));
            Assert.Equal("seven", File.ReadAllText(Path.Combine(album, "Zentova-Imagen 7.png")));
            Assert.Equal("photo", File.ReadAllText(Path.Combine(album, "Zentova-Imagen 9.png")));
        }
        finally { Gallery.PicturesFolderOverride = null; }
    }

    [Fact]
    public void FinishedFilesMoveIntoTheAlbumsNextNumberWithoutReplacingAny()
    {
        using var runner = new HeadlessRunner();
        Gallery.PicturesFolderOverride = Path.Combine(runner.DataDir, "Pictures");
        try
        {
            var folder = Gallery.AlbumFolder("Zentova");
            File.WriteAllText(Path.Combine(folder, "Zentova-Video 2.mp4"), "two");
            // The unfinished file lies in the album itself, but its name doesn't fit the pattern,
            // so only "Zentova-Video 2" counts and the next number is 3.
            var partial = Path.Combine(folder, ".partial.mp4");
            File.WriteAllText(partial, "new video");

            var saved = Gallery.MoveIntoAlbum(partial, "Zentova", "Zentova-Video {0}.mp4");
            Assert.Equal(Path.Combine(folder, "Zentova-Video 3.mp4"), saved);
            Assert.Equal("new video", File.ReadAllText(saved));
            Assert.Equal("two", File.ReadAllText(Path.Combine(folder, "Zentova-Video 2.mp4")));
            // The file is moved, not copied. With the partial gone, the same call again has no
            // source and must throw instead of returning a path.
            Assert.False(File.Exists(partial));
            Assert.Throws<FileNotFoundException>(() => Gallery.MoveIntoAlbum(partial, "Zentova", "Zentova-Video {0}.mp4"));
        }
        finally { Gallery.PicturesFolderOverride = null; }
    }

    /// <summary>
    /// The second row starts at 2^32, which no 32-bit counter can hold. The third holds the largest
    /// 64-bit signed number, where adding one would overflow; with 1 and 2 also taken, the search
    /// from the bottom gives 3. The 23 digits of the last row don't fit 64 bits, so that file is
    /// passed over and 5 leads to 6.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Zentova-Imagen 1000000.png" }, "Zentova-Imagen 1000001.png")]
    [InlineData(new[] { "Zentova-Imagen 4294967296.png", "Zentova-Imagen 3.png" }, "Zentova-Imagen 4294967297.png")]
    // Past the largest number, the lowest one free.
    [InlineData(new[] { "Zentova-Imagen 9223372036854775807.png", "Zentova-Imagen 1.png", "Zentova-Imagen 2.png" }, "Zentova-Imagen 3.png")]
    // A number too long for any counter names no picture this album could make.
    [InlineData(new[] { "Zentova-Imagen 99999999999999999999999.png", "Zentova-Imagen 5.png" }, "Zentova-Imagen 6.png")]
    public void NumberingGoesOnFromTheHighestTakenAndPastAnyLimitByTheNextFree(string[] taken, string expected)
    {
        using var runner = new HeadlessRunner();
        Gallery.PicturesFolderOverride = Path.Combine(runner.DataDir, "Pictures");
        try
        {
            var album = Path.Combine(Gallery.PicturesFolderOverride, "Zentova");
            Directory.CreateDirectory(album);
            foreach (var name in taken) File.WriteAllText(Path.Combine(album, name), "older");
            var source = Path.Combine(runner.DataDir, "photo.png");
            File.WriteAllText(source, "photo");

            Assert.Equal(Path.Combine(album, expected), Gallery.SaveImageToGallery(source, "Zentova", Pattern));
            // The older files all hold "older" and the new one holds "photo", so a reused number
            // would show here as changed text.
            Assert.All(taken, name => Assert.Equal("older", File.ReadAllText(Path.Combine(album, name))));
            Assert.Equal(taken.Length + 1, Directory.GetFiles(album).Length); // no temporary file is left
        }
        finally { Gallery.PicturesFolderOverride = null; }
    }

    /// <summary>
    /// In turn: an album that climbs out of the pictures folder, a pattern that does the same, a
    /// pattern with no place for the number, and an empty album name. The source file exists in
    /// each case, so the exception comes from the name and not from a missing picture.
    /// </summary>
    [Theory]
    [InlineData("../Elsewhere", Pattern)]
    [InlineData("Zentova", "../Zentova {0}.png")]
    [InlineData("Zentova", "Zentova.png")]
    [InlineData("", Pattern)]
    public void AlbumsAndPatternsThatAreNotPlainNamesAreRefused(string album, string pattern)
    {
        using var runner = new HeadlessRunner();
        Gallery.PicturesFolderOverride = Path.Combine(runner.DataDir, "Pictures");
        try
        {
            var source = Path.Combine(runner.DataDir, "photo.png");
            File.WriteAllText(source, "photo");
            Assert.Throws<ArgumentException>(() => Gallery.SaveImageToGallery(source, album, pattern));
            // "../Elsewhere" seen from the Pictures folder is this path. The refusal has to come
            // before the album folder is created, or the directory would be left behind.
            Assert.False(Directory.Exists(Path.Combine(runner.DataDir, "Elsewhere")));
        }
        finally { Gallery.PicturesFolderOverride = null; }
    }

    [Fact]
    public void AnAlbumThatIsALinkIsRefusedAndWhatItPointsToIsLeftAlone()
    {
        using var runner = new HeadlessRunner();
        Gallery.PicturesFolderOverride = Path.Combine(runner.DataDir, "Pictures");
        try
        {
            var elsewhere = Path.Combine(runner.DataDir, "Elsewhere");
            Directory.CreateDirectory(elsewhere);
            // The parent must exist before a link can be made in it. The link then takes the very
            // place where the album folder would be.
            Directory.CreateDirectory(Gallery.PicturesFolderOverride);
            Directory.CreateSymbolicLink(Path.Combine(Gallery.PicturesFolderOverride, "Zentova"), elsewhere);
            var source = Path.Combine(runner.DataDir, "photo.png");
            File.WriteAllText(source, "photo");

            var e = Assert.Throws<PathRefusedException>(() => Gallery.SaveImageToGallery(source, "Zentova", Pattern));
            Assert.Equal("«Zentova» es un enlace y no se sigue", e.Spanish);
            // Lists folders as well as files, so even a temporary file written through the link
            // before the refusal would be found.
            Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
        }
        finally { Gallery.PicturesFolderOverride = null; }
    }

    [Fact]
    public void TheShareSheetShowsItsTitleAndTheFileAndCopiesThePathOrTheText()
    {
        using var runner = new HeadlessRunner();
        runner.LoadScene("Empty", _ => { });
        var file = Path.Combine(runner.DataDir, "picture.png");
        File.WriteAllText(file, "not really a picture");
        string? opened = null;
        // Keeps the folder the sheet asks for in a local, so the test can compare it after
        // OpenFolder.
        ShareSheet.FolderOpener = folder => opened = folder;
        try
        {
            var sheet = ShareSheet.ShareFile(file, "image/*", "", "Compartir Foto");
            runner.Step();
            var texts = sheet.SceneObject.GetComponentsInChildren<UIText>().Select(t => t.Text).ToList();
            Assert.Contains("Compartir Foto", texts);
            Assert.Contains("picture.png", texts);
            sheet.CopyPath();
            Assert.Equal(file, Clipboard.Text);
            sheet.OpenFolder();
            Assert.Equal(runner.DataDir, opened);
            sheet.Close();
            runner.Step();
            Assert.Null(ShareSheet.Current);

            var text = ShareSheet.ShareText("Share Message", "Compartir");
            text.CopyText();
            // The clipboard still held the file path from the first sheet, so this also shows that
            // the text replaced it.
            Assert.Equal("Share Message", Clipboard.Text);

            // A file that is not there doesn't make ShareFile throw: a sheet still comes back,
            // with the message as one of its texts.
            var missing = ShareSheet.ShareFile(Path.Combine(runner.DataDir, "gone.png"), "image/*", "", "Compartir obra");
            Assert.Contains("No se encuentra el archivo", missing.SceneObject.GetComponentsInChildren<UIText>().Select(t => t.Text));
        }
        finally { ShareSheet.FolderOpener = _ => { }; }
    }

    [Fact]
    public void ALongFolderAndNameStayInsideTheShareCardWithTheirStartAndEnd()
    {
        using var runner = new HeadlessRunner();
        runner.LoadScene("Empty", _ => { });
        // Twelve nested names make well over 200 characters, too long for the card. The last
        // folder looks like a markup tag on purpose: if the label read it as one, the ">" would
        // vanish and the check for the ending ">fin" would fail.
        var folder = Path.Combine(runner.DataDir, string.Join("/", Enumerable.Range(1, 12).Select(i => $"carpeta-muy-larga-{i}")), "<b>fin");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, new string('x', 120) + ".png");
        File.WriteAllText(file, "not really a picture");
        var sheet = ShareSheet.ShareFile(file, "image/*", "", "Compartir Foto");
        runner.Step();
        // Pairs the name of each label's scene object with the full text it stands for. Single
        // below fails if a label is missing or its name is used twice.
        foreach (var (label, whole) in new[] { ("Folder", folder), ("Subject", Path.GetFileName(file)) })
        {
            var text = sheet.SceneObject.GetComponentsInChildren<UIText>().Single(t => t.SceneObject.Name == label);
            var shown = text.FittedText();
            // Measures the shortened text with the label's own size and weight, since either one
            // changes the width.
            Assert.True(TextMeasures.Current(shown, text.FontSize, text.Bold) <= text.Rect!.Size.X, $"'{shown}' runs out of the card");
            Assert.Contains("…", shown);
            // Four characters must survive at each end, so the cut falls in the middle: the file
            // name has to start with "xxxx" and still end with ".png".
            Assert.StartsWith(whole[..4], shown);
            Assert.EndsWith(whole[^4..], shown);
        }
        sheet.Close();
    }
}
