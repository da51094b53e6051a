namespace Studio.Platform.Net;

/// <summary>
/// How a message travels in datagrams: each packet starts with one byte, <see cref="WholeMessage"/> before a
/// message that fits, else <see cref="MorePart"/> before each part of a longer one and <see cref="LastPart"/>
/// before its end. On the one reliable ordered channel the parts of one message arrive in order and nothing
/// comes between them, so a peer has at most one message in assembly, never larger than the layer allows.
/// </summary>
internal static class Chunks
{
    public const byte WholeMessage = 0, MorePart = 1, LastPart = 2;

    /// <summary>The largest message that may be assembled: the layer's largest plus its frame.</summary>
    public const int MaxAssembled = NetSettings.MaxMessageBytes + 16;

    public enum Result { Whole, Held, Malformed, TooLong }

    /// <summary>A message in assembly; its buffer grows by doubling up to <see cref="MaxAssembled"/>.</summary>
    public sealed class Assembly
    {
        private byte[] _buffer = new byte[4096];
        public int Length { get; private set; }

        public bool Append(ReadOnlySpan<byte> part)
        {
            if ((long)Length + part.Length > MaxAssembled) return false;
            if (Length + part.Length > _buffer.Length)
                Array.Resize(ref _buffer, Math.Min(MaxAssembled, Math.Max(_buffer.Length * 2, Length + part.Length)));
            part.CopyTo(_buffer.AsSpan(Length));
            Length += part.Length;
            return true;
        }

        public ReadOnlySpan<byte> Content => _buffer.AsSpan(0, Length);
    }

    [ThreadStatic] private static byte[]? t_packet;

    /// <summary>Sends <paramref name="message"/> as one packet, or as parts of at most <paramref name="maxPacket"/> bytes each.</summary>
    public static void Send(ReadOnlySpan<byte> message, int maxPacket, SpanSender send)
    {
        int room = maxPacket - 1;
        if (room < 1) throw new ArgumentOutOfRangeException(nameof(maxPacket));
        var packet = t_packet is { } p && p.Length >= maxPacket ? p : t_packet = new byte[Math.Max(maxPacket, 1500)];
        if (message.Length <= room)
        {
            packet[0] = WholeMessage;
            message.CopyTo(packet.AsSpan(1));
            send(packet.AsSpan(0, message.Length + 1));
            return;
        }
        for (int at = 0; at < message.Length; at += room)
        {
            int n = Math.Min(room, message.Length - at);
            packet[0] = at + n == message.Length ? LastPart : MorePart;
            message.Slice(at, n).CopyTo(packet.AsSpan(1));
            send(packet.AsSpan(0, n + 1));
        }
    }

    public delegate void SpanSender(ReadOnlySpan<byte> packet);

    /// <summary>
    /// Takes one packet. <see cref="Result.Whole"/> hands out a finished message (and ends the assembly);
    /// <see cref="Result.Held"/> keeps a part; a packet that fits no message, or an assembly past the limit,
    /// ends the assembly and is reported.
    /// </summary>
    public static Result Take(ReadOnlySpan<byte> packet, ref Assembly? assembly, out ReadOnlySpan<byte> whole)
    {
        whole = default;
        if (packet.Length == 0) return Result.Malformed;
        var body = packet[1..];
        switch (packet[0])
        {
            case WholeMessage:
                if (assembly is not null) { assembly = null; return Result.Malformed; }
                whole = body;
                return Result.Whole;
            case MorePart:
            case LastPart:
                assembly ??= new Assembly();
                if (!assembly.Append(body)) { assembly = null; return Result.TooLong; }
                if (packet[0] == MorePart) return Result.Held;
                whole = assembly.Content;
                assembly = null;
                return Result.Whole;
            default:
                assembly = null;
                return Result.Malformed;
        }
    }
}
