using Studio.Platform.Core;
using Studio.Platform.Media;
using Studio.Platform.Render;

namespace EndToEnd.Tests;

/// <summary>
/// Both painting modes in the real window: a stroke painted by script, then photos that show the painting
/// without the controls. Coordinates are window pixels of the 1280×720 layout, origin top left.
/// </summary>
public class PaintingModeTests
{
    [WindowFact]
    public void PointBrushPhotosShowThePaintingWithoutTheToolsAndFillTheGallery()
    {
        using var studio = new StudioProcess();
        string screen = Path.Combine(studio.DataDir, "screen.png");
        var (code, output) = studio.Run($"""
            wait 0.5
            tap 1090 248
            wait 4.5
            drag 480 430 800 470 1.0
            wait 0.3
            screenshot {screen}
            tap 120 326
            wait 1.6
            tap 120 326
            wait 1.6
            quit
            """);
        Assert.True(code == 0, output);
        Assert.Contains("Scene 'PointPaint' loaded", output);

        var photo = Path.Combine(studio.DataDir, "photos", "dravel-savedphoto.png");
        AssertPhotoWithoutTools(screen, photo);
        var album = Path.Combine(studio.PicturesDir, "Zentova");
        Assert.Equal(["Zentova-Imagen 1.png", "Zentova-Imagen 2.png"], Directory.GetFiles(album).Select(Path.GetFileName).Order());
        Assert.Equal(File.ReadAllBytes(photo), File.ReadAllBytes(Path.Combine(album, "Zentova-Imagen 2.png")));
    }

    [WindowFact]
    public void TrailPhotosShowThePaintingWithoutTheToolsAndStayInTheAppFolder()
    {
        using var studio = new StudioProcess();
        string screen = Path.Combine(studio.DataDir, "screen.png");
        var (code, output) = studio.Run($"""
            wait 0.5
            tap 237 404
            wait 4.5
            drag 480 430 800 470 1.0
            wait 0.3
            tap 120 124
            wait 0.5
            screenshot {screen}
            tap 1130 46
            wait 1.6
            quit
            """);
        Assert.True(code == 0, output);
        Assert.Contains("Scene 'TrailPaint' loaded", output);
        AssertPhotoWithoutTools(screen, Path.Combine(studio.DataDir, "morvish-savedphoto.png"));
        Assert.False(Directory.Exists(Path.Combine(studio.PicturesDir, "Zentova")));
    }

    [WindowFact]
    public void AQuickCircleComesOutARoundClosedRingAndTheTableCanBePaintedToItsEdges()
    {
        using var studio = new StudioProcess();
        string screen = Path.Combine(studio.DataDir, "circle.png");
        // A circle of 100 px drawn in 0.2 s: one pointer position per frame at the painting's 90 frames a second.
        const int cx = 640, cy = 400, r = 100, frames = 18;
        var circle = Enumerable.Range(0, frames + 1)
            .Select(i => (X: cx + r * Math.Cos(2 * Math.PI * i / frames), Y: cy + r * Math.Sin(2 * Math.PI * i / frames))).ToList();
        var moves = string.Join("\n", circle.Skip(1).Select(p => $"move {p.X:0} {p.Y:0}"));
        var (code, output) = studio.Run($"""
            wait 0.5
            tap 1090 248
            wait 4.5
            press {cx + r} {cy}
            {moves}
            release
            drag 60 560 400 575 0.4
            wait 0.3
            screenshot {screen}
            quit
            """);
        Assert.True(code == 0, output);
        var shot = Png.Decode(File.ReadAllBytes(screen));
        // Every point of the ring the hand drew is painted, and nothing lies far from it.
        var gaps = Enumerable.Range(0, 72).Select(i => 2 * Math.PI * i / 72)
            .Where(a => Count(shot, (int)(cx + r * Math.Cos(a)) - 3, (int)(cy + r * Math.Sin(a)) - 3, (int)(cx + r * Math.Cos(a)) + 4, (int)(cy + r * Math.Sin(a)) + 4, IsRed) == 0)
            .Select(a => $"{a * 180 / Math.PI:0}°").ToList();
        Assert.True(gaps.Count == 0, "the ring is not painted at " + string.Join(", ", gaps));
        int stray = 0;
        for (int y = cy - 2 * r; y < cy + 2 * r; y++)
            for (int x = cx - 2 * r; x < cx + 2 * r; x++)
                if (Math.Abs(Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) > 30 && IsRed(shot.GetPixel(x, shot.Height - 1 - y))) stray++;
        Assert.True(stray < 50, $"{stray} red pixels lie more than 30 px off the ring");
        // The near left corner of the table, below and left of where the paintable part used to end.
        int corner = Count(shot, 60, 550, 400, 590, IsRed);
        Assert.True(corner > 1500, $"the stroke at the table's near corner shows only {corner} red pixels");
    }

