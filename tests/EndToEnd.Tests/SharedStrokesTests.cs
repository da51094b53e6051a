using System.Net;
using System.Net.Sockets;
using Studio.Platform.Media;

namespace EndToEnd.Tests;

/// <summary>
/// Three copies of the app as three devices of a stroke session on loopback: one hosts, two join by address,
/// all get ready, each draws a stroke that every screen shows; one saves the strokes as a project and, once
/// everybody is ready and has accepted, loads it again for all.
/// </summary>
public class SharedStrokesTests
{
    // Lobby screen, 1280×720.
    private const string StrokesMode = "tap 106 513", CreateRoom = "tap 328 616", Address = "tap 850 616", Join = "tap 1110 616";
    private static string ReadyOnRow(int row) => $"tap 867 {288 + row * 84}";
    // Stroke scene.
    private const string Ready = "tap 140 253", Create = "tap 140 337", Yes = "tap 774 503", Projects = "tap 1155 44",
        NameField = "tap 1040 190", SharedList = "tap 1155 262", LoadFirstRow = "tap 1131 348", Accept = "tap 530 433",
        ExportGltf = "tap 934 44";

    /// <summary>Holds the background still while the device camera walks with <paramref name="key"/>, then walks back.</summary>
    private static string DrawWith(string key, string back) => $"""
        press 640 420
        keydown {key}
        wait 0.7
        keyup {key}
        release
        keydown {back}
        wait 0.7
        keyup {back}
        """;

    [WindowFact]
    public void ThreeDevices_DrawTogether_AndOneSavesAndReloadsByAgreement()
    {
        string[] net = ["--paced", "--discovery-address", "127.0.0.1", "--game-port", FreePort().ToString(), "--discovery-port", FreePort().ToString()];
        var devices = new[] { new StudioProcess(), new StudioProcess(), new StudioProcess() };
        try
        {
            string Shot(int d, string name) => Path.Combine(devices[d].DataDir, name + ".png");
            string[] joinOrReady =
            [
                $"{StrokesMode}\n{CreateRoom}\nwait 6\n{ReadyOnRow(0)}",
                $"wait 1.5\n{Address}\ntype 127.0.0.1\n{Join}\nwait 4\n{ReadyOnRow(1)}",
                $"wait 3\n{Address}\ntype 127.0.0.1\n{Join}\nwait 2.5\n{ReadyOnRow(2)}",
            ];
            // In the scene from about 13 s: each device draws in its turn, in its own direction.
            string[] strokes = [DrawWith("D", "A"), DrawWith("E", "Q"), DrawWith("A", "D")];
            string Script(int d) => $"""
                wait 1
                {joinOrReady[d]}
                wait {15 - 7.5}
                wait {d * 2.5}
                {strokes[d]}
                wait {(2 - d) * 2.5 + 1}
                screenshot {Shot(d, "drawn")}
                {(d == 1 ? $"{Projects}\nwait 0.3\n{NameField}\ntype juntos\n{Create}\nwait 0.3\n{Yes}" : "wait 0.6")}
                wait 1
                {Ready}
                wait 1.5
                {(d == 1 ? $"{SharedList}\nwait 0.3\n{LoadFirstRow}\nwait 0.3\n{Yes}" : "wait 0.9")}
                wait 1.5
                {Accept}
                wait 3
                screenshot {Shot(d, "reloaded")}
                {(d == 1 ? $"{ExportGltf}\nwait 0.5" : "")}
                wait {(d == 0 ? 3 : 0)}
                quit
                """;
            // The host leaves last: its leaving ends the session for the others.
            var running = devices.Select((p, d) => p.Start(Script(d), "Lobby", null, net)).ToList();
            var results = running.Select(r => r.Finish()).ToList();

            var kept = Path.Combine(AppContext.BaseDirectory, "shared-strokes");
            Directory.CreateDirectory(kept);
            for (int d = 0; d < 3; d++)
            {
                var (code, output) = results[d];
                Assert.True(code == 0, output);
                Assert.Contains("Scene 'MPStrokes' loaded", output);
                File.Copy(Shot(d, "drawn"), Path.Combine(kept, $"device{d}-drawn.png"), overwrite: true);
                File.Copy(Shot(d, "reloaded"), Path.Combine(kept, $"device{d}-reloaded.png"), overwrite: true);
            }
            // The client saved three strokes into its own database and read them back; the host built them for all.
            Assert.Contains("3 strokes", results[1].output);
            Assert.Equal(3, results[0].output.Split('\n').Count(l => l.Contains("] Stroke ") && l.Contains(" loaded: ")));
            for (int d = 0; d < 3; d++)
            {
                // Three strokes in three colours' worth of pixels, drawn before and rebuilt after the load.
                Assert.True(StrokePixels(Shot(d, "drawn")) > 400, $"device {d} shows too little of the strokes");
                Assert.True(StrokePixels(Shot(d, "reloaded")) > 400, $"device {d} shows too little after the load");
            }

            if (GltfValidator.SkipReason is null)
            {
                // The saver exports the strokes it shows: a file the validator passes, with the three strokes in it.
                var exported = Assert.Single(Directory.GetFiles(Path.Combine(devices[1].DataDir, "Exportados"), "*.glb"));
                var report = GltfValidator.Validate(exported);
                Assert.True(report.Errors == 0, report.Messages);
                var nodes = SharpGLTF.Schema2.ModelRoot.Load(exported).DefaultScene.VisualChildren.Single().VisualChildren;
                Assert.Equal(3, nodes.Count(n => n.Name.StartsWith("Trazo ", StringComparison.Ordinal)));
            }
        }
        finally
        {
            foreach (var p in devices) p.Dispose();
        }
    }

    /// <summary>Counts pure red pixels (the strokes' colour) in the picture's middle, away from the interface.</summary>
    private static int StrokePixels(string png)
    {
        var image = Png.Decode(File.ReadAllBytes(png));
        int n = 0;
        for (int y = 120; y < 560; y += 2)
            for (int x = 270; x < 810; x += 2)
            {
                var c = image.GetPixel(x, image.Height - 1 - y);
                if (c.R > 0.6f && c.G < 0.25f && c.B < 0.25f) n++;
            }
        return n;
    }

    private static int FreePort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }
}
