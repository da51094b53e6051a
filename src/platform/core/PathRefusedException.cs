namespace Studio.Platform.Core;

/// <summary>
/// A file or folder the app will not use: a link, a pipe or device, a place outside the folder it belongs
/// in, or a file too large to read. <see cref="Reason"/> says why in Spanish for the screen.
/// </summary>
public sealed class PathRefusedException(string message, string name, string reason) : IOException(message)
{
    /// <summary>The file or folder's own name.</summary>
    public string Name { get; } = name;

    /// <summary>What is wrong with it, completing "«name» ..." ("es un enlace y no se sigue").</summary>
    public string Reason { get; } = reason;

    /// <summary>The whole reason with the name: "«evil» es un enlace y no se sigue".</summary>
    public string Spanish => $"«{Name}» {Reason}";
}
