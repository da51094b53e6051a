using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>A scene that shows the shell's widgets side by side: the confirm dialog and the two colour pickers.</summary>
public static class ShellDemo
{
    public const string SceneName = "ShellDemo";

    public static void Build(Scene scene)
    {
        var canvas = UIFactory.Canvas("DemoCanvas");
        UIFactory.Image(canvas, "Backdrop", Theme.Surface).Rect!.Stretch();
        var title = UIFactory.Text(canvas, "Demostración del diálogo", Theme.FontTitle, TextAlign.MiddleLeft, Theme.Text, new Vector2(900, 60));
        title.Rect!.PlaceAt(new(0, 1), new(40, -30), new(900, 60));

        var panel = ModalPanel.Create();
        panel.ShowConfirmDialog(DialogKinds.Leave, () => Log.Info("confirmed"));
    }
}
