using Studio.Platform.Net;

namespace Studio.Lan;

/// <summary>A plain network manager without a lobby: it announces while hosting and hides the discovery panel while a client runs.</summary>
public sealed class MyNetManager : NetworkManager
{
    public NetworkDiscovery? discovery;

    public override void OnStartHost()
    {
        base.OnStartHost();
        if (discovery is null) return;
        discovery.Initialize();
        discovery.StartAsServer();
    }

    public override void OnStartClient(NetworkClient client)
    {
        base.OnStartClient(client);
        if (discovery is not null) discovery.showGUI = false;
    }

    public override void OnStopClient()
    {
        base.OnStopClient();
        if (discovery is null) return;
        discovery.StopBroadcast();
        discovery.showGUI = true;
    }
}
