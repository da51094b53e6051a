using Studio.Platform.Core;

namespace Studio.Shell;

/// <summary>
/// The name a confirm question is about: the project open in the component that owns the command, read
/// when the dialog opens. Empty when the scene has no such component.
/// </summary>
public static class DialogSubjects
{
    public static string NameFor(string kind)
    {
        string? name = kind switch
        {
            _ => null,
        };
        return name ?? "";
    }
}
