using Lan.Namespaces.Tests.Harness;
using Xunit.Abstractions;

namespace Lan.Namespaces.Tests;

/// <summary>
/// Whole LAN sessions of six copies of the app, one in each test host: one hosts a room, the other five find
/// it by broadcast on the subnet, everyone joins and gets ready, the countdown runs and all six open the play
/// scene; in the cube mode each places a cube and all six show the same six; in the stroke mode each draws,
/// one saves the strokes to its own database and draws one more, and a load agreed by all six brings back
/// the saved ones in place of all. The copies are paced to the wall clock, so the scan, the countdown and a
/// stroke last as long as on a device.
/// </summary>
public sealed class SessionScenarioTests(ITestOutputHelper output) : IDisposable
{
    private const int Devices = 6;
    private const int Loader = 1;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "studio-session-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<string> Networks => new() { "clean", "lossy" };

    // Generous limits: the machine may be busy, and each limit only ends a run that has already failed.
    private const int JoinSeconds = 120, StepSeconds = 60;
    // Loaded strokes come one a frame, each with its mesh and then its colour: time for the last to arrive whole.
    private const int SettleSeconds = 3;
    // Lobby screen, 1280×720: the mode toggle. Stroke scene: open the folded project panel, then its name field.
    private const string StrokesMode = "tap 106 513", ProjectName = "tap 1155 44\nwait 0.2\ntap 1040 190";

    private static string Lobby(int device, bool strokes, string playText, int rows = Devices) => (device == 0
        ? $"""
          {(strokes ? StrokesMode : "")}
          tapbutton {StepSeconds} Crear sala
          mark hosting
          """
        : $"""
          tapbutton {StepSeconds} Buscar salas
          tapbutton {StepSeconds} Room name:
          """) + $"""

          waitcount {JoinSeconds} {rows} Player
          tapbutton {StepSeconds} Prepararse
          waittext {JoinSeconds} {playText}
          mark play

          """;

    // The device camera walks while the background is held: each device in its own direction.
    private static readonly string[] Walks = ["D", "A", "E", "Q", "W", "S"];

    // A stroke only grows once the host has made it, this device has bound it and been given authority:
    // two round trips, over a lossy link a second or more. A stroke let go before then stays empty (as a tap
    // does), so the device holds still first; a still cursor draws no rings.
    private const double BindSeconds = 2.5;

    private static string Draw(int device) => $"""
        press 640 420
        wait {BindSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}
        keydown {Walks[device]}
        wait 0.6
        keyup {Walks[device]}
        release
        """;

    private string Strokes(int device)
    {
        string Dump(string name) => Path.Combine(_root, $"d{device}", name);
        // The seventh stroke waits until every device has listed the six: one that sees "all ready" a second
        // later than the others must not list the new stroke, still empty, among them.
        string AllDumped(string name) => string.Join("\n", Enumerable.Range(0, Devices).Select(d => $"waitfile {StepSeconds} {Path.Combine(_root, $"d{d}", name)}"));
        const string stroke = "SharedStroke";
        // A device reports ready once its stroke is done; its last ring goes to the host before the report,
        // so "all ready" on a device means every stroke has reached it whole.
        // Nobody draws before every device shows the others' markers: a stroke's rings reach only devices already in the scene.
        return $"waittext {JoinSeconds} Participante {Devices - 1}\n" + (device == 0 ? Draw(0) + "\n" : "") + $"""
            waitdrawn {StepSeconds} 1+ {stroke}
            {(device == 0 ? "" : Draw(device))}
            tapbutton {StepSeconds} Estoy listo
            waittext {JoinSeconds} Listos: {Devices} de {Devices}
            dump {Dump("drawn.txt")}
            {(device == Loader ? $"""
                {ProjectName}
                type juntos
                tapbutton {StepSeconds} Crear
                tapbutton {StepSeconds} Sí
                waittext {StepSeconds} {Devices} trazos
                {AllDumped("drawn.txt")}
                {Draw(device)}
                """ : "")}
            waitdrawn {StepSeconds} {Devices + 1} {stroke}
            {(device == Loader ? $"""
                tapbutton {StepSeconds} Compartidos
                tapbutton {StepSeconds} Abrir
                tapbutton {StepSeconds} Sí
                """ : "")}
            tapbutton {JoinSeconds} Aceptar
            waitdrawn {StepSeconds} {Devices} {stroke}
            wait {SettleSeconds}
            dump {Dump("loaded.txt")}
            """ + Leave(device);
    }

    private const string SharedCube = "Shared ";

