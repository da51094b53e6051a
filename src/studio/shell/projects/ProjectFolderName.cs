using System.Text;

namespace Studio.Shell;

/// <summary>
/// The rule for a project folder's name: it becomes one path component under the tool's folder, so it
/// may neither climb out of that folder nor name another place.
/// </summary>
public static class ProjectFolderName
{
    /// <summary>Longest name most file systems accept for one component, in UTF-8 bytes.</summary>
    private const int MaxBytes = 255;

    // The characters Windows refuses, refused everywhere so that projects copied between machines keep working.
    private static readonly char[] s_portableInvalid = ['<', '>', ':', '"', '|', '?', '*'];

    /// <summary>Whether <paramref name="name"/> is a usable folder name; <paramref name="reason"/> says why not.</summary>
    public static bool IsValid(string? name, out string reason)
    {
        if (string.IsNullOrEmpty(name)) { reason = "the name is empty"; return false; }
        if (name.Contains('/') || name.Contains('\\')) { reason = "it contains a slash or a backslash"; return false; }
        if (name is "." or "..") { reason = "it consists of dots only"; return false; }
        if (Path.IsPathRooted(name)) { reason = "it is an absolute path"; return false; }
        foreach (char c in name)
        {
            if (char.IsControl(c) || Array.IndexOf(s_portableInvalid, c) >= 0 || Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0)
            {
                reason = $"it contains the character U+{(int)c:X4}, which folder names cannot hold";
                return false;
            }
        }
        if (Encoding.UTF8.GetByteCount(name) > MaxBytes) { reason = "it is too long for a folder name"; return false; }
        reason = "";
        return true;
    }
}
