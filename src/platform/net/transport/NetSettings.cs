namespace Studio.Platform.Net;

/// <summary>Limits shared by every peer.</summary>
public static class NetSettings
{
    /// <summary>Largest message body: a whole mesh with 65,535 points and 65,535 indices fits.</summary>
    public const int MaxMessageBytes = 2 * 1024 * 1024;

    /// <summary>Malformed or refused messages a connection may send before the host closes it.</summary>
    public const int MaxStrikes = 8;

    /// <summary>A reliable datagram not answered within this plus <see cref="ResendRoundTripShare"/> of the round trip is sent again.</summary>
    public const int ResendFixedDelayMs = 25;

    /// <summary>The share of the measured round trip in the resend wait (see <see cref="ResendFixedDelayMs"/>).</summary>
    public const float ResendRoundTripShare = 0.6f;

    /// <summary>Silence after which a peer counts as gone.</summary>
    public const int DefaultTimeoutMs = 5000;
}
