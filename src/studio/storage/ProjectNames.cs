using Studio.Platform.UI;

namespace Studio.Storage;

/// <summary>The rules for a project's name as the user types it, and how a stored name is shown.</summary>
public static class ProjectNames
{
    /// <summary>The longest name the name fields take.</summary>
    public const int MaxLength = 40;

    /// <summary>What a row with no usable name shows.</summary>
    public const string Unnamed = "(sin nombre)";

    /// <summary>
    /// Null when <paramref name="typed"/> can name a project, else the Spanish reason it cannot. The name is
    /// kept exactly as typed; only names with nothing but spaces are refused with empty ones.
    /// </summary>
    public static string? Problem(string? typed)
    {
        if (string.IsNullOrWhiteSpace(typed)) return "Escribe un nombre para el proyecto";
        if (typed.Length > MaxLength) return $"El nombre es demasiado largo (máximo {MaxLength} caracteres)";
        return null;
    }

    /// <summary>What a name field says when it cut what was typed.</summary>
    public static string CutMessage(int limit) => $"El nombre se ha cortado: caben {limit} caracteres";

    /// <summary>A stored name as one line of plain text; "(sin nombre)" for a missing or blank one.</summary>
    public static string Display(string? stored)
    {
        var line = UserText.OneLine(stored);
        return string.IsNullOrWhiteSpace(line) ? Unnamed : line;
    }

    /// <summary>The name as a question shows it: one line, its markup characters shown as typed.</summary>
    public static string InQuestion(string? stored) => RichText.Escape(Display(stored));
}
