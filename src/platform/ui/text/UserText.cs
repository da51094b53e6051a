using System.Text;

namespace Studio.Platform.UI;

/// <summary>
/// Text that came from a user or another program (project, room and player names): how to show it as typed.
/// A whole label of such text sets <see cref="UIText.RichText"/> off; text that is part of a marked-up
/// message goes through <see cref="RichText.Escape"/>. Either way, <see cref="OneLine"/> keeps a name on
/// one line.
/// </summary>
public static class UserText
{
    /// <summary>The text with every line break, tab and other control character turned into one space.</summary>
    public static string OneLine(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        StringBuilder? sb = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool control = char.IsControl(c) || c is '\u2028' or '\u2029';
            if (!control) { sb?.Append(c); continue; }
            sb ??= new StringBuilder(text, 0, i, text.Length);
            // "\r\n" is one break.
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            sb.Append(' ');
        }
        return sb?.ToString() ?? text;
    }
}
