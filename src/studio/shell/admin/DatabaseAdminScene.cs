/*
 * Builds the project administration screen and connects two components on its canvas: a handler,
 * which holds the input fields and the rename dialog, and a browser, which receives the presses,
 * the search text and the sort order. Both are created before the widgets, and each section then
 * fills in the fields it owns on one or both of them. The browser reaches the handler through its
 * own reference and the cards through the grid built in the listing. The rename dialog is built
 * once and kept hidden until it is needed.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Storage;

namespace Studio.Shell;

/// <summary>
/// "Mis proyectos": the project database's panel. The left side holds the panel's own commands (create a
/// line project, delete one by id); the right lists every project of both kinds to rename or delete.
/// </summary>
public static class DatabaseAdminScene
{
    public const string SceneName = "ProjectAdmin";

    /// <summary>
    /// The handler comes first because the browser takes it on creation, and both must exist before
    /// the sections below, which store widgets in them and bind buttons to the browser.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = UIFactory.Canvas("AdminCanvas");
        var handler = canvas.SceneObject.AddComponent<DatabaseHandler>();

        // The database manager outlives scenes: one already running serves this scene too.
        if (!DatabaseManager.Instance.Exists()) new SceneObject("DatabaseManager").AddComponent<DatabaseManager>();

        TopBar(canvas);
        var browser = canvas.SceneObject.AddComponent<ProjectBrowser>(b => b.handler = handler);
        Listing(canvas, browser);
        Commands(canvas, handler, browser);
        UpdateDialogue(canvas, handler, browser);
        ModalPanel.Create(canvas);
        Toast.Create(canvas);
    }

    /// <summary>
    /// The bar spans the canvas width less 32, a margin of 16 on both sides, and ends 92 below the
    /// top edge (16 + 76). The panels underneath count on that height.
    /// </summary>
    private static void TopBar(Canvas canvas)
    {
        var bar = UIFactory.Image(canvas, "TopBar", Theme.Panel, null, Theme.Radius);
        bar.Rect!.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-32, 76));
        var title = UIFactory.Text(bar, "<b>Proyectos</b>  <color=#9AA3B0><size=22>· administración de la base de datos</size></color>",
            Theme.FontTitle, TextAlign.MiddleLeft, Theme.Text, new Vector2(800, 60), "Title");
        title.Rect!.PlaceAt(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(800, 60));
        // The menu is loaded only if it is registered; where this scene runs without it, the
        // button does nothing.
        var back = UIFactory.Button(bar, "Volver", () => { if (Scenes.IsRegistered("MainMenu")) Scenes.Load("MainMenu"); },
            new Vector2(150, 52), UIFactory.ButtonStyle.Quiet);
        Rect(back).PlaceAt(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(150, 52));
    }

    /// <summary>
    /// Fills the handler's two input fields and binds their buttons to the browser.
    /// </summary>
    private static void Commands(Canvas canvas, DatabaseHandler handler, ProjectBrowser browser)
    {
        var panel = UIFactory.Panel(canvas, "Commands", new Vector2(400, 0));
        // Stretched to the canvas height less 124 and shifted down by 46, which leaves 108 free at
        // the top and 16 at the bottom. That puts the panel 16 below the bar.
        panel.Rect!.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(16, -46), new Vector2(400, -124));
        var layout = UIFactory.VerticalLayout(panel, "Stack", spacing: 12, padding: 20);

        Section(layout, "Nuevo proyecto");
        // Create takes no arguments, so the typed name has to travel through this field of the
        // handler, which the browser holds.
        handler.inputName = NameField(layout, "Nombre del proyecto de líneas", new Vector2(0, Theme.ControlHeight));
        UIFactory.Button(layout, "Crear", browser.Create, new Vector2(0, Theme.ControlHeight), UIFactory.ButtonStyle.Primary);

        Section(layout, "Eliminar por id");
        handler.inputId = UIFactory.InputField(layout, "Id del proyecto de líneas", new Vector2(0, Theme.ControlHeight));
        // The text is read at the moment of the press and passed on as typed; nothing here checks
        // that it is a number.
        UIFactory.Button(layout, "Eliminar", () => browser.AskDeleteById(handler.inputId.Text), new Vector2(0, Theme.ControlHeight), UIFactory.ButtonStyle.Danger);
    }

    // The right side: the search field, the order and the count over the grid of cards.
    private static void Listing(Canvas canvas, ProjectBrowser browser)
    {
        var panel = UIFactory.Panel(canvas, "Listing", new Vector2(0, 0));
        // The left edge at 432 is the command panel's margin, width and gap (16 + 400 + 16). The
        // width is the canvas less 448, which leaves 16 at the right, so a wider command panel
        // needs both numbers changed.
        panel.Rect!.Place(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(432, -46), new Vector2(-448, -124));

        // Made directly rather than with NameField: it has the same length limit, as no longer
        // text could match a name kept to that limit, but it raises no message when the limit is
        // reached.
        var search = UIFactory.InputField(panel, "Buscar por nombre", new Vector2(330, Theme.ControlHeight));
        Rect(search).PlaceAt(new Vector2(0, 1), new Vector2(20, -14), new Vector2(330, Theme.ControlHeight));
        search.CharacterLimit = ProjectNames.MaxLength;
        search.OnValueChanged.Add(browser.SetSearch);

        // Starts 16 after the search field (20 + 330 + 16) and holds two toggles of 146 with 8
        // between them.
        var order = UIFactory.Node(panel, "Order", new Vector2(300, Theme.ControlHeight));
        order.PlaceAt(new Vector2(0, 1), new Vector2(366, -14), new Vector2(300, Theme.ControlHeight));
        var group = order.SceneObject.AddComponent<UIToggleGroup>();
        var newest = UIFactory.AccentRowToggle(order, "Más nuevos", new Vector2(146, Theme.ControlHeight), group, isOn: true);
        Rect(newest).PlaceAt(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(146, Theme.ControlHeight));
        var byName = UIFactory.AccentRowToggle(order, "Por nombre", new Vector2(146, Theme.ControlHeight), group, isOn: false);
        Rect(byName).PlaceAt(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(146, Theme.ControlHeight));
        foreach (var toggle in new[] { newest, byName }) if (toggle.Label is { } label) label.FontSize = Theme.FontSmall - 2;
        // A change of order raises both toggles' events, one turning off and one turning on; the
        // check lets just the one turned on set the order. This toggle is already on before its
        // listener is added, so building the scene does not call SetOrder, and the browser's
        // starting order has to agree with it.
        newest.OnValueChanged.Add(on => { if (on) browser.SetOrder(ProjectBrowser.Order.Newest); });
        byName.OnValueChanged.Add(on => { if (on) browser.SetOrder(ProjectBrowser.Order.Name); });

        var count = UIFactory.Text(panel, "", Theme.FontSmall - 2, TextAlign.MiddleRight, Theme.TextMuted, null, "Count");
        // Takes the width left in the row: it begins at 666, where the order toggles end (366 +
        // 300), and stops 20 short of the panel's right edge, which gives the 686.
        count.Rect!.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -14), new Vector2(-686, Theme.ControlHeight));
        count.Wrap = false;
        browser.countText = count;

        var scroll = UIFactory.ScrollView(panel, Vector2.Zero, out var layout, "Cards");
        // Rises from 20 above the panel's bottom to 14 below the search row: the 48 is that 20,
        // the row's own offset of 14 and the gap of 14.
        Rect(scroll).Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(-40, -48 - Theme.ControlHeight));
        // Cards are placed by the grid, not stacked: the content keeps the height the grid gives it.
        var content = layout.GetComponent<UIRect>()!;
        // The rect had to be fetched first, since it is reached through the layout that goes away
        // here.
        layout.Destroy();
        // Belongs to the scroll view and not to its content, so it keeps its place whatever height
        // the grid gives the content. It ignores raycasts so as not to block presses or drags.
        var empty = UIFactory.Text(scroll, "", Theme.FontBody - 2, TextAlign.MiddleCenter, Theme.TextMuted, null, "Empty");
        empty.Rect!.Stretch(20);
        empty.RaycastTarget = false;
        // Browser and grid refer to each other: the browser gets the grid as a field, and the grid
        // gets the browser in its initializer.
        browser.grid = scroll.SceneObject.AddComponent<ProjectGrid>(g =>
        {
            g.scroll = scroll;
            g.content = content;
            g.emptyText = empty;
            g.browser = browser;
        });
    }

    /// <summary>
    /// Builds the rename dialog and shares it: the handler and the browser are given the same
    /// backdrop and the same input field, so what one shows or fills in is what the other reads.
    /// Replacing either widget means updating both references.
    /// </summary>
    private static void UpdateDialogue(Canvas canvas, DatabaseHandler handler, ProjectBrowser browser)
    {
        // A dimmed backdrop over the whole canvas keeps the panel behind from taking presses while it is open.
        var backdrop = UIFactory.Image(canvas, "UpdateDialogue", Theme.Backdrop);
        backdrop.Rect!.Stretch();
        var dialog = UIFactory.Panel(backdrop, "Dialog", new Vector2(460, 320));
        dialog.Rect!.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(460, 320));
        dialog.Color = Theme.Surface;
        dialog.OutlineWidth = 2;
        dialog.OutlineColor = Theme.Track;
        var title = UIFactory.Text(dialog, "Renombrar proyecto", Theme.FontTitle - 6, TextAlign.MiddleLeft, Theme.Text, null, "Title");
        title.Bold = true;
        title.Rect!.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-48, 44));
        var idLabel = UIFactory.Text(dialog, "Id", Theme.FontSmall, TextAlign.MiddleLeft, Theme.TextMuted, null, "IdLabel");
        idLabel.Rect!.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -76), new Vector2(-48, 36));
        handler.u_IdText = UIFactory.Text(dialog, "", Theme.FontSmall, TextAlign.MiddleLeft, Theme.Text, null, "IdText");
        // On the same line as the "Id" caption but starting 80 further right, at 104 against 24;
        // the shift of 40 and the narrower width cancel out at the right, so both end 24 from the
        // edge.
        handler.u_IdText.Rect!.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(40, -76), new Vector2(-128, 36));
        handler.u_InputName = NameField(dialog, "Nombre del proyecto", new Vector2(412, Theme.ControlHeight));
        Rect(handler.u_InputName).PlaceAt(new Vector2(0.5f, 1), new Vector2(0, -124), new Vector2(412, Theme.ControlHeight));

        // Created without an action; the browser's methods are attached below. Two buttons of 190
        // with margins of 24 leave 32 between them in the dialog's 460.
        var save = UIFactory.Button(dialog, "Guardar", null, new Vector2(190, Theme.ControlHeight), UIFactory.ButtonStyle.Primary);
        Rect(save).PlaceAt(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(190, Theme.ControlHeight));
        var cancel = UIFactory.Button(dialog, "Cancelar", null, new Vector2(190, Theme.ControlHeight));
        Rect(cancel).PlaceAt(new Vector2(0, 0), new Vector2(24, 24), new Vector2(190, Theme.ControlHeight));
        save.OnClick.Add(browser.SaveRename);
        cancel.OnClick.Add(browser.CancelRename);

        handler.updateDialogue = backdrop.SceneObject;
        browser.renameDialog = backdrop.SceneObject;
        browser.renameInput = handler.u_InputName;
        browser.renameTitle = title;
        // Hiding the backdrop hides the dialog inside it and gives the panels behind it their
        // presses back.
        backdrop.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Used for both creating and renaming, so the two places share one length limit. Reaching it
    /// shows a message, so the user learns that the name was cut.
    /// </summary>
    private static UIInputField NameField(Component parent, string placeholder, Vector2 size)
    {
        var field = UIFactory.InputField(parent, placeholder, size);
        field.CharacterLimit = ProjectNames.MaxLength;
        field.OnLimitReached.Add(limit => Toast.Error(ProjectNames.CutMessage(limit)));
        return field;
    }

    /// <summary>
    /// Adds a small heading to the stack. Upper case is made with the invariant culture, so
    /// "Eliminar por id" gives "ELIMINAR POR ID" on a device set to Turkish too, where the local
    /// rules would dot the capital I.
    /// </summary>
    private static void Section(UIVerticalLayout layout, string title)
    {
        var t = UIFactory.Text(layout, title.ToUpperInvariant(), Theme.FontSmall - 2, TextAlign.LowerLeft, Theme.TextMuted, new Vector2(0, 30), "Section");
        t.Bold = true;
    }

    /// <summary>
    /// Expects a component whose object has a UIRect. Without one the result is null despite the
    /// mark, and the failure appears at the placing call that follows.
    /// </summary>
    private static UIRect Rect(Component c) => c.GetComponent<UIRect>()!;
}
