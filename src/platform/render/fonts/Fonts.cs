using System.Diagnostics;
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>
/// Finds the interface font on the system: a TrueType font with the Spanish letters (á é í ó ú ü ñ ¿ ¡).
/// Loading the font itself needs a window; <see cref="FindFontFile"/> does not.
/// </summary>
public static class Fonts
{
    private static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
    };

    private static readonly string[] BoldPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    };

    /// <summary>The characters every atlas starts with: printable ASCII, Latin-1 and the interface's symbols.</summary>
    public static int[] Codepoints { get; } = BuildCodepoints();

    private static readonly Dictionary<string, GlyphSet> s_glyphs = new();
    private static string? s_regular, s_bold;
    private static bool s_searched;

    /// <summary>The regular font file, or null (with a log line) when none is found.</summary>
    public static string? FindFontFile(bool bold = false)
    {
        if (!s_searched)
        {
            s_searched = true;
            s_regular = KnownPaths.FirstOrDefault(File.Exists) ?? AskFontconfig("sans-serif:lang=es");
            s_bold = BoldPaths.FirstOrDefault(File.Exists) ?? AskFontconfig("sans-serif:bold:lang=es") ?? s_regular;
            if (s_regular is null)
                Log.Warning("No TrueType font found (install fonts-dejavu-core); using the built-in font, which lacks á é í ó ú ñ ¿ ¡");
        }
        return bold ? s_bold : s_regular;
    }

    /// <summary>
    /// The code points the atlases of the font file are built with, shared by everything that draws with it
    /// (null without a font file). It starts with <see cref="Codepoints"/> and grows with the text shown.
    /// </summary>
    public static GlyphSet? Glyphs(bool bold = false)
    {
        var path = FindFontFile(bold);
        if (path is null) return null;
        if (!s_glyphs.TryGetValue(path, out var set))
            s_glyphs[path] = set = new GlyphSet(FontCoverage.TryLoad(path), Codepoints);
        return set;
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null) return null;
            var path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x21BA, 0x21BB, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x2014, 0x2013, 0x20AC });
        return list.ToArray();
    }
}
