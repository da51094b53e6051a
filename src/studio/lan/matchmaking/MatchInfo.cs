namespace Studio.Lan;

/// <summary>One entry of an internet match list: what a matchmaking service would report of a match.</summary>
public sealed record MatchInfo(string name, int currentSize, int maxSize, ulong networkId);
