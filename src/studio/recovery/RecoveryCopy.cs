namespace Studio.Recovery;

/// <summary>
/// One mode's unsaved work as kept for recovery: which mode, when it was written, the project it belonged to
/// (if one was open), a small picture of it and the mode's own content bytes.
/// </summary>
public sealed record RecoveryCopy(
    string Mode,
    DateTime SavedAtUtc,
    int ProjectId,
    string ProjectName,
    Thumbnail Thumbnail,
    byte[] Payload);

/// <summary>A small RGBA picture, rows top first.</summary>
public sealed record Thumbnail(int Width, int Height, byte[] Rgba)
{
    public const int MaxSide = 256;

    public static Thumbnail Empty { get; } = new(0, 0, []);
}
