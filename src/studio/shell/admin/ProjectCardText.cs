using System.Globalization;
using System.Text;
using Studio.Storage;

namespace Studio.Shell;

/// <summary>The words and numbers a project card shows, and the folding that lets a search ignore case and accents.</summary>
public static class ProjectCardText
{
    private static readonly string[] s_months = ["ene", "feb", "mar", "abr", "may", "jun", "jul", "ago", "sept", "oct", "nov", "dic"];

    public static string KindName(ProjectKind kind) => kind == ProjectKind.Cubes ? "Cubos" : "Líneas";

    /// <summary>"3 ene 2027, 15:04" in the machine's local time.</summary>
    public static string Date(DateTime utc)
    {
        var t = utc.ToLocalTime();
        return $"{t.Day.ToString(CultureInfo.InvariantCulture)} {s_months[t.Month - 1]} {t.Year.ToString(CultureInfo.InvariantCulture)}, {t.ToString("HH:mm", CultureInfo.InvariantCulture)}";
    }

    /// <summary>"vacío", "740 B", "12 KB", "1,4 MB" (Spanish decimal comma).</summary>
    public static string Size(long bytes) => bytes switch
    {
        <= 0 => "vacío",
        < 1024 => $"{bytes.ToString(CultureInfo.InvariantCulture)} B",
        < 1024 * 1024 => $"{(bytes / 1024.0).ToString("0", CultureInfo.InvariantCulture)} KB",
        _ => $"{(bytes / (1024.0 * 1024)).ToString("0.0", CultureInfo.InvariantCulture).Replace('.', ',')} MB",
    };

    /// <summary>Lower case without accents, so "camion" finds "Camión" and "ÑU" finds "ñu"'s n.</summary>
    public static string Fold(string text)
    {
        var folded = new StringBuilder(text.Length);
        foreach (char c in text.ToLowerInvariant())
            folded.Append(c switch
            {
                'á' or 'à' or 'â' or 'ä' or 'ã' or 'å' => 'a',
                'é' or 'è' or 'ê' or 'ë' => 'e',
                'í' or 'ì' or 'î' or 'ï' => 'i',
                'ó' or 'ò' or 'ô' or 'ö' or 'õ' => 'o',
                'ú' or 'ù' or 'û' or 'ü' => 'u',
                'ñ' => 'n',
                'ç' => 'c',
                _ => c,
            });
        return folded.ToString();
    }
}
