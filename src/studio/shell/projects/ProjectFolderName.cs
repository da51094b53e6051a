using System.Text;

namespace Studio.Shell;

/// <summary>
/// The rule for a project folder's name: it becomes one path component under the tool's folder, so it may
/// neither climb out of that folder nor name another place. Anything else the file system takes is allowed
/// ("¿Qué es?", "Proyecto: casa"); a name the file system still refuses fails when the folder is made.
/// </summary>
public static class ProjectFolderName
{
    /// <summary>Longest name most file systems accept for one component, in UTF-8 bytes.</summary>
    private const int MaxBytes = 255;

    public enum Problem { None, Empty, Separator, DotsOnly, Absolute, ControlCharacter, InvalidCharacter, TooLong }

    public static Problem Check(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Problem.Empty;
        if (name.Contains('/') || name.Contains('\\')) return Problem.Separator;
        if (name is "." or "..") return Problem.DotsOnly;
        if (Path.IsPathRooted(name)) return Problem.Absolute;
        foreach (char c in name)
        {
            if (char.IsControl(c)) return Problem.ControlCharacter;
            // What this platform's file system refuses in a name (on Linux only '/' and NUL, caught above).
            if (Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0) return Problem.InvalidCharacter;
        }
        if (Encoding.UTF8.GetByteCount(name) > MaxBytes) return Problem.TooLong;
        return Problem.None;
    }

    /// <summary>Whether <paramref name="name"/> is a usable folder name; <paramref name="reason"/> says why not (for the log).</summary>
    public static bool IsValid(string? name, out string reason)
    {
        var problem = Check(name);
        reason = problem switch
        {
            Problem.None => "",
            Problem.Empty => "the name is empty",
            Problem.Separator => "it contains a slash or a backslash",
            Problem.DotsOnly => "it consists of dots only",
            Problem.Absolute => "it is an absolute path",
            Problem.ControlCharacter => "it contains a control character",
            Problem.InvalidCharacter => "it contains a character this file system refuses in names",
            _ => "it is too long for a folder name",
        };
        return problem == Problem.None;
    }

    /// <summary>The reason in words for the person, completing "no sirve como carpeta: ...".</summary>
    public static string Spanish(Problem problem) => problem switch
    {
        Problem.None => "",
        Problem.Empty => "está vacío",
        Problem.Separator => "no puede llevar / ni \\",
        Problem.DotsOnly => "no puede ser solo . o ..",
        Problem.Absolute => "no puede ser una ruta",
        Problem.ControlCharacter => "lleva caracteres de control",
        Problem.InvalidCharacter => "lleva un carácter que el sistema de archivos no admite",
        _ => "es demasiado largo",
    };
}
