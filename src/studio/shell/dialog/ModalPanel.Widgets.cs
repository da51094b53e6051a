using Studio.Platform.Core;

namespace Studio.Shell;

// The dialog's widgets; the answer listeners live on its buttons.
public sealed partial class ModalPanel
{
    public string QuestionText { get; private set; } = "";
    private readonly Listeners _yes = new(), _no = new();

    private Listeners YesListeners => _yes;
    private Listeners NoListeners => _no;

    private void ShowQuestion(string question) => QuestionText = question;

    /// <summary>Builds a hidden confirm dialog under <paramref name="parent"/> (a canvas) and returns it.</summary>
    public static ModalPanel Create(Transform? parent = null)
    {
        var host = new SceneObject("ModalPanel");
        if (parent is not null) host.Transform.SetParent(parent, false);
        var dialog = new SceneObject("Dialog");
        dialog.Transform.SetParent(host.Transform, false);
        dialog.SetActive(false);
        return host.AddComponent<ModalPanel>(p => p.modalPanelObject = dialog);
    }
}
