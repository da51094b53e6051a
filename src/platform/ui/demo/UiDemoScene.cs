/*
 * Assembles a complete interface in code: a gradient picture over a touch surface, two bars, a
 * project list, a dialog and a column of tools. Build creates the status text first and passes it
 * to the builders whose controls report in it, so that one label is the state the callbacks share.
 * The dialog comes before the tools because a toggle there plays its animator. After Build
 * returns, what happens is driven by the listeners attached here and by the animator's own
 * updates.
 */
using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>
/// A canvas with one of every widget, to see the house style and try the widgets by hand
/// (<c>--scene UiDemo</c>).
/// </summary>
public static class UiDemoScene
{
    public const string SceneName = "UiDemo";

    public static void Build(Scene scene)
    {
        var canvas = UIFactory.Canvas("DemoCanvas");
        // Created before the panels so that it lies beneath them: UITree.Raycast searches from the
        // last drawn graphic backwards, and the surface should get only the points nothing above
        // it takes.
        var surface = UIFactory.TouchSurface(canvas);
        // Stands in for the camera picture the interface normally floats over.
        var backdrop = UIFactory.Image(canvas, "Backdrop", Backdrop(), Vector2.One);
        // The sprite is square, so keeping its aspect would stop it from filling a canvas of
        // another shape.
        backdrop.PreserveAspect = false;
        // The picture is drawn over the touch surface. As a raycast target it would take each
        // click on the empty background, and the surface's listener below would not run.
        backdrop.RaycastTarget = false;
        backdrop.Rect!.Stretch();
        // Sibling order is drawing order, so this puts the picture directly above the surface and
        // keeps it behind the panels.
        backdrop.Transform.SetSiblingIndexAfter(surface.Transform);

        var status = BuildStatus(canvas);
        surface.Click.Add(e => status.Text = $"Fondo tocado en ({e.Position.X:0}, {e.Position.Y:0})");

        BuildTopBar(canvas);
        BuildProjects(canvas, status);
        var dialog = BuildDialog(canvas, status);
        BuildTools(canvas, status, dialog);
    }

