/*
 * Builds the whole widget tree of a line or stroke scene's canvas and hands the parts to a new
 * PlayerCanvas component. Create works in three steps: it makes the widgets, adds the component
 * with its fields filled in, and then connects the toggle and the shared button to it. The other
 * parts of the class reach the widgets only through those fields, so a widget left out of the
 * initializer stays null and the methods that use it skip it. Build order matters too, since later
 * siblings draw over earlier ones.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

// The canvas built in code: the current project at the top, the project panel on the right, the line
// width at the bottom left, the one-line status at the bottom and the loading panel over everything.
public sealed partial class PlayerCanvas
{
    /// <summary>
    /// The panel's contents derive their widths from this: PanelWidth - 40 gives 400, a margin of
    /// 20 on each side when centred. FoldProjectPanel uses it again when it places the panel anew.
    /// </summary>
    public const float PanelWidth = 440f;

    /// <summary>
    /// Builds the canvas of a line or stroke scene. <paramref name="deleteUsableInTemplate"/> is the delete
    /// buttons' state in lists built before a project was created or loaded.
    /// </summary>
    public static PlayerCanvas Create(bool deleteUsableInTemplate = false)
    {
        // Sort order 10 keeps this canvas below a ModalPanel built on its own canvas, which uses
        // 100.
        var root = UIFactory.Canvas("PlayerCanvas", sortOrder: 10);

        var top = UIFactory.Image(root, "CurrentProject", Theme.Panel, new Vector2(560, 56), Theme.Radius);
        top.Rect!.PlaceAt(new(0, 1), new(20, -20), new(560, 56));
        var caption = UIFactory.Text(top, "Proyecto", Theme.FontSmall, TextAlign.MiddleLeft, Theme.TextMuted, new Vector2(120, 56), "Caption");
        caption.Rect!.PlaceAt(new(0, 0.5f), new(18, 0), new(120, 56));
        var current = UIFactory.Text(top, "", Theme.FontBody, TextAlign.MiddleLeft, Theme.Accent, new Vector2(400, 56), "CurProjectText");
        // Starts at 130 and is 410 wide, so it ends at 540 and leaves 20 free inside the 560 card.
        current.Rect!.PlaceAt(new(0, 0.5f), new(130, 0), new(410, 56));
        current.Wrap = false;
        current.Bold = true;

        var panel = UIFactory.Panel(root, "ProjectPanel", new Vector2(PanelWidth, 680));
        // Anchored to the full height of the right edge, so the height of -40 is relative: the
        // panel is 40 shorter than the canvas, 20 at each end. On a canvas 1080 high it is 1040,
        // whatever the 680 above says.
        panel.Rect!.Place(new(1, 0), new(1, 1), new(1, 0.5f), new(-20, 0), new(PanelWidth, -40));
        var title = UIFactory.Text(panel, "Proyectos", Theme.FontTitle, TextAlign.MiddleLeft, Theme.Text, new Vector2(PanelWidth - 40, 52), "Title");
        title.Rect!.PlaceAt(new(0.5f, 1), new(0, -16), new(PanelWidth - 40, 52));
        title.Bold = true;

        var input = UIFactory.InputField(panel, "Nombre del proyecto nuevo", new Vector2(PanelWidth - 40, Theme.ControlHeight));
        input.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 1), new(0, -80), new(PanelWidth - 40, Theme.ControlHeight));

        var toggle = UIFactory.Toggle(panel, "Mis proyectos", false, null, new Vector2(220, 52));
        toggle.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(20, -158), new(220, 52));
        var shared = UIFactory.Button(panel, "Compartidos", null, new Vector2(170, 48), UIFactory.ButtonStyle.Normal, "LoadButton");
        shared.GetComponent<UIRect>()!.PlaceAt(new(1, 1), new(-20, -160), new(170, 48));
        // Stays off until GetRowNumber finds at least one stored shared-stroke project.
        shared.Interactable = false;

        var scroll = UIFactory.ScrollView(panel, new Vector2(PanelWidth - 40, 300), out var content, "ProjectList");
        // Stretches with the panel: the top lies 224 below the panel's top, and the height of -394
        // leaves 170 free at the bottom. The log box takes 16 + 140 = 156 of that, so a gap of 14
        // remains. In a panel 1040 high the list is 646 high.
        scroll.GetComponent<UIRect>()!.Place(new(0.5f, 0), new(0.5f, 1), new(0.5f, 1), new(0, -224), new(PanelWidth - 40, -224 - 170));

        var logBox = UIFactory.Image(panel, "LogBox", Theme.Surface, new Vector2(PanelWidth - 40, 140), Theme.Radius);
        logBox.Rect!.PlaceAt(new(0.5f, 0), new(0, 16), new(PanelWidth - 40, 140));
        // SetLog only ever appends, so the text outgrows the box. The mask clips it, and the
        // lower-left alignment keeps the newest lines in view.
        logBox.SceneObject.AddComponent<UIMask>();
        var log = UIFactory.Text(logBox, "", Theme.FontSmall, TextAlign.LowerLeft, Theme.TextMuted, null, "Log");
        log.Rect!.Stretch(12);

        var width = UIFactory.Image(root, "WidthPanel", Theme.Panel, new Vector2(420, 64), Theme.Radius);
        width.Rect!.PlaceAt(new(0, 0), new(20, 20), new(420, 64));
        var widthLabel = UIFactory.Text(width, "Grosor", Theme.FontSmall, TextAlign.MiddleLeft, Theme.TextMuted, new Vector2(90, 64), "Caption");
        widthLabel.Rect!.PlaceAt(new(0, 0.5f), new(18, 0), new(90, 64));
        var slider = UIFactory.Slider(width, 0.005f, 0.05f, 0.015f, new Vector2(300, 48));
        // The left edge falls at 420 - 12 - 300 = 108, just where the caption ends (18 + 90).
        slider.GetComponent<UIRect>()!.PlaceAt(new(1, 0.5f), new(-12, 0), new(300, 48));

        var status = UIFactory.Text(root, "", Theme.FontSmall, TextAlign.MiddleLeft, Theme.TextMuted, new Vector2(560, 36), "LogText");
        // The project card ends 76 below the top (20 + 56), so this line sits 8 under it.
        status.Rect!.PlaceAt(new(0, 1), new(24, -84), new(560, 36));
        status.Wrap = false;

        // Built after the visible controls so that its backdrop covers them and takes their
        // presses. It stays hidden until SHLoadPanel(true); controls added to the canvas later
        // would cover it unless RaiseLoadPanel is called.
        var loading = UIFactory.Node(root, "LoadPanel").Stretch();
        Overlay.Backdrop(loading, 0.74f);
        var card = UIFactory.Panel(loading, "Card", new Vector2(420, 120));
        UIFactory.Label(card, "Cargando proyecto…", Theme.FontBody, TextAlign.MiddleCenter, Theme.Text);
        loading.SceneObject.SetActive(false);

        // AddRow makes the list's rows from this template, at 388 wide, 12 less than the list.
        var template = ProjectObject.CreateTemplate(root, deleteUsableInTemplate, PanelWidth - 52);

        // If another live canvas is already registered, OnCreated destroys this one's scene
        // object, so the scene keeps the first.
        var canvas = root.SceneObject.AddComponent<PlayerCanvas>(c =>
        {
            c.curProjectText = current;
            c.newProjectInputField = input;
            c.auxiliarToggle = toggle;
            c.loadButton = shared;
            c.projectUIContainer = content.SceneObject;
            c.projectPanel = panel;
            c.rowTemplate = template;
            c.log = log;
            c.widthSlider = slider;
            c.logText = status;
            c.loadPanel = loading.SceneObject;
        });
        // Connected only now because the handlers need the finished component. Switching on adds
        // the line projects to the list; switching off removes all rows, shared ones included.
        toggle.OnValueChanged.Add(_ => canvas.ShowProjectList(toggle));
        // Passing null clears the list before filling it, so repeated presses refresh the rows
        // instead of doubling them.
        shared.OnClick.Add(() => canvas.MPShowStrokeProjectList(null));
        return canvas;
    }
}