    // Once every device shows the others' markers the host places a cube, which every device waits to see;
    // then each places its own, in a column of the board of its own, so two taps never aim at one cell.
    // Each device tells through its folder that it lists all six; the host stays until all have, since its
    // leaving ends the session, and over a lossy link the last may be a second or more behind.
    private string Cubes(int device)
    {
        string Listed(int d) => Path.Combine(_root, $"d{d}", "cubes.txt");
        string Tap() => $"tap {CubeColumns[device]} 330";
        return $"""
            waittext {JoinSeconds} Participante {Devices - 1}
            {(device == 0 ? Tap() + "\nmark placed" : "")}
            waitdrawn {StepSeconds} 1+ {SharedCube}
            mark shown
            {(device == 0 ? "" : Tap())}
            waitdrawn {StepSeconds} {Devices} {SharedCube}
            wait {SettleSeconds}
            dump {Listed(device)}
            """ + (device == 0
            ? "\n" + string.Concat(Enumerable.Range(1, Devices - 1).Select(d => $"waitfile {JoinSeconds} {Listed(d)}\n")) + "quit"
            : "\nwait 0.5\nquit");
    }

    // Screen columns over the board, one for each device (the devices start with the same view of it).
    private static readonly int[] CubeColumns = [640, 560, 720, 600, 680, 520];

    // The host leaves last: its leaving ends the session for everyone.
    private static string Leave(int device) => device == 0 ? $"\nwaittext {JoinSeconds} Nadie más todavía\nquit" : "\nwait 0.5\nquit";

