namespace Studio.Platform.Net;

/// <summary>Limits shared by every peer.</summary>
public static class NetSettings
{
    /// <summary>Largest message body: a whole mesh with 65,535 points and 65,535 indices fits.</summary>
    public const int MaxMessageBytes = 2 * 1024 * 1024;

    /// <summary>Unfinished message data a peer may make this side hold for all its links together; past it the link that adds more is closed.</summary>
    public const long MaxHeldBytes = 4L * MaxMessageBytes;

    /// <summary>Seconds a connection may stay without a seat before the host closes it.</summary>
    public const float SeatGraceSeconds = 5f;

    /// <summary>Malformed or refused messages a connection may send before the host closes it.</summary>
    public const int MaxStrikes = 8;

    /// <summary>A reliable datagram not answered within this plus <see cref="ResendRoundTripShare"/> of the round trip is sent again.</summary>
    public const int ResendFixedDelayMs = 25;

    /// <summary>The share of the measured round trip in the resend wait (see <see cref="ResendFixedDelayMs"/>).</summary>
    public const float ResendRoundTripShare = 0.6f;

    /// <summary>Silence after which a peer counts as gone.</summary>
    public const int DefaultTimeoutMs = 5000;
}
