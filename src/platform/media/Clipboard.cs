using Studio.Platform.Render;

namespace Studio.Platform.Media;

/// <summary>The system clipboard in a window; without one, a clipboard of this run only.</summary>
public static class Clipboard
{
    private static string s_text = "";

    public static string Text
    {
        get => Graphics.IsWindowed ? Raylib_cs.Raylib.GetClipboardText_() ?? s_text : s_text;
        set
        {
            s_text = value;
            if (Graphics.IsWindowed) Raylib_cs.Raylib.SetClipboardText(value);
        }
    }
}