    private static UIText BuildStatus(Canvas canvas)
    {
        var bar = UIFactory.Image(canvas, "StatusBar", Theme.Panel, null, Theme.Radius);
        // Anchored along the whole bottom edge: the width of -32 is relative to the canvas and
        // leaves 16 on each side, while 52 is a plain height because both anchors have y = 0.
        bar.Rect!.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(-32, 52));
        var text = UIFactory.Label(bar, "Listo. <color=#C1FF5F>Toca</color> cualquier control; el fondo también responde.",
            Theme.FontSmall, TextAlign.MiddleLeft, Theme.TextMuted, 0);
        text.Rect!.SizeDelta = new Vector2(-40, 0);
        return text;
    }

    private static void BuildTopBar(Canvas canvas)
    {
        var bar = UIFactory.Image(canvas, "TopBar", Theme.Panel, null, Theme.Radius);
        bar.Rect!.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-32, 76));
        var title = UIFactory.Text(bar, "<b>Estudio</b>  <color=#9AA3B0><size=22>· catálogo de controles</size></color>", Theme.FontTitle,
            TextAlign.MiddleLeft, Theme.Text, new Vector2(640, 60), "Title");
        title.Rect!.PlaceAt(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(640, 60));
        var leave = UIFactory.Button(bar, "Salir", null, new Vector2(150, 52), UIFactory.ButtonStyle.Quiet);
        leave.Rect().PlaceAt(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(150, 52));
        var save = UIFactory.Button(bar, "Guardar", null, new Vector2(170, 52), UIFactory.ButtonStyle.Primary);
        // The offset follows from the button to its right: 12 margin + 150 width + 12 gap = 174.
        // Changing the width of "Salir" means changing this too.
        save.Rect().PlaceAt(new Vector2(1, 0.5f), new Vector2(-174, 0), new Vector2(170, 52));
    }

    private static void BuildProjects(Canvas canvas, UIText status)
    {
        var panel = UIFactory.Panel(canvas, "Projects", new Vector2(400, 0));
        // Stretched between the two bars. The height is the canvas minus 196 and the centre sits
        // 10 low, which leaves 98 + 10 = 108 above and 98 - 10 = 88 below. The top bar ends at 16
        // + 76 = 92 and the status bar at 16 + 52 = 68, so the gaps are 16 and 20. The tools panel
        // uses the same numbers.
        panel.Rect!.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(16, -10), new Vector2(400, -196));
        var header = UIFactory.Text(panel, "Proyectos", Theme.FontTitle - 6, TextAlign.MiddleLeft, Theme.Text, null, "Header");
        header.Bold = true;
        header.Rect!.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(-40, 44));

        var name = UIFactory.InputField(panel, "Nombre del proyecto", new Vector2(368, Theme.ControlHeight));
        name.Rect().PlaceAt(new Vector2(0.5f, 1), new Vector2(0, -66), new Vector2(368, Theme.ControlHeight));

        var scroll = UIFactory.ScrollView(panel, new Vector2(368, 0), out var list);
        // Grows with the panel: 96 stays free below for the create button and 240 - 96 = 144 above
        // for the header and the name field.
        scroll.Rect().Place(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(368, -240));
        foreach (var p in new[] { "Casa", "Castillo", "Árbol de Navidad", "Puente colgante", "Nave espacial", "Jardín", "Pirámide" })
            AddRow(list, p, status);

        var create = UIFactory.Button(panel, "Crear proyecto", null, new Vector2(368, Theme.ControlHeight), UIFactory.ButtonStyle.Primary);
        create.Rect().PlaceAt(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(368, Theme.ControlHeight));
        create.OnClick.Add(() =>
        {
            // The field is read at click time. Trimming makes a name of spaces count as empty,
            // which leaves the list unchanged; a repeated name is accepted and gets its own row.
            var n = name.Text.Trim();
            if (n.Length == 0) { status.Text = "<color=#FF6B6B>Escribe un nombre primero</color>"; return; }
            AddRow(list, n, status);
            status.Text = $"Creado <color=#C1FF5F>{n}</color>";
            name.Text = "";
        });
    }

    private static void AddRow(UIVerticalLayout list, string project, UIText status)
    {
        var row = UIFactory.Image(list, "Row", Theme.SurfaceAlt, new Vector2(0, 60), 10);
        var label = UIFactory.Text(row, project, Theme.FontBody - 2, TextAlign.MiddleLeft, Theme.Text, null, "Name");
        label.Wrap = false;
        label.Ellipsis = true;
        // Starts at 16 and is 170 narrower than the row, so it ends 154 from the right edge,
        // exactly where the load button begins (62 + 92). Longer names are cut with an ellipsis on
        // one line instead of running under the buttons.
        label.Rect!.Place(Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(-170, 0));
        var load = UIFactory.Button(row, "Cargar", () => status.Text = $"Cargar proyecto <color=#C1FF5F>{project}</color>", new Vector2(92, 44));
        load.Rect().PlaceAt(new Vector2(1, 0.5f), new Vector2(-62, 0), new Vector2(92, 44));
        load.Label!.FontSize = Theme.FontSmall;
        // Destroys the whole row, this button included; the status label lives outside the row and
        // can still be written afterwards.
        var delete = UIFactory.Button(row, "✕", () => { row.SceneObject.Destroy(); status.Text = $"Eliminado {project}"; },
            new Vector2(44, 44), UIFactory.ButtonStyle.Quiet);
        delete.Rect().PlaceAt(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(44, 44));
        delete.Label!.Color = Theme.Danger;
    }

    private static Animator BuildDialog(Canvas canvas, UIText status)
    {
        var dialog = UIFactory.Panel(canvas, "ModalPanel", new Vector2(420, 300));
        dialog.Rect!.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(-10, 20), new Vector2(420, 300));
        dialog.Color = Theme.Surface;
        var question = UIFactory.Text(dialog, "Guardar cambios en <color=#C1FF5F><size=32>Casa</size></color>?\n\n" +
            "<color=#C1FF5F><size=22>( perderas los cambios no guardados )</size></color>", Theme.FontBody, TextAlign.MiddleCenter, Theme.Text, null, "Question");
        question.Rect!.Place(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(-48, -128));
        var yes = UIFactory.Button(dialog, "Sí", null, new Vector2(176, Theme.ControlHeight), UIFactory.ButtonStyle.Primary);
        yes.Rect().PlaceAt(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(176, Theme.ControlHeight));
        var no = UIFactory.Button(dialog, "No", null, new Vector2(176, Theme.ControlHeight));
        no.Rect().PlaceAt(new Vector2(0, 0), new Vector2(24, 24), new Vector2(176, Theme.ControlHeight));

        // Both clips use the path "", the dialog itself. The default easing applies, so halfway
        // through "Show" (0.1 s) alpha is 0.5 and scale 0.96. "Hide" never deactivates the object:
        // once alpha reaches 0, UITree stops it from blocking the pointer. The alpha curves need a
        // CanvasGroup on the dialog, since AnimationClip skips a property whose component is
        // absent.
        var animator = dialog.SceneObject.AddComponent<Animator>();
        animator.AddState("Show", new AnimationClip("Show")
                .Add("", AnimatedProperty.GroupAlpha, (0f, 0f), (0.2f, 1f))
                .Add("", AnimatedProperty.LocalScale, (0f, new Vector3(0.92f, 0.92f, 1)), (0.2f, Vector3.One)))
            .AddState("Hide", new AnimationClip("Hide")
                .Add("", AnimatedProperty.GroupAlpha, (0f, 1f), (0.15f, 0f))
                .Add("", AnimatedProperty.LocalScale, (0f, Vector3.One), (0.15f, new Vector3(0.92f, 0.92f, 1))));
        // Attached here and not when the button is created, because the callback needs the
        // animator.
        yes.OnClick.Add(() => { status.Text = "Guardado <color=#C1FF5F>Casa</color>"; animator.Play("Hide"); });
        no.OnClick.Add(() => { status.Text = "CANCELLED"; animator.Play("Hide"); });
        return animator;
    }

    private static void BuildTools(Canvas canvas, UIText status, Animator dialog)
    {
        var panel = UIFactory.Panel(canvas, "Tools", new Vector2(400, 0));
        panel.Rect!.Place(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-16, -10), new Vector2(400, -196));
        var layout = UIFactory.VerticalLayout(panel, "Stack", spacing: 8, padding: 20);

        Section(layout, "Modo");
        var group = layout.SceneObject.AddComponent<UIToggleGroup>();
        foreach (var (mode, on) in new[] { ("Cubos", true), ("Líneas", false), ("Pintura", false) })
        {
            var t = UIFactory.Toggle(layout, mode, on, group, new Vector2(0, 46));
            // Reacts only to switching on, so the toggle that is switched off does not overwrite
            // the new mode's message. Each pass of the loop captures its own mode.
            t.OnValueChanged.Add(v => { if (v) status.Text = $"Modo: <color=#C1FF5F>{mode}</color>"; });
        }

        // Starts on because BuildDialog plays no state, which leaves the dialog as it was built.
        // Having no group, it switches independently of the modes.
        var show = UIFactory.Toggle(layout, "Mostrar diálogo", true, null, new Vector2(0, 46));
        show.OnValueChanged.Add(v => dialog.Play(v ? "Show" : "Hide"));

        Section(layout, "Grosor del trazo");
        var slider = UIFactory.Slider(layout, 0.1f, 1f, 0.5f, new Vector2(0, 44));
        slider.OnValueChanged.Add(v => status.Text = $"Grosor <size=24>{v:0.00}</size>");

        Section(layout, "Progreso");
        var row = UIFactory.Node(layout, "Progress", new Vector2(0, 30));
        var bar = UIFactory.Image(row, "Bar", Theme.Track, null, 8);
        bar.Rect!.Place(Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(-84, 0));
        var fill = UIFactory.Image(bar, "Fill", Theme.Accent, null, 8);
        fill.Rect!.Stretch();
        // Set by hand, like the "50 %" below, to match the slider's starting value; the listener
        // that keeps them in step is only attached further down.
        fill.FillAmount = 0.5f;
        var pct = UIFactory.Text(row, "50 %", Theme.FontBody, TextAlign.MiddleRight, Theme.Text, null, "Percent");
        pct.Rect!.PlaceAt(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(80, 30));
        // A second listener on the same slider, beside the one that writes the status. The
        // slider's range of 0.1 to 1 gives 10 % to 100 %.
        slider.OnValueChanged.Add(v => { fill.FillAmount = v; pct.Text = $"{v * 100:0} %"; });

        var buttons = UIFactory.Node(layout, "Buttons", new Vector2(0, Theme.ControlHeight));
        var undo = UIFactory.Button(buttons, "Deshacer", () => status.Text = "No elements to undo!", new Vector2(174, Theme.ControlHeight));
        undo.Rect().PlaceAt(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(174, Theme.ControlHeight));
        var off = UIFactory.Button(buttons, "Bloqueado", null, new Vector2(174, Theme.ControlHeight));
        off.Rect().PlaceAt(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(174, Theme.ControlHeight));
        off.Interactable = false;
    }

    private static void Section(UIVerticalLayout layout, string title)
    {
        var t = UIFactory.Text(layout, title.ToUpperInvariant(), Theme.FontSmall - 2, TextAlign.LowerLeft, Theme.TextMuted, new Vector2(0, 30), "Section");
        t.Bold = true;
    }

    /// <summary>
    /// For widgets placed through their component. The result is used without a check, so the
    /// object must have a UIRect.
    /// </summary>
    private static UIRect Rect(this Component c) => c.GetComponent<UIRect>()!;

    /// <summary>
    /// Both transforms must share a parent, as an index has meaning only among siblings.
    /// </summary>
    private static void SetSiblingIndexAfter(this Transform t, Transform other) => t.SiblingIndex = other.SiblingIndex + 1;

    /// <summary>A soft diagonal blue-green gradient.</summary>
    private static Render.Sprite Backdrop()
    {
        const int n = 64;
        var t = new Render.Texture2D(n, n, "backdrop");
        Color.TryParseHex("3E6A7A", out var top);
        Color.TryParseHex("1B2A33", out var bottom);
        Color.TryParseHex("6A5A3A", out var warm);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Dividing by n - 1 makes the last pixel reach exactly 1 (63 / 63), so the
                // gradient covers its full range.
                float u = x / (n - 1f), v = y / (n - 1f);
                // The weights add up to 1, so the blend stays within 0 to 1: pure bottom colour at
                // (0, 0), pure top colour at (1, 1), changing mostly with height.
                var c = Color.Lerp(bottom, top, v * 0.8f + u * 0.2f);
                // A round glow centred at (0.8, 0.2) that fades to nothing at distance 1 / 1.6 =
                // 0.625; Max keeps it from going negative beyond that. At distance 0.25 it is 0.6,
                // which mixes in 30 % of the warm colour below.
                float glow = MathF.Max(0, 1 - Vector2.Distance(new Vector2(u, v), new Vector2(0.8f, 0.2f)) * 1.6f);
                t.SetPixel(x, y, Color.Lerp(c, warm, glow * 0.5f));
            }
        t.Apply();
        return Render.Sprite.Whole(t);
    }
}
