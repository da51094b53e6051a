using System.Text.Json;
using Studio.Platform.Media;

namespace EndToEnd.Tests;

/// <summary>
/// The voxel modes as a person uses them, in the real window: from the main menu, with taps, typing and the
/// confirm dialog. Coordinates are window pixels of the 1280×720 layout.
/// </summary>
public class VoxelModeTests
{
    // Main menu.
    private const string OpenFreeBuild = "tap 237 248", OpenLevel1 = "tap 762 607";
    // Confirm dialog.
    private const string Yes = "tap 774 505";
    // Project panel of the voxel canvas.
    private const string OpenProjects = "tap 1155 46", NameField = "tap 1040 194", Create = "tap 904 266",
        Clear = "tap 1176 266", ShowList = "tap 965 450", LoadFirstRow = "tap 1132 534";

    [WindowFact]
    public void ThreeCubesSurviveCreateClearAndLoadOfAProject()
    {
        using var studio = new StudioProcess();
        string cleared = Path.Combine(studio.DataDir, "cleared.png"), loaded = Path.Combine(studio.DataDir, "loaded.png");
        var (code, output) = studio.Run($"""
            wait 1
            {OpenFreeBuild}
            {VoxelScripts.ThreeBricks}
            {OpenProjects}
            wait 0.3
            {NameField}
            type Casa
            wait 0.2
            {Create}
            wait 0.3
            {Yes}
            wait 0.3
            {Clear}
            wait 0.3
            {Yes}
            wait 0.3
            screenshot {cleared}
            {ShowList}
            wait 0.3
            {LoadFirstRow}
            wait 0.3
            {Yes}
            wait 0.5
            screenshot {loaded}
            quit
            """);
        Assert.True(code == 0, output);
        Assert.Contains("Scene 'FreeBuild' loaded", output);

        // The board before and after the load: three brick-red cubes are back.
        int before = RedPixels(cleared), after = RedPixels(loaded);
        Assert.True(before < 50, $"the cleared board shows {before} red pixels");
        Assert.True(after > 3000, $"the loaded project shows only {after} red pixels");

        using var connection = studio.ReadDatabase();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT cubes FROM cube_project WHERE name = @name";
        query.Parameters.AddWithValue("@name", "Casa");
        using var reader = query.ExecuteReader();
        Assert.True(reader.Read(), "no row named Casa");
        Assert.False(reader.IsDBNull(0), "the row Casa has no blob");
        var blob = (byte[])reader.GetValue(0);
        Assert.True(blob.Length > 100, $"the blob of Casa has only {blob.Length} bytes");
        Assert.False(reader.Read(), "more than one row named Casa");
    }

    [WindowFact]
    public void LevelOneIsCompletedAndTheMenuShowsItCleared()
    {
        using var studio = new StudioProcess();
        string end = Path.Combine(studio.DataDir, "end.png"), menu = Path.Combine(studio.DataDir, "menu.png");
        // The level's four cells, far ones first; then the end screen's "Menú principal".
        var (code, output) = studio.Run($"""
            wait 1
            {OpenLevel1}
            wait 2.5
            tap 640 310
            wait 0.4
            tap 681 310
            wait 0.4
            tap 640 336
            wait 0.4
            tap 684 336
            wait 2.5
            screenshot {end}
            tap 440 480
            wait 1.5
            screenshot {menu}
            quit
            """);
        Assert.True(code == 0, output);
        Assert.Contains("Level 1 cleared", output);
        Assert.Contains("Scene 'MainMenu' loaded", output);
        var settings = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(studio.DataDir, "settings.json")))!;
        Assert.Equal(1, settings["Level1"]);
        Assert.Equal(2, settings["Level"]);
        Assert.True(File.Exists(menu));
    }

    // The game's tool bar: one row every 64 pixels from the top.
    private const string CreateTool = "tap 135 134", DeleteTool = "tap 135 198", NextKind = "tap 135 262",
        TurnLeft = "tap 135 326", TurnRight = "tap 135 390";

    [WindowFact]
    public void LevelOneKeepsItsTurnThroughLostTrackingSaysWhyACubeIsWrongAndIsFinished()
    {
        using var studio = new StudioProcess();
        string Shot(string name) => Path.Combine(studio.DataDir, name + ".png");
        // Turn, look away until the target is lost (the workspace waits in front of the camera) and back;
        // turn back, misplace a wood cube in a brick cell, delete it, and fill the four cells with brick.
        var (code, output) = studio.Run($"""
            wait 1
            {OpenLevel1}
            wait 2.5
            screenshot {Shot("unturned")}
            {TurnRight}
            wait 1
            screenshot {Shot("turned")}
            rpress 640 360
            move 1100 360
            wait 1.5
            screenshot {Shot("lost")}
            move 640 360
            rrelease
            wait 1.5
            screenshot {Shot("found")}
            {TurnLeft}
            wait 1
            {NextKind}
            wait 0.2
            tap 640 310
            wait 0.4
            screenshot {Shot("misplaced")}
            {DeleteTool}
            wait 0.2
            tap 640 310
            wait 0.4
            {CreateTool}
            wait 0.2
            {NextKind}
            wait 0.1
            {NextKind}
            wait 0.1
            {NextKind}
            wait 0.1
            {NextKind}
            wait 0.2
            tap 640 310
            wait 0.4
            tap 681 310
            wait 0.4
            tap 640 336
            wait 0.4
            tap 684 336
            wait 2.5
            screenshot {Shot("end")}
            quit
            """);
        Assert.True(code == 0, output);

        // The board is wider than deep: turned a quarter, it is narrower on screen, and stays so once found again.
        int unturned = BoardWidth(Shot("unturned")), turned = BoardWidth(Shot("turned")), found = BoardWidth(Shot("found"));
        Assert.True(turned < unturned * 0.85, $"the turn did not show: board {unturned} px wide, turned {turned}");
        Assert.True(Math.Abs(found - turned) <= 4, $"the turn was lost with the target: {turned} px before, {found} after");
        Assert.Contains("Notice: Esa casilla es de ladrillo, no de madera", output);
        Assert.Contains("Level 1 cleared", output);
    }

    // Width of the board (light, with a blue tint the white target sheet under it lacks) in the middle of the picture.
    private static int BoardWidth(string png)
    {
        var image = Png.Decode(File.ReadAllBytes(png));
        int min = int.MaxValue, max = -1;
        for (int y = image.Height / 4; y < image.Height * 3 / 4; y++)
            for (int x = image.Width / 4; x < image.Width * 3 / 4; x++)
            {
                var c = image.GetPixel(x, y);
                if (c.B > 0.75f && c.G > 0.7f && c.B - c.R > 0.03f) { min = Math.Min(min, x); max = Math.Max(max, x); }
            }
        return max < 0 ? 0 : max - min;
    }

    // Pixels of the brick colour (red dominant) in the middle of the picture, where the board lies.
    private static int RedPixels(string png)
    {
        var image = Png.Decode(File.ReadAllBytes(png));
        int count = 0;
        for (int y = image.Height / 3; y < image.Height * 2 / 3; y++)
            for (int x = image.Width / 3; x < image.Width * 2 / 3; x++)
            {
                var c = image.GetPixel(x, y);
                if (c.R > 0.45f && c.R > c.G * 1.7f && c.R > c.B * 1.7f) count++;
            }
        return count;
    }
}
