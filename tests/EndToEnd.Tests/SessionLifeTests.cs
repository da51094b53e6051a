/*
 * Drives four app processes through one shared session and compares what they list as drawn. All
 * four scripts run at once and keep in step by waiting for texts on screen and for dump files that
 * another process writes in its data folder. The host's dump after the load lets the fourth device
 * start; later the dumps go from the newcomer to the host to the stayer, and only then does the
 * host quit. The test reads the dumps once all the processes have ended.
 */
using System.Net;
using System.Net.Sockets;

namespace EndToEnd.Tests;

/// <summary>
/// A shared cube session that outlives its people, four copies of the app on loopback: three meet in a room
/// and one of them leaves; the two left agree a load, which runs for the two of them; a fourth joins the game
/// under way and shows what the others show; then the host closes the room and the guests say so.
/// </summary>
public class SessionLifeTests
{
    // The shared cube scene, 1280×720 (as the shared voxel test taps it).
    private const string Ready = "tap 733 48", Accept = "tap 750 429", Yes = "tap 774 505",
        OpenProjects = "tap 1155 46", NameField = "tap 1040 194", Create = "tap 938 266", ShowList = "tap 965 450",
        LoadFirstRow = "tap 1132 534";
    /// <summary>
    /// Prompt is a whole script command with its 60 s limit, while Closed is only the text, which
    /// the guests' scripts put after their own waittext.
    /// </summary>
    private const string Prompt = "waittext 60 Cargar un proyecto para todos", Closed = "El anfitrión ha cerrado la sala.";
    private const string SharedCube = "Shared ";

