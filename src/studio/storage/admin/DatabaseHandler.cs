using System.Globalization;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Storage;

/// <summary>
/// The administration panel of the line-project table: create, delete by id and rename rows, with the
/// listing of <see cref="DatabaseManager.ShowCards"/>. Text that is not an id is refused with a log line.
/// </summary>
public sealed class DatabaseHandler : Behaviour
{
    public UIInputField? inputName;
    public UIInputField? inputId;
    public UIInputField? u_InputName;
    public UIText? u_IdText;
    public SceneObject? updateDialogue;

    public void CreateCard()
    {
        DatabaseManager.Running.InsertProject(inputName?.Text ?? "");
        DatabaseManager.Running.ShowCards();
    }

    public void DeleteCard()
    {
        if (!TryReadId(inputId?.Text ?? "", out int id)) return;
        DatabaseManager.Running.DeleteCard(id);
        DatabaseManager.Running.ShowCards();
    }

    public void ShowUpdateDialogue(int id)
    {
        var project = DatabaseManager.Running.GetCardById(id);
        u_InputName?.SetTextWithoutNotify(project.name ?? "");
        if (u_IdText is not null) u_IdText.Text = project.id.ToString(CultureInfo.InvariantCulture);
        updateDialogue?.SetActive(true);
    }

    public void UpdateCard()
    {
        if (!TryReadId(u_IdText?.Text ?? "", out int id)) return;
        DatabaseManager.Running.UpdateCard(id, 0, u_InputName?.Text ?? "", 0);
        DatabaseManager.Running.ShowCards();
    }

    /// <summary>Reads a project id; text that is not a whole number is refused with a log line.</summary>
    public static bool TryReadId(string text, out int id)
    {
        if (int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id)) return true;
        Log.Warning($"Not a project id: \"{text}\"");
        return false;
    }
}
