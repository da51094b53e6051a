/*
 * Builds two demo scenes in code. ShellDemo.Build lays three cards on one canvas through Card and
 * fills them with a hue picker, a colour strip with its swatch, and a button that opens the
 * confirm dialog. ShellCanvasDemo.Build creates a database pointed at a temporary folder, then the
 * canvases, and last a Filler that is given the same path. Filler reads the static database and
 * canvas instances when it starts, so both have to be created before then, and it deletes the
 * folder when it is destroyed.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>A scene that shows the shell's widgets side by side: the two colour pickers and the confirm dialog.</summary>
public static class ShellDemo
{
    public const string SceneName = "ShellDemo";

    public static void Build(Scene scene)
    {
        var canvas = UIFactory.Canvas("DemoCanvas");
        UIFactory.Image(canvas, "Background", new Color(0.075f, 0.085f, 0.105f)).Rect!.Stretch();
        var title = UIFactory.Text(canvas, "Colores y diálogo", Theme.FontTitle, TextAlign.MiddleLeft, Theme.Text, new Vector2(900, 60));
        title.Rect!.PlaceAt(new(0, 1), new(48, -36), new(900, 60));
        title.Bold = true;

        var hueCard = Card(canvas, "Selector de tono", "Arrastra en el cuadro y en la barra de tonos.", new Vector2(48, -130), new Vector2(460, 420));
        var hue = UIColorPicker.Create(hueCard);
        hue.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 0), new(0, 28), UIColorPicker.Size);
        hue.Color = new Color(0.36f, 0.78f, 1f);

        // The right column starts at 532, which is the first card's left edge 48 plus its width
        // 460 plus a gap of 24. The dialog card keeps the same gap downwards: -130 - 240 - 24 =
        // -394. Resizing a card means moving its neighbours by hand.
        var stripCard = Card(canvas, "Tira de colores", "Toca o arrastra a lo largo de la tira.", new Vector2(532, -130), new Vector2(700, 240));
        var strip = MyColorPicker.Create(stripCard, 600, 48);
        // The strip's parent is what gets placed, not the strip itself; 616 by 64 leaves 8 units
        // around the 600 by 48 strip on each side.
        strip.Transform.Parent!.SceneObject.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 0), new(-30, 40), new(616, 64));
        var swatch = UIFactory.Image(stripCard, "Current", MyColorPicker.currentColor, new Vector2(48, 48), 24);
        swatch.Rect!.PlaceAt(new(1, 0), new(-24, 48), new(48, 48));
        swatch.OutlineWidth = 2;
        swatch.OutlineColor = Theme.Track;
        // The swatch took the static current colour once, when it was built; this reference is
        // what ties it to the strip from here on.
        strip.spriteTarget = swatch;

        var dialogCard = Card(canvas, "Diálogo de confirmación", "Cada orden que cambia un proyecto pregunta antes.", new Vector2(532, -394), new Vector2(700, 176));
        var panel = ModalPanel.Create(canvas);
        var open = UIFactory.Button(dialogCard, "Probar diálogo", null, new Vector2(240, 56), UIFactory.ButtonStyle.Primary, "OpenDialog");
        open.GetComponent<UIRect>()!.PlaceAt(new(0, 0), new(24, 22), new(240, 56));
        open.OnClick.Add(() =>
        {
            // The question is built anew on each click, for the Load kind and a sample name.
            // Confirming only writes a log line, so no project is touched.
            DialogKinds.TryBuild(DialogKinds.Load, "Casa", out var question, out _);
            panel.Choice(question, panel.saveIconSprite, () => Log.Info("confirmed"));
        });
    }

    private static UIImage Card(Component canvas, string title, string hint, Vector2 topLeft, Vector2 size)
    {
        var card = UIFactory.Image(canvas, title, Theme.Surface, size, 18);
        card.Rect!.PlaceAt(new(0, 1), topLeft, size);
        card.OutlineWidth = 1.5f;
        card.OutlineColor = Theme.SurfaceAlt;
        // The card takes no pointer hits itself, which leaves them to the controls placed on it.
        card.RaycastTarget = false;
        var head = UIFactory.Text(card, title, Theme.FontBody, TextAlign.MiddleLeft, Theme.Text, new Vector2(size.X - 48, 34), "Title");
        head.Rect!.PlaceAt(new(0, 1), new(24, -20), new(size.X - 48, 34));
        head.Bold = true;
        var line = UIFactory.Text(card, hint, Theme.FontSmall - 1, TextAlign.MiddleLeft, Theme.TextMuted, new Vector2(size.X - 48, 28), "Hint");
        line.Rect!.PlaceAt(new(0, 1), new(24, -56), new(size.X - 48, 28));
        return card;
    }
}

/// <summary>
/// The project canvas of the line and stroke scenes on its own, with a few sample projects kept in a scratch
/// database of its own, never in the user's.
/// </summary>
public static class ShellCanvasDemo
{
    public const string SceneName = "ShellCanvasDemo";

    public static void Build(Scene scene)
    {
        // The process id keeps two running copies from sharing, and later deleting, the same
        // folder.
        string scratch = Path.Combine(Path.GetTempPath(), $"studio-demo-{Environment.ProcessId}");
        Directory.CreateDirectory(scratch);
        new SceneObject("Database").AddComponent<Studio.Storage.DatabaseManager>(d =>
        {
            d.folder = scratch;
            d.keepAcrossLoads = false;
        });
        var bg = UIFactory.Canvas("Backdrop", -1);
        UIFactory.Image(bg, "Background", new Color(0.16f, 0.18f, 0.21f)).Rect!.Stretch();
        PlayerCanvas.Create();
        ModalPanel.Create();
        new SceneObject("Demo").AddComponent<Filler>(f => f.scratch = scratch);
    }

    /// <summary>Fills the canvas once the database is up.</summary>
    private sealed class Filler : Behaviour
    {
        /// <summary>
        /// Used twice: compared with the database's folder before any sample is inserted, and
        /// deleted at the end.
        /// </summary>
        public string scratch = "";

        protected override void OnStart()
        {
            var db = Studio.Storage.DatabaseManager.Instance!;
            db.GetAllCards();
            // A manager kept from an earlier scene owns the user's database: the samples never go there.
            if (db.projects.Count == 0 && db.folder == scratch) foreach (var n in new[] { "Casa", "Árbol de navidad", "Puente" }) db.InsertProject(n);
            var canvas = PlayerCanvas.canvas!;
            canvas.SetCurProjectText("Casa");
            canvas.SetLog("Proyecto cargado");
            canvas.SetLogText("folder created!! ejemplo");
            canvas.auxiliarToggle!.IsOn = true;
        }

        protected override void OnDestroyed()
        {
            // DirectoryNotFoundException is an IOException, so a folder that is already gone is
            // passed over as well.
            try { Directory.Delete(scratch, recursive: true); }
            catch (IOException) { } // still open elsewhere: it lives in the temporary folder anyway
            catch (UnauthorizedAccessException) { }
        }
    }
}
