namespace Studio.Platform.Net;

/// <summary>Why a connection failed, as reported to a client. <see cref="Timeout"/> keeps the value 6.</summary>
public enum NetError
{
    None = 0,
    Refused = 1,
    BadMessage = 5,
    Timeout = 6,
    Unreachable = 11,
}
