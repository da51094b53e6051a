using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

// How a drawing scene arranges the canvas around its own controls: the project card and the status line
// move right of the back button, and the project panel folds away behind a "Proyectos" toggle.
public sealed partial class PlayerCanvas
{
    public const float FoldToggleWidth = 210f, FoldToggleHeight = 48f;

    /// <summary>Opens and closes the folded project panel; none until <see cref="FoldProjectPanel"/>.</summary>
    public UIToggle? projectsToggle;

    /// <summary>Moves the project card and the status line right, to leave the top-left corner to a back button.</summary>
    public void MakeRoomForBackButton()
    {
        curProjectText?.Transform.Parent?.SceneObject.GetComponent<UIRect>()?.PlaceAt(new(0, 1), new(184, -20), new(560, 56));
        statusLine?.Rect?.PlaceAt(new(0, 1), new(184, -84), new(StatusMaxWidth, StatusHeight));
    }

    /// <summary>
    /// Puts the project panel behind a "Proyectos" toggle at the top right, under the toggle, titled
    /// <paramref name="title"/>. It starts closed, so drawing has the whole view; everything the person must
    /// see while it is closed (the status line, the load panel) lies outside it.
    /// </summary>
    public UIToggle? FoldProjectPanel(string title)
    {
        if (projectPanel is not { } panel || GetComponent<Canvas>() is not { } root) return null;
        const float gap = 12;
        var open = UIFactory.Toggle(root, "Proyectos", false, null, new Vector2(FoldToggleWidth, FoldToggleHeight));
        open.SceneObject.Name = "ProjectsToggle";
        open.GetComponent<UIRect>()!.PlaceAt(new(1, 1), new(-20, -20), new(FoldToggleWidth, FoldToggleHeight));
        open.GetComponent<UIImage>()!.Color = Theme.Panel;
        open.GetComponent<UIImage>()!.CornerRadius = Theme.Radius;
        float top = 20 + FoldToggleHeight + gap;
        panel.Rect!.Place(new(1, 0), new(1, 1), new(1, 1), new(-20, -top), new(PanelWidth, -top - 20));
        if (panel.SceneObject.GetComponentsInChildren<UIText>().FirstOrDefault(t => t.SceneObject.Name == "Title") is { } heading)
            heading.Text = title;
        panel.SceneObject.SetActive(false);
        open.OnValueChanged.Add(on => panel.SceneObject.SetActive(on));
        projectsToggle = open;
        return open;
    }

    /// <summary>Opens or closes the project panel; a folded panel's toggle follows.</summary>
    public void ShowProjectPanel(bool shown)
    {
        if (projectsToggle is { } toggle) toggle.IsOn = shown;
        else projectPanel?.SceneObject.SetActive(shown);
    }

    /// <summary>Whether the project panel is on screen.</summary>
    public bool ProjectPanelShown => projectPanel?.SceneObject.ActiveInHierarchy ?? false;

    /// <summary>
    /// Lifts the load panel over everything built after the canvas (tool bars, colour strips), so that while
    /// it shows, its backdrop takes every press and its card is never drawn under another control.
    /// </summary>
    public void RaiseLoadPanel() => loadPanel?.Transform.SetAsLastSibling();
}
