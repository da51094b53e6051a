using Studio.Platform.Net;

namespace Studio.Lan;

/// <summary>A plain network manager without a lobby: it announces while hosting and hides the discovery panel while a client runs.</summary>
public sealed class MyNetManager : SessionManager
{
    public LanDiscovery? discovery;

    public override void OnHostStarted()
    {
        base.OnHostStarted();
        if (discovery is null) return;
        discovery.Initialize();
        discovery.StartAnnouncing();
    }

    public override void OnSpawnedOnClient(NetClient client)
    {
        base.OnSpawnedOnClient(client);
        if (discovery is not null) discovery.showStatusPanel = false;
    }

    public override void OnClientStopped()
    {
        base.OnClientStopped();
        if (discovery is null) return;
        discovery.StopDiscovery();
        discovery.showStatusPanel = true;
    }
}
