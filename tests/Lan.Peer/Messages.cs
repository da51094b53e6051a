using Studio.Platform.Net;

namespace Lan.Peer;

public static class Messages
{
    public const short Hello = 60;
    public const short Welcome = 61;

    /// <summary>Large enough to travel in many fragments, so loss and delay are felt by the reliable channel.</summary>
    public static readonly string WelcomeText = string.Concat(Enumerable.Range(0, 6000).Select(i => $"{i:D5}|"));
}

internal sealed class TextMessage : INetMessage
{
    public string text = "";
    public void Serialize(NetWriter writer) => writer.WriteString(text);
    public void Deserialize(ref NetReader reader) => text = reader.ReadString() ?? "";
}

/// <summary>A discovery listener that hands each announcement to a callback.</summary>
internal sealed class ReportingDiscovery : LanDiscovery
{
    public Action<string, string>? Heard;
    public override void OnAnnouncementHeard(string fromAddress, string data) => Heard?.Invoke(fromAddress, data);
}