    [WindowFact]
    public void APhotoOnAFullDiskKeepsTheOlderPhotoWholeAndSaysSo()
    {
        if (!StudioProcess.CanMountReadOnly()) { Console.WriteLine("skipped: no mount namespaces here"); return; }
        var older = new Texture2D(4, 4, "older");
        older.SetPixel(1, 2, new Color(0, 1, 0, 1));
        var olderBytes = Png.Encode(older);
        using var studio = new StudioProcess();
        string photos = Path.Combine(studio.DataDir, "photos"), after = Path.Combine(studio.DataDir, "after");
        Directory.CreateDirectory(photos);
        File.WriteAllBytes(Path.Combine(photos, "dravel-savedphoto.png"), olderBytes);
        studio.NamespaceScript = OnFullDisk(photos, after);
        var (code, output) = studio.Run("""
            wait 0.5
            tap 1090 248
            wait 4.5
            drag 480 430 800 470 0.5
            tap 120 326
            waittext 5 el disco está lleno
            quit
            """);
        Assert.True(code == 0, output);
        Assert.Equal(olderBytes, File.ReadAllBytes(Path.Combine(after, "dravel-savedphoto.png")));
        Assert.Equal(["dravel-savedphoto.png"], Directory.GetFiles(after).Select(Path.GetFileName));
    }

    [WindowFact]
    public void AGalleryThatCannotTakeAPictureGetsNoEmptyFilesAndSaysSoOnce()
    {
        if (!StudioProcess.CanMountReadOnly()) { Console.WriteLine("skipped: no mount namespaces here"); return; }
        using var studio = new StudioProcess();
        string album = Path.Combine(studio.PicturesDir, "Zentova"), after = Path.Combine(studio.DataDir, "after");
        Directory.CreateDirectory(album);
        studio.NamespaceScript = OnFullDisk(album, after);
        var (code, output) = studio.Run("""
            wait 0.5
            tap 1090 248
            wait 4.5
            tap 120 326
            waittext 5 en la galería
            wait 1
            quit
            """);
        Assert.True(code == 0, output);
        Assert.Empty(Directory.GetFiles(after));
        Assert.Single(output.Split('\n'), l => l.Contains("Photo not saved to the gallery"));
        Assert.True(File.Exists(Path.Combine(studio.DataDir, "photos", "dravel-savedphoto.png")));
    }

    // A shell script for the app's own mount namespace: the folder becomes a full disk of its own (a small
    // tmpfs holding what the folder held, filled up), and what it holds at the end is copied outside.
    private static string OnFullDisk(string full, string after) => $"""
        seed=$(mktemp -d) && cp -a '{full}/.' "$seed" && mount -t tmpfs -o size=256k tmpfs '{full}' && cp -a "$seed/." '{full}' || exit 9
        cat /dev/zero > '{full}/.fill' 2>/dev/null
        "$@"; rc=$?
        rm -f '{full}/.fill'; mkdir -p '{after}'; cp -a '{full}/.' '{after}'; exit $rc
        """;

    // The stroke is red in both pictures; the tool column on the left is there only in the screenshot.
    private static void AssertPhotoWithoutTools(string screenshot, string photo)
    {
        Assert.True(File.Exists(photo), $"no photo at {photo}");
        var shot = Png.Decode(File.ReadAllBytes(screenshot));
        var picture = Png.Decode(File.ReadAllBytes(photo));
        Assert.Equal((shot.Width, shot.Height), (picture.Width, picture.Height));
        int redShot = Count(shot, 440, 400, 840, 500, IsRed), redPhoto = Count(picture, 440, 400, 840, 500, IsRed);
        Assert.True(redShot > 400, $"the screenshot shows only {redShot} red pixels of the stroke");
        Assert.True(redPhoto > 400, $"the photo shows only {redPhoto} red pixels of the stroke");
        int panelShot = Count(shot, 30, 110, 220, 400, IsPanel), panelPhoto = Count(picture, 30, 110, 220, 400, IsPanel);
        Assert.True(panelShot > 5000, $"the screenshot shows the tools ({panelShot} panel pixels)");
        Assert.True(panelPhoto < panelShot / 20, $"the photo still shows the tools ({panelPhoto} panel pixels)");
        // Where the saving card and its veil would be, the photo is the screen as it was before.
        double centre = MeanDifference(shot, picture, 400, 290, 880, 420);
        Assert.True(centre < 0.04, $"the photo differs from the screen where the saving card would be (mean {centre:0.000})");
    }

    private static double MeanDifference(Texture2D a, Texture2D b, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                Color p = a.GetPixel(x, a.Height - 1 - y), q = b.GetPixel(x, b.Height - 1 - y);
                sum += (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)) / 3;
            }
        return sum / ((x1 - x0) * (y1 - y0));
    }

    private static bool IsRed(Color c) => c.R > 0.6f && c.G < 0.3f && c.B < 0.3f;
    // The panels and controls are dark slate greys, darker than anything in the room picture.
    private static bool IsPanel(Color c) => c.R < 0.25f && c.G < 0.27f && c.B < 0.3f && c.B > c.R;

    // Counts pixels in a window rectangle given top-down, as the script's coordinates are.
    private static int Count(Texture2D t, int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(t.GetPixel(x, t.Height - 1 - y))) n++;
        return n;
    }
}
