using System.Diagnostics;
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Platform.Net.Tests;

/// <summary>
/// A host and clients in one program on loopback, each its own manager, all driven by one headless engine.
/// Scene changes are recorded rather than loaded, since the peers share the engine's one scene.
/// </summary>
public sealed class Peers : IDisposable
{
    public readonly HeadlessRunner Runner = new();
    public readonly string Key = "test-" + Guid.NewGuid().ToString("N");
    public readonly SceneObject ProbeTemplate;
    public readonly List<string> ScenesLoaded = new();
    public SessionManager Host = null!;
    public readonly List<SessionManager> Clients = new();

    public Peers()
    {
        ProbeTemplate = MakeTemplate("Probe");
    }

    public static SceneObject MakeTemplate(string name)
    {
        var t = new SceneObject(name);
        t.AddComponent<NetObject>();
        t.AddComponent<Probe>();
        t.SetActive(false);
        return t;
    }

    public T MakeManager<T>(string name, Action<T>? setup = null) where T : SessionManager, new()
    {
        var o = new SceneObject(name);
        return o.AddComponent<T>(m =>
        {
            m.hostAddress = "127.0.0.1";
            m.bindAddress = "127.0.0.1";
            m.hostPort = 0;
            m.connectionKey = Key;
            m.playerTemplate = ProbeTemplate;
            m.sceneLoader = (scene, done) => { ScenesLoaded.Add($"{name}:{scene}"); done(); };
            setup?.Invoke(m);
        });
    }

    public SessionManager StartHost(Action<SessionManager>? setup = null)
    {
        Host = MakeManager("host", setup);
        Assert.NotNull(Host.StartHost());
        return Host;
    }

    public SessionManager AddClient(Action<SessionManager>? setup = null) => AddClient<SessionManager>(setup);

    public T AddClient<T>(Action<T>? setup = null, int port = 0) where T : SessionManager, new()
    {
        var c = MakeManager<T>("client" + (Clients.Count + 1), setup);
        c.hostPort = port == 0 ? Host.hostPort : port;
        Assert.NotNull(c.StartClient());
        Clients.Add(c);
        return c;
    }

    /// <summary>Runs frames until the condition holds, bounded in real time (the network runs on real time).</summary>
    public bool WaitFor(Func<bool> condition, double seconds = 10) => Runner.StepUntil(condition, seconds);

    public void Settle(double seconds = 0.3) => Runner.StepFor(seconds);

    /// <summary>The copy of the object with <paramref name="netId"/> on a client.</summary>
    public static T? On<T>(SessionManager m, uint netId) where T : class =>
        m.client?.Find(netId)?.SceneObject.GetComponent<T>();

    public static Probe PlayerOf(SessionManager m) => m.client!.LocalPlayers.Single().SceneObject.GetComponent<Probe>()!;

    public void Dispose() => Runner.Dispose();
}