    [NamespaceTheory]
    [MemberData(nameof(Networks))]
    public void Six_devices_meet_in_a_room_and_all_build_the_same_cubes(string network)
    {
        using var lan = new TestLan(Devices, FaultsOf(network));
        var devices = Run(lan, d => Lobby(d, strokes: false, "Listo ·") + Cubes(d));
        var cubes = Listings("cubes.txt", SharedCube);
        Assert.True(cubes.All(l => l == cubes[0]), string.Join("---\n", cubes));
        Assert.Equal(Devices, cubes[0].Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        RunReport.Add(output, $"six app devices building ({lan.Faults}): from hosting to six in the play scene {Span(devices, "hosting", "play")} ms, " +
            $"a cube placed shown on all six after {Span(devices, "placed", "shown")} ms");
        Assert.Equal(0, lan.PacketsToOutside());
    }

    [NamespaceTheory]
    [MemberData(nameof(Networks))]
    public void Six_devices_draw_strokes_and_all_agree_to_load_the_saved_ones(string network)
    {
        using var lan = new TestLan(Devices, FaultsOf(network));
        var devices = Run(lan, d => Lobby(d, strokes: true, "Estoy listo") + Strokes(d));
        var drawn = Listings("drawn.txt", "SharedStroke");
        var loaded = Listings("loaded.txt", "SharedStroke");
        // Every device shows the same six strokes, before and after the load, and the load brought back what was saved.
        string shown = "drawn:\n" + string.Join("---\n", drawn) + "loaded:\n" + string.Join("---\n", loaded);
        Assert.True(drawn.Concat(loaded).All(l => l == drawn[0]), shown);
        Assert.Equal(Devices, drawn[0].Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        RunReport.Add(output, $"six app devices drawing strokes ({lan.Faults}): from hosting to six in the play scene {Span(devices, "hosting", "play")} ms");
        Assert.Equal(0, lan.PacketsToOutside());
    }

    // Five meet; the fifth leaves once all are in the game; the other four each place a cube; then the sixth
    // joins the game under way, sees the four, places its own, and all five present show the same five. The
    // latecomer scans twice, as a person would when the first scan lists nothing: over the lossy link one
    // run in seven heard no announcement in its first five seconds.
    private const int Leaver = 4, Latecomer = 5;

    private string Comings(int device)
    {
        string Listed(int d) => Path.Combine(_root, $"d{d}", "cubes.txt");
        string Left() => Path.Combine(_root, $"d{Leaver}", "left.txt");
        string Tap() => $"tap {CubeColumns[device]} 330";
        if (device == Latecomer)
            return $"""
                waitfile {JoinSeconds} {Left()}
                tapbutton {StepSeconds} Buscar salas
                wait 6
                tapbutton {StepSeconds} Buscar salas
                waittext {StepSeconds} en juego
                tapbutton {StepSeconds} Room name:
                waittext {JoinSeconds} Listo · 0 de 5
                mark joined
                waitdrawn {StepSeconds} 4 {SharedCube}
                {Tap()}
                waitdrawn {StepSeconds} 5 {SharedCube}
                wait {SettleSeconds}
                dump {Listed(device)}
                wait 0.5
                quit
                """;
        // Each tells through its folder that it has seen all five in the game; the leaver goes once all have.
        string Five(int d) => Path.Combine(_root, $"d{d}", "five.txt");
        var stayers = Enumerable.Range(0, Leaver).ToArray();
        string play = Lobby(device, strokes: false, "Listo ·", rows: Devices - 1) + $"waittext {JoinSeconds} Listo · 0 de 5\ndump {Five(device)}\n";
        if (device == Leaver)
            return play + string.Concat(stayers.Select(d => $"waitfile {JoinSeconds} {Five(d)}\n")) + $"dump {Left()}\nmark leaving\nquit";
        var others = Enumerable.Range(0, Devices).Where(d => d != Leaver && d != device);
        return play + $"""
            waittext {JoinSeconds} Listo · 0 de 4
            mark counted
            {Tap()}
            waitdrawn {StepSeconds} 4 {SharedCube}
            waittext {JoinSeconds} Listo · 0 de 5
            waitdrawn {StepSeconds} 5 {SharedCube}
            wait {SettleSeconds}
            dump {Listed(device)}
            """ + (device == 0
            ? "\n" + string.Concat(others.Select(d => $"waitfile {JoinSeconds} {Listed(d)}\n")) + "quit"
            : "\nwait 0.5\nquit");
    }

    [NamespaceTheory]
    [MemberData(nameof(Networks))]
    public void A_device_leaves_and_another_joins_during_the_game_and_all_present_show_the_same_cubes(string network)
    {
        using var lan = new TestLan(Devices, FaultsOf(network));
        var devices = Run(lan, Comings);
        var present = Enumerable.Range(0, Devices).Where(d => d != Leaver).ToArray();
        var cubes = present.Select(d => string.Concat(File.ReadAllLines(Path.Combine(_root, $"d{d}", "cubes.txt"))
            .Where(l => l.StartsWith(SharedCube, StringComparison.Ordinal)).Select(l => l + "\n"))).ToArray();
        Assert.True(cubes.All(l => l == cubes[0]), string.Join("---\n", cubes));
        Assert.Equal(present.Length, cubes[0].Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        long left = StudioDevice.MarkTime(devices[Leaver], "leaving")!.Value;
        long counted = devices.Select(d => StudioDevice.MarkTime(d, "counted")).Max()!.Value;
        long joined = StudioDevice.MarkTime(devices[Latecomer], "joined")!.Value;
        RunReport.Add(output, $"six app devices, one leaving and one joining the game ({lan.Faults}): the leave counted on all four after " +
            $"{counted - left} ms, the latecomer in the game {joined - left} ms after the leave");
        Assert.Equal(0, lan.PacketsToOutside());
    }

    private static LinkFaults FaultsOf(string network) => network == "clean" ? LinkFaults.None : LinkFaults.LossAndDelay;

    /// <summary>Starts the host, then (once its room is announced) the other five, and waits for all six scripts to end well.</summary>
    private HostProcess[] Run(TestLan lan, Func<int, string> script)
    {
        var host = Start(lan, 0, script(0));
        // The others scan once the room is announced; a scan lasts 5 s.
        Assert.True(host.WaitForLine(l => l.StartsWith("mark hosting ", StringComparison.Ordinal), StepSeconds) is not null, host.Output);
        var devices = Enumerable.Range(1, Devices - 1).Select(i => Start(lan, i, script(i))).Prepend(host).ToArray();
        string all() => string.Join('\n', devices.Select(d => d.Output));
        foreach (var d in devices)
        {
            Assert.True(d.WaitForExit(2 * JoinSeconds + 6 * StepSeconds), all());
            Assert.True(d.ExitCode == 0, all());
        }
        return devices;
    }

    /// <summary>Milliseconds from the first device's mark <paramref name="from"/> to the last device's mark <paramref name="to"/>.</summary>
    private static long Span(HostProcess[] devices, string from, string to) =>
        devices.Max(d => StudioDevice.MarkTime(d, to)!.Value) - devices.Min(d => StudioDevice.MarkTime(d, from) ?? long.MaxValue);

    /// <summary>Each device's listing of the shared objects alone (each device's cursor and room are its own).</summary>
    private string[] Listings(string name, string shared) =>
        Enumerable.Range(0, Devices)
            .Select(i => string.Concat(File.ReadAllLines(Path.Combine(_root, $"d{i}", name))
                .Where(l => l.StartsWith(shared, StringComparison.Ordinal)).Select(l => l + "\n")))
            .ToArray();

    private HostProcess Start(TestLan lan, int i, string script) =>
        StudioDevice.Start(lan, i, Path.Combine(_root, $"d{i}"), script, "Lobby", "--paced");

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
