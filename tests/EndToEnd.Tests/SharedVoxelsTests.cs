using System.Net;
using System.Net.Sockets;
using Studio.Platform.Media;

namespace EndToEnd.Tests;

/// <summary>
/// Three copies of the app on loopback build one shared workspace: each places a cube, one saves the shared
/// cubes into its own database and adds another, and then reloads the project once everybody is
/// ready and accepts. Every copy then shows the same three cubes. The lobby part follows the LAN session test.
/// </summary>
public class SharedVoxelsTests
{
    // Lobby screen, 1280×720.
    private const string CreateRoom = "tap 328 616", FindRooms = "tap 822 268", FirstRoom = "tap 952 352";
    private static string ReadyOnRow(int row) => $"tap 867 {288 + row * 84}";
    // The shared scene.
    private const string Ready = "tap 733 48", Accept = "tap 750 429", Yes = "tap 774 505",
        OpenProjects = "tap 1155 46", NameField = "tap 1040 194", Create = "tap 938 266", ShowList = "tap 965 450",
        LoadFirstRow = "tap 1132 534", ExportGltf = "tap 1040 327";

    [WindowFact]
    public void ThreeBuildTogether_OneSavesAndReloadsByAgreement_AndAllShowTheSameCubes()
    {
        string[] net = ["--paced", "--discovery-address", "127.0.0.1", "--game-port", FreePort().ToString(), "--discovery-port", FreePort().ToString()];
        using var host = new StudioProcess();
        using var first = new StudioProcess();
        using var saver = new StudioProcess();
        string Shot(StudioProcess p, string name) => Path.Combine(p.DataDir, name + ".png");
        // The lobby runs on the clock, as in the LAN session test. In the shared scene the ready count is the
        // baton (frames run slower than the clock on a busy machine, each copy at its own pace): the host
        // places and gets ready, then the first guest, then the saver, who saves, adds a fourth cube, gets
        // ready and proposes the load; the others answer once the prompt shows.
        const string InScene = "waittext 90 Listo · 0 de 3", Prompt = "waittext 60 Cargar un proyecto para todos";
        var hosting = host.Start($"""
            wait 1
            {CreateRoom}
            wait 12
            {ReadyOnRow(0)}
            {InScene}
            tap 560 330
            wait 1
            {Ready}
            {Prompt}
            wait 0.5
            screenshot {Shot(host, "prompt")}
            {Accept}
            wait 8
            screenshot {Shot(host, "after")}
            wait 3
            quit
            """, "Lobby", extraArgs: net);
        string Joining(double offset, int row, string play) => $"""
            wait {offset}
            {FindRooms}
            wait 6
            {FirstRoom}
            wait {11 - 6 - offset}
            {ReadyOnRow(row)}
            {InScene}
            {play}
            """;
        var firstRun = first.Start(Joining(1.5, 1, $"""
            waittext 60 Listo · 1 de 3
            tap 640 330
            wait 1
            {Ready}
            {Prompt}
            wait 0.5
            {Accept}
            wait 8
            screenshot {Shot(first, "after")}
            wait 3
            quit
            """), "Lobby", extraArgs: net);
        var saverRun = saver.Start(Joining(3.5, 2, $"""
            waittext 60 Listo · 2 de 3
            tap 720 330
            wait 1.5
            {OpenProjects}
            wait 0.3
            {NameField}
            type Torre
            wait 0.2
            {Create}
            wait 0.3
            {Yes}
            wait 1
            {OpenProjects}
            tap 640 400
            wait 1.5
            screenshot {Shot(saver, "before")}
            {Ready}
            waittext 30 Listo · 3 de 3
            {OpenProjects}
            wait 0.3
            {ShowList}
            wait 0.5
            {LoadFirstRow}
            wait 0.3
            {Yes}
            {Prompt}
            {Accept}
            wait 1
            {OpenProjects}
            wait 4
            screenshot {Shot(saver, "after")}
            {OpenProjects}
            wait 0.3
            {ExportGltf}
            wait 1
            quit
            """), "Lobby", extraArgs: net);

        var results = new[] { hosting, firstRun, saverRun }.Select(r => r.Finish(TimeSpan.FromSeconds(240))).ToList();
        foreach (var (code, output) in results)
        {
            Assert.True(code == 0, output);
            Assert.Contains("Scene 'MPCubesGame' loaded", output);
        }

        var kept = Path.Combine(AppContext.BaseDirectory, "shared-voxels");
        Directory.CreateDirectory(kept);
        var devices = new[] { (host, "host"), (first, "guest1"), (saver, "guest2") };
        foreach (var (p, name) in devices)
            foreach (var shot in new[] { "before", "prompt", "after" }.Where(s => File.Exists(Shot(p, s))))
                File.Copy(Shot(p, shot), Path.Combine(kept, $"{name}-{shot}.png"), overwrite: true);

        // The saver's own database holds the three cubes placed before the save, each with its type.
        var stored = saver.StoredCubes("Torre");
        Assert.Equal(3, stored.Length);

        // Before the load the saver shows four cubes; after it every device shows the three stored ones.
        var after = devices.Select(d => Cubes(Shot(d.Item1, "after"))).ToList();
        Assert.All(after, a => Assert.True(Similar(a, after[0]), "the devices disagreed after the load"));
        Assert.False(Similar(Cubes(Shot(saver, "before")), after[0]), "the load changed nothing on screen");
        Assert.True(after[0].Count(on => on) > 3000, "the loaded cubes are not on screen");

        if (GltfValidator.SkipReason is null)
        {
            // The saver exports the shared cubes it shows: a file the validator passes, holding the three cubes.
            var exported = Assert.Single(Directory.GetFiles(Path.Combine(saver.DataDir, "Exportados"), "*.glb"));
            var report = GltfValidator.Validate(exported);
            Assert.True(report.Errors == 0, report.Messages);
            var nodes = SharpGLTF.Schema2.ModelRoot.Load(exported).DefaultScene.VisualChildren.Single().VisualChildren;
            Assert.Equal(3, nodes.Sum(n => int.Parse(n.Name[(n.Name.LastIndexOf('(') + 1)..^1])));
        }
    }

    // The middle of the view, clear of the tool bar, the top bar, the project panel, the participants'
    // legend and the notices: true where a cube's brick red shows (the default cube colour).
    private const int Left = 260, Right = 950, Top = 120, Bottom = 580;

    private static bool[] Cubes(string png)
    {
        var image = Png.Decode(File.ReadAllBytes(png));
        var mask = new bool[(Right - Left) * (Bottom - Top)];
        for (int y = Top; y < Bottom; y++)
            for (int x = Left; x < Right; x++)
            {
                var c = image.GetPixel(x, image.Height - 1 - y); // texture rows run bottom-up
                mask[(y - Top) * (Right - Left) + x - Left] = c.R > 0.45f && c.R > c.G * 1.6f && c.R > c.B * 1.6f;
            }
        return mask;
    }

    /// <summary>Two masks differ in under 2% of the pixels either one marks.</summary>
    private static bool Similar(bool[] a, bool[] b)
    {
        int differ = 0, marked = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] != b[i]) differ++;
            if (a[i] || b[i]) marked++;
        }
        return differ <= Math.Max(50, marked / 50);
    }

    private static int FreePort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }
}
