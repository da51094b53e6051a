namespace Studio.Platform.Net;

/// <summary>
/// Why a connection ended. The first values travel as the one byte of the host's refusal or close, so the
/// client can say why; the last ones are what a client concludes when no byte came.
/// </summary>
public enum NetCloseReason : byte
{
    None = 0,
    /// <summary>Every seat is taken.</summary>
    RoomFull = 1,
    /// <summary>The client presented another connection key.</summary>
    WrongKey = 2,
    /// <summary>The host removed the participant.</summary>
    Kicked = 3,
    /// <summary>The connection took no seat in time.</summary>
    NoSeat = 4,
    /// <summary>The peer held back more unfinished message data than allowed.</summary>
    TooMuchData = 5,
    /// <summary>The peer kept sending malformed messages.</summary>
    BadMessages = 6,

    /// <summary>The host closed the connection without a reason: it stopped hosting.</summary>
    HostClosed = 100,
    /// <summary>Nothing came from the other side for the timeout.</summary>
    TimedOut = 101,
    /// <summary>This side closed it.</summary>
    ClosedHere = 102,
}
