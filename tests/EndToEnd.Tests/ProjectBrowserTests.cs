using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Media;
using Studio.Platform.Render;
using Studio.Storage;

namespace EndToEnd.Tests;

/// <summary>
/// "Mis proyectos" in the real window: a project stored from free building keeps a picture of its view
/// without the controls, the browser shows projects as cards with their pictures, a search narrows them
/// as it is typed, and a card opens its project in its own mode.
/// </summary>
[Collection(InProcessDatabase.Name)]
public class ProjectBrowserTests
{
    private const string SearchField = "tap 600 154", FirstCard = "tap 560 360";

    [WindowFact]
    public void AStoredProjectKeepsAPictureOfItsViewAndItsCardOpensIt()
    {
        using var studio = new StudioProcess();
        string view = Path.Combine(studio.DataDir, "view.png"), browser = Path.Combine(studio.DataDir, "browser.png"), opened = Path.Combine(studio.DataDir, "opened.png");
        var (code, output) = studio.Run($"""
            wait 1
            {VoxelScripts.OpenFreeBuild}
            {VoxelScripts.ThreeBricks}
            screenshot {view}
            {VoxelScripts.OpenProjects}
            wait 0.3
            {VoxelScripts.NameField}
            type Casa
            wait 0.2
            {VoxelScripts.Create}
            wait 0.3
            {VoxelScripts.Yes}
            wait 0.5
            quit
            """);
        Assert.True(code == 0, output);

        var picture = Png.Decode(PictureOf(studio, "cubes", "Casa"));
        Assert.Equal((320, 180), (picture.Width, picture.Height));
        // The cubes are in the picture; the tool bar on the left and the project panel on the right are not.
        var shot = Png.Decode(File.ReadAllBytes(view));
        Assert.True(Count(picture, 130, 70, 190, 110, IsBrick) > 150, "the picture does not show the cubes");
        Assert.True(Count(shot, 20, 100, 250, 440, IsPanel) > 20000, "the screenshot should show the tool bar");
        Assert.True(Count(picture, 5, 25, 62, 110, IsPanel) < 100, "the picture shows the tool bar");

        (code, output) = studio.Run($"""
            wait 1
            screenshot {browser}
            {FirstCard}
            wait 2
            screenshot {opened}
            quit
            """, "ProjectAdmin");
        Assert.True(code == 0, output);
        Assert.Contains("Opening Cubes project", output);
        Assert.Contains("Proyecto cargado: Casa", output);
        // The card shows the picture (the cubes' brick red), and the opened project shows the cubes.
        Assert.True(Count(Png.Decode(File.ReadAllBytes(browser)), 452, 190, 700, 330, IsBrick) > 100, "the card does not show the picture");
        Assert.True(Count(Png.Decode(File.ReadAllBytes(opened)), 500, 250, 780, 420, IsBrick) > 3000, "the opened project does not show its cubes");
    }

    [WindowFact]
    public void ThirtyProjectsShowAsCardsWithTheirPicturesAndTheSearchNarrowsThem()
    {
        using var studio = new StudioProcess();
        Seed(studio.DataDir, 30);
        string all = Path.Combine(studio.DataDir, "all.png"), found = Path.Combine(studio.DataDir, "found.png"), opened = Path.Combine(studio.DataDir, "opened.png");
        var (code, output) = studio.Run($"""
            wait 1
            screenshot {all}
            {SearchField}
            type torre
            waittext 3 10 proyectos de 30
            screenshot {found}
            {FirstCard}
            wait 2
            screenshot {opened}
            quit
            """, "ProjectAdmin");
        Assert.True(code == 0, output);
        Assert.Contains("Opening Lines project", output);
        Assert.Contains("Scene 'Lines' loaded", output);

        // Every seeded picture is a flat colour with a white band: all six cards in view show theirs.
        var grid = Png.Decode(File.ReadAllBytes(all));
        Assert.True(Count(grid, 452, 190, 1244, 700, IsBand) > 6 * 2000, "the cards do not show their pictures");
        // "torre" finds the ten named "Tórre" (accents aside; the script waited for the count), newest first, and
        // the grid holds only those: fewer cards than before, each still with its picture.
        int bands = Count(Png.Decode(File.ReadAllBytes(found)), 452, 190, 1244, 700, IsBand);
        Assert.InRange(bands, 6 * 2000, Count(grid, 452, 190, 1244, 700, IsBand));
    }

    // Thirty projects, the odd ones cubes, every third a "Tórre": each with a picture of its own colour.
    private static void Seed(string dataDir, int count)
    {
        using var runner = new HeadlessRunner(dataDir);
        DataFolders.Assets = Path.Combine(AppContext.BaseDirectory, "assets");
        runner.LoadScene("Seed", _ => new SceneObject("DatabaseManager").AddComponent<DatabaseManager>());
        runner.Step();
        var db = DatabaseManager.Running;
        for (int i = 1; i <= count; i++)
        {
            bool cubes = i % 2 == 1;
            string name = i % 3 == 0 ? $"Tórre {i}" : $"Proyecto {i}";
            int id = cubes
                ? db.CreateCubeProject(name, BinarySaveSystem.ToBlob(new ProjectData(name, [new CubeData(new Vector3(0, 0.5f, 0), Color.White)])))
                : db.CreateStrokeProject(name, BinarySaveSystem.ToBlob(new ProjectStrokeData(name, [])));
            var picture = new Texture2D(320, 180, TextureFormat.RGB24);
            var colour = Color.FromHsv(i / (float)count, 0.7f, 0.8f);
            for (int y = 0; y < 180; y++)
                for (int x = 0; x < 320; x++)
                    picture.SetPixel(x, y, y is > 80 and < 100 ? Color.White : colour);
            db.SavePicture(cubes ? ProjectKind.Cubes : ProjectKind.Lines, id, Png.Encode(picture));
        }
    }

    private static byte[] PictureOf(StudioProcess studio, string kind, string name)
    {
        using var connection = studio.ReadDatabase();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT pp.png FROM project_picture pp JOIN cube_project p ON p.id = pp.project_id WHERE pp.kind = @kind AND p.name = @name";
        query.Parameters.AddWithValue("@kind", kind);
        query.Parameters.AddWithValue("@name", name);
        return Assert.IsType<byte[]>(query.ExecuteScalar());
    }

    private static bool IsBrick(Color c) => c.R > 0.45f && c.G < 0.35f && c.B < 0.3f;
    private static bool IsBand(Color c) => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f;
    private static bool IsPanel(Color c) => c.R < 0.25f && c.G < 0.27f && c.B < 0.3f && c.B > c.R;

    // Counts pixels in a rectangle given top-down, as the script's coordinates are.
    private static int Count(Texture2D t, int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < Math.Min(y1, t.Height); y++)
            for (int x = x0; x < Math.Min(x1, t.Width); x++)
                if (match(t.GetPixel(x, t.Height - 1 - y))) n++;
        return n;
    }
}
