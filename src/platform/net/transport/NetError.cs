namespace Studio.Platform.Net;

/// <summary>Why a connection failed, as reported to a client. <see cref="Timeout"/> keeps the value 6.</summary>
public enum NetError
{
    None = 0,
    Refused = 1,
    /// <summary>Refused: every seat is taken.</summary>
    RoomFull = 2,
    /// <summary>Refused: the connection key differs from the host's.</summary>
    WrongKey = 3,
    BadMessage = 5,
    Timeout = 6,
    Unreachable = 11,
}
