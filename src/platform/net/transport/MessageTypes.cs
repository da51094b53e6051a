namespace Studio.Platform.Net;

/// <summary>Message types. The layer's own are below <see cref="Highest"/>; the app's start above it (the kick message is 48).</summary>
public static class MessageTypes
{
    internal const short Spawn = 1;
    internal const short Destroy = 2;
    internal const short Call = 3;
    internal const short SyncDelta = 4;
    internal const short Authority = 5;
    internal const short Ready = 6;
    internal const short AddPlayer = 7;
    internal const short RemovePlayer = 8;
    internal const short SceneChange = 9;
    internal const short SpawnFinished = 10;
    internal const short LocalPlayer = 11;

    /// <summary>The highest type the layer keeps for itself.</summary>
    public const short Highest = 47;
}

/// <summary>An app message with its own fields, sent with a type above <see cref="MessageTypes.Highest"/>.</summary>
public interface INetMessage
{
    void Serialize(NetWriter writer);
    void Deserialize(ref NetReader reader);
}

/// <summary>A message with no fields.</summary>
public class EmptyMessage : INetMessage
{
    public void Serialize(NetWriter writer) { }
    public void Deserialize(ref NetReader reader) { }
}

/// <summary>One received app message, as its handler sees it.</summary>
public sealed class NetMessage
{
    internal NetMessage(short msgType, NetConnection connection, byte[] body)
    {
        Type = msgType;
        Connection = connection;
        Body = body;
    }

    public short Type { get; }

    /// <summary>The connection it came over (on a client, the connection to the host).</summary>
    public NetConnection Connection { get; }

    public byte[] Body { get; }

    public T ReadMessage<T>() where T : INetMessage, new()
    {
        var m = new T();
        var r = new NetReader(Body);
        m.Deserialize(ref r);
        return m;
    }
}
