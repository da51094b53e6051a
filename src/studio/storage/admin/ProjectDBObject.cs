using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Storage;

/// <summary>A row of the administration listing: a project's id and name, and a button to rename it.</summary>
public sealed class ProjectDBObject : Behaviour
{
    public UIText? id;
    public UIText? name;
    public UIButton? updateButton;

    public void SetProject(string _Id, string _Name)
    {
        if (id is not null) id.Text = _Id;
        if (name is not null) name.Text = _Name;
    }

    protected override void OnStart()
    {
        var handler = SceneObject.Scene?.FindFirst<DatabaseHandler>();
        if (handler is null || updateButton is null) return;
        updateButton.OnClick.Add(() =>
        {
            string text = id?.Text ?? "";
            if (DatabaseHandler.TryReadId(text, out int value)) handler.ShowUpdateDialogue(value);
        });
    }
}
