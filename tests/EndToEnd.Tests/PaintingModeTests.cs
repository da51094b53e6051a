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