    [WindowFact]
    public void One_leaves_two_agree_a_load_a_fourth_joins_the_game_and_the_host_closing_is_told()
    {
        // The ports are picked once and handed to all four processes, which must agree on them to
        // find each other and play.
        string[] net = ["--paced", "--discovery-address", "127.0.0.1", "--game-port", FreePort().ToString(), "--discovery-port", FreePort().ToString()];
        using var host = new StudioProcess();
        using var stayer = new StudioProcess();
        using var leaver = new StudioProcess();
        using var late = new StudioProcess();
        string File(StudioProcess p, string name) => Path.Combine(p.DataDir, name);
        const string Join = """
            tapbutton 60 Buscar salas
            tapbutton 60 Room name:
            """;

        // The host stores the project after the first cube and builds the second afterwards, so
        // the load has a visible effect: two cubes become one. It waits for "2 de 2" before asking
        // for the load, and for the stayer's last dump before quitting, because its leaving closes
        // the room for the others.
        var hosting = host.Start($"""
            tapbutton 60 Crear sala
            waitcount 90 3 Player
            tapbutton 60 Prepararse
            waittext 90 Listo · 0 de 3
            waittext 60 Listo · 0 de 2
            screenshot {File(host, "left.png")}
            tap 560 330
            wait 1
            {OpenProjects}
            wait 0.3
            {NameField}
            type Uno
            wait 0.2
            {Create}
            wait 0.3
            {Yes}
            wait 1
            {OpenProjects}
            tap 640 400
            wait 1
            {Ready}
            waittext 60 Listo · 2 de 2
            {OpenProjects}
            wait 0.3
            {ShowList}
            wait 0.5
            {LoadFirstRow}
            wait 0.3
            {Yes}
            {Prompt}
            screenshot {File(host, "prompt.png")}
            {Accept}
            wait 1
            {OpenProjects}
            wait 3
            dump {File(host, "loaded.txt")}
            waittext 120 Listo · 2 de 3
            waitfile 60 {File(late, "late.txt")}
            dump {File(host, "late.txt")}
            screenshot {File(host, "late.png")}
            waitfile 30 {File(stayer, "late.txt")}
            quit
            """, "Lobby", extraArgs: net);
        // Waiting for "0 de 3" before "0 de 2" proves that the third person was counted and then
        // left. The stayer dumps only after the host has, so both lists describe the same moment
        // of the session.
        var staying = stayer.Start($"""
            wait 1.5
            {Join}
            waitcount 90 3 Player
            tapbutton 60 Prepararse
            waittext 90 Listo · 0 de 3
            waittext 60 Listo · 0 de 2
            {Ready}
            {Prompt}
            {Accept}
            waitfile 60 {File(host, "loaded.txt")}
            dump {File(stayer, "loaded.txt")}
            waitfile 120 {File(host, "late.txt")}
            dump {File(stayer, "late.txt")}
            waittext 60 {Closed}
            screenshot {File(stayer, "closed.png")}
            quit
            """, "Lobby", extraArgs: net);
        // Leaves one second after seeing "0 de 3", which gives the other two time to see that
        // count before it drops.
        var leaving = leaver.Start($"""
            wait 3
            {Join}
            waitcount 90 3 Player
            tapbutton 60 Prepararse
            waittext 90 Listo · 0 de 3
            wait 1
            quit
            """, "Lobby", extraArgs: net);
        // Starts idle until the host has dumped the loaded scene, up to 200 s. It then expects "2
        // de 3": the two earlier players are still ready and the newcomer is not.
        var joining = late.Start($"""
            waitfile 200 {File(host, "loaded.txt")}
            tapbutton 60 Buscar salas
            waittext 30 en juego
            screenshot {File(late, "rooms.png")}
            tapbutton 60 Room name:
            waittext 90 Listo · 2 de 3
            waitdrawn 30 1 {SharedCube}
            wait 2
            dump {File(late, "late.txt")}
            screenshot {File(late, "joined.png")}
            waittext 60 {Closed}
            screenshot {File(late, "closed.png")}
            quit
            """, "Lobby", extraArgs: net);

        // All four are started before any is waited for; the host cannot finish alone, since its
        // script waits for the others.
        var results = new[] { hosting, staying, leaving, joining }.Select(r => r.Finish(TimeSpan.FromSeconds(300))).ToList();
        // One device's failure often shows its cause in another's output, so a failed exit code
        // prints all four.
        string all = string.Join("\n=====\n", results.Select(r => r.output));
        Assert.All(results, r => Assert.True(r.exitCode == 0, all));

        var kept = Path.Combine(AppContext.BaseDirectory, "session-life");
        Directory.CreateDirectory(kept);
        // Pictures are copied before the lists are compared, so they remain for inspection if a
        // comparison fails. The leaver takes none. System.IO.File is written in full because the
        // local function File hides it.
        foreach (var (p, name) in new[] { (host, "host"), (stayer, "stayer"), (late, "late") })
            foreach (var shot in Directory.GetFiles(p.DataDir, "*.png"))
                System.IO.File.Copy(shot, Path.Combine(kept, $"{name}-{Path.GetFileName(shot)}"), overwrite: true);

        // The load ran for the two who stayed: the one stored cube in place of the two built.
        string[] Listed(StudioProcess p, string name) =>
            System.IO.File.ReadAllLines(File(p, name)).Where(l => l.StartsWith(SharedCube, StringComparison.Ordinal)).ToArray();
        Assert.Single(Listed(host, "loaded.txt"));
        // The arrays are compared line by line, so the order of the cubes and all the text on
        // their lines must match too.
        Assert.Equal(Listed(host, "loaded.txt"), Listed(stayer, "loaded.txt"));
        // The device that came later shows exactly what the others show.
        Assert.Equal(Listed(host, "late.txt"), Listed(late, "late.txt"));
        Assert.Equal(Listed(host, "late.txt"), Listed(stayer, "late.txt"));
    }

    /// <summary>
    /// Binding to port 0 lets the system choose an unused UDP port. The socket is closed on return
    /// so that the app can bind that number itself.
    /// </summary>
    private static int FreePort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }
}
