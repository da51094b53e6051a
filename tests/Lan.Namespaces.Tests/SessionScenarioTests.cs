using Lan.Namespaces.Tests.Harness;
using Xunit.Abstractions;

namespace Lan.Namespaces.Tests;

/// <summary>
/// A whole LAN session of six copies of the app, one in each test host: one hosts a room, the other five find
/// it by broadcast on the subnet, everyone joins and gets ready, the countdown runs and all six open the play
/// scene. The copies are paced to the wall clock, so the scan and the countdown last as long as on a device.
/// </summary>
public sealed class SessionScenarioTests(ITestOutputHelper output) : IDisposable
{
    private const int Devices = 6;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "studio-session-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<string> Networks => new() { "clean", "lossy" };

    // Generous limits: the machine may be busy, and each limit only ends a run that has already failed.
    private const int JoinSeconds = 120, StepSeconds = 60;

    private static string Lobby(bool hosts) => (hosts
        ? $"""
          tapbutton {StepSeconds} Crear sala
          mark hosting
          """
        : $"""
          tapbutton {StepSeconds} Buscar salas
          tapbutton {StepSeconds} Room name:
          """) + $"""

          waitcount {JoinSeconds} {Devices} Player
          tapbutton {StepSeconds} JOIN
          waittext {JoinSeconds} Volver al lobby
          mark play
          """;

    [NamespaceTheory]
    [MemberData(nameof(Networks))]
    public void Six_devices_meet_in_a_room_and_all_reach_the_play_scene(string network)
    {
        using var lan = new TestLan(Devices, network == "clean" ? LinkFaults.None : LinkFaults.LossAndDelay);
        var host = Start(lan, 0, Lobby(hosts: true) + "\nwait 1\nquit");
        // The others scan once the room is announced; a scan lasts 5 s.
        Assert.True(host.WaitForLine(l => l.StartsWith("mark hosting ", StringComparison.Ordinal), StepSeconds) is not null, host.Output);
        var devices = Enumerable.Range(1, Devices - 1).Select(i => Start(lan, i, Lobby(hosts: false) + "\nwait 1\nquit")).Prepend(host).ToArray();
        string all() => string.Join('\n', devices.Select(d => d.Output));
        foreach (var d in devices)
        {
            Assert.True(d.WaitForExit(JoinSeconds + 3 * StepSeconds), all());
            Assert.True(d.ExitCode == 0, all());
        }
        long hosting = StudioDevice.MarkTime(host, "hosting")!.Value;
        long allIn = devices.Max(d => StudioDevice.MarkTime(d, "play")!.Value);
        RunReport.Add(output, $"six app devices ({lan.Faults}): from hosting to six in the play scene {allIn - hosting} ms");
        Assert.Equal(0, lan.PacketsToOutside());
    }

    private HostProcess Start(TestLan lan, int i, string script) =>
        StudioDevice.Start(lan, i, Path.Combine(_root, $"d{i}"), script, "Lobby", "--paced");

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
