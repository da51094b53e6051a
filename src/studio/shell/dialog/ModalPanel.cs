using Studio.Storage;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Shell;

/// <summary>
/// The scene's one confirm dialog. A caller names a dialog kind and hands over the action to run on yes;
/// the dialog asks the kind's question and runs the action only when the user confirms.
/// </summary>
public sealed partial class ModalPanel : Behaviour
{
    /// <summary>The cached live dialog.</summary>
    public static ModalPanel? modalPanel;

    /// <summary>The dialog's root; active while the dialog is shown.</summary>
    public SceneObject? modalPanelObject;

    /// <summary>The live dialog of the scene, looked up and cached on first use; null (with an error logged) when the scene has none.</summary>
    public static ModalPanel? Instance()
    {
        if (modalPanel.Exists()) return modalPanel;
        modalPanel = Scenes.Active.FindFirst<ModalPanel>();
        if (modalPanel is null)
            Log.Error("There needs to be one active ModalPanel script on a SceneObject in your scene.");
        return modalPanel;
    }

    /// <summary>Asks the question of <paramref name="functionName"/>; <paramref name="action"/> runs on yes. Unknown kinds do nothing.</summary>
    public void ShowConfirmDialog(string functionName, Action action)
    {
        if (!DialogKinds.TryBuild(functionName, Subject(functionName), out var text, out var logLine))
        {
            Log.Warning($"Confirm dialog kind '{functionName}' is unknown; nothing asked");
            return;
        }
        Choice(text, saveIconSprite, action);
        Log.Info(logLine);
    }

    // The name goes into marked-up text: shown as typed, on one line.
    private static string Subject(string kind) =>
        DialogSubjects.NameFor(kind) is { Length: > 0 } name ? ProjectNames.InQuestion(name) : "";

    /// <summary>Shows the dialog. Every call replaces the answers' listeners, so only the last action can run.</summary>
    public void Choice(string question, Sprite? icon, Action yesEvent)
    {
        modalPanelObject?.SetActive(true);
        YesListeners.RemoveAll();
        YesListeners.Add(yesEvent);
        YesListeners.Add(ClosePanel);
        NoListeners.RemoveAll();
        NoListeners.Add(ClosePanel);
        ShowQuestion(question, icon);
    }

    public void ClosePanel() => modalPanelObject?.SetActive(false);

    /// <summary>Whether the dialog is on screen.</summary>
    public bool IsShown => modalPanelObject.Exists() && modalPanelObject!.ActiveSelf;

    /// <summary>Answers yes, as a click on the yes button does.</summary>
    public void PressYes()
    {
        if (yesButton is not null) yesButton.Press();
        else if (IsShown) YesListeners.Invoke();
    }

    /// <summary>Answers no, as a click on the no button does.</summary>
    public void PressNo()
    {
        if (noButton is not null) noButton.Press();
        else if (IsShown) NoListeners.Invoke();
    }
}
