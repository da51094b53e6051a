using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>The back button of a mode: returns to the main menu behind the "leave" question.</summary>
public static class BackToMenu
{
    /// <summary>
    /// Adds a "Menú" button at the top-left of <paramref name="parent"/> and a <see cref="LevelManager"/> for it.
    /// The scene needs a confirm dialog (<see cref="ModalPanel.Create"/>) for the button to do anything.
    /// </summary>
    public static UIButton Create(Component parent, Vector2? position = null)
    {
        var levels = UIFactory.Node(parent, "LevelManager").SceneObject.AddComponent<LevelManager>();
        var button = UIFactory.Button(parent, "Menú", null, new Vector2(150, 56), UIFactory.ButtonStyle.Quiet, "BackButton");
        button.GetComponent<UIRect>()!.PlaceAt(new(0, 1), position ?? new Vector2(20, -20), new(150, 56));
        button.Label!.Rect!.Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(16, 0), new(-40, 0));
        var arrow = UIFactory.Image(button, "Icon", ShellIcons.Back, new Vector2(26, 26));
        arrow.Rect!.PlaceAt(new(0, 0.5f), new(16, 0), new(26, 26));
        arrow.Color = Theme.Accent;
        arrow.RaycastTarget = false;
        button.OnClick.Add(() => levels.LoadLevelWithConfirmDialog(MenuModes.MainMenuScene));
        return button;
    }
}
