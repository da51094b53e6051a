/*
 * Lays out the main menu on one canvas and wires its clicks. Build makes the LevelManager before
 * the cards and level tiles, because Bind captures it in the click handlers that start a scene
 * load. The container of the level tiles goes to a MainMenu component, which matches the buttons
 * by position to the stored cleared flags and swaps their sprites. Creation order decides what
 * covers what, so the backdrop comes first and the overlays last. Positions are fixed offsets in a
 * layout 1280 wide, so resizing one block can mean moving its neighbours.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>
/// Builds the main menu: the app's name, a card per mode, the cube game's level tiles, the tutorial
/// overlay and a loading screen. A mode whose scene is not part of the app is shown but not usable.
/// </summary>
public static class MainMenuScene
{
    private const float Margin = 48f, Gap = 24f, Width = 1280 - 2 * Margin;
    /// <summary>
    /// Width is 1280 - 96 = 1184, so a card is (1184 - 48) / 3, about 378.67 wide. Three cards and
    /// two gaps then end at x = 1232, leaving the same margin on the right.
    /// </summary>
    private const float CardWidth = (Width - 2 * Gap) / 3f, CardHeight = 132f;

    public static void Build(Scene scene)
    {
        new SceneObject("FPSSetting").AddComponent<FPSSetting>();
        var canvas = UIFactory.Canvas("MainMenuUI");
        UIFactory.Image(canvas, "Background", new Color(0.075f, 0.085f, 0.105f)).Rect!.Stretch();
        Decor(canvas);

        var levels = new SceneObject("LevelManager").AddComponent<LevelManager>();
        Header(canvas);
        Caption(canvas, "Modos", -150);
        for (int i = 0; i < MenuModes.Creative.Length; i++)
        {
            // Fills rows of three from the top left, with y negative downwards. Index 4 is column
            // 1, row 1: x = 48 + 402.67 = 450.67 and y = -182 - 156 = -338, ending at -470. A
            // third row would start at -494 and run into the caption at -500 and the cube card at
            // -532, so more than six modes need a new layout.
            var pos = new Vector2(Margin + (i % 3) * (CardWidth + Gap), -182 - (i / 3) * (CardHeight + Gap));
            ModeCard(canvas, MenuModes.Creative[i], pos, levels);
        }
        Caption(canvas, "Juego de cubos", -500);
        var levelContainer = LevelsCard(canvas, levels);

        // MainMenu does nothing in OnStart without its level container, so the tiles are built
        // before it and handed over here.
        var menu = new SceneObject("MainMenu").AddComponent<MainMenu>(m =>
        {
            m.levelContainer = levelContainer;
            // One entry per tile, since MainMenu indexes this array by button position and logs a
            // warning for a cleared level beyond its end.
            m.clearedLvlSprites = Enumerable.Repeat(ShellIcons.LevelTileCleared, MenuModes.LevelScenes.Length).ToArray();
        });
        HelpButton(canvas, menu);

        // Overlays last, so they cover everything above.
        var tutorial = Tutorial.Create(canvas);
        // ShowTutorial reads these two fields at the click, so they can be filled in after the
        // help button is bound.
        menu.tutorialBackground = tutorial.SceneObject;
        menu.tutorialAnim = tutorial.GetComponent<Animator>();
        // The click handlers hold the LevelManager rather than this screen, so setting it after
        // the cards are built still reaches them.
        levels.loadScreen = LoadingScreen(canvas);
        ModalPanel.Create(canvas);
        Toast.Create(canvas);
    }

    private static void Decor(Component canvas)
    {
        // Large faint rings give the flat backdrop some depth without competing with the cards.
        var ring = new IconCanvas(256).Ring(new(0.5f, 0.5f), 0.44f, 0.05f, Theme.Accent.WithAlpha(0.07f)).ToSprite("menu-ring");
        var a = UIFactory.Image(canvas, "Ring", ring, new Vector2(760, 760));
        // The offset pushes the ring 260 past the right edge and 300 above the top, so only its
        // lower-left 500 x 460 shows.
        a.Rect!.PlaceAt(new(1, 1), new(260, 300), new(760, 760));
        a.RaycastTarget = false;
        var b = UIFactory.Image(canvas, "Ring", ring, new Vector2(420, 420));
        b.Rect!.PlaceAt(new(0, 0), new(-160, -180), new(420, 420));
        b.RaycastTarget = false;
    }

    private static void Header(Component canvas)
    {
        var logoBack = UIFactory.Image(canvas, "Logo", Theme.Accent, new Vector2(64, 64), 16);
        logoBack.Rect!.PlaceAt(new(0, 1), new(Margin, -40), new(64, 64));
        logoBack.RaycastTarget = false;
        var logo = UIFactory.Image(logoBack, "Icon", ShellIcons.Cubes, new Vector2(44, 44));
        logo.Color = Theme.OnAccent;
        logo.RaycastTarget = false;

        var title = UIFactory.Text(canvas, "Studio", 52, TextAlign.MiddleLeft, Theme.Text, new Vector2(600, 60), "Title");
        title.Rect!.PlaceAt(new(0, 1), new(Margin + 84, -34), new(600, 60));
        title.Bold = true;
        var subtitle = UIFactory.Text(canvas, "Estudio de arte en realidad aumentada", Theme.FontSmall + 2, TextAlign.MiddleLeft,
            Theme.TextMuted, new Vector2(700, 30), "Subtitle");
        subtitle.Rect!.PlaceAt(new(0, 1), new(Margin + 86, -90), new(700, 30));
    }

    /// <summary>
    /// The y is the caption's top edge, measured from the canvas top and therefore negative.
    /// </summary>
    private static void Caption(Component canvas, string text, float y)
    {
        var t = UIFactory.Text(canvas, text.ToUpperInvariant(), Theme.FontSmall - 2, TextAlign.MiddleLeft, Theme.TextMuted, new Vector2(400, 24), "Caption");
        t.Rect!.PlaceAt(new(0, 1), new(Margin, y), new(400, 24));
        t.Bold = true;
    }

    /// <summary>
    /// Availability is read here for the icon colours and the tag; Bind checks it separately for
    /// the button's state and click.
    /// </summary>
    private static void ModeCard(Component canvas, MenuMode mode, Vector2 topLeft, LevelManager levels)
    {
        bool available = Scenes.IsRegistered(mode.SceneName);
        var card = UIFactory.Button(canvas, "", null, new Vector2(CardWidth, CardHeight), UIFactory.ButtonStyle.Quiet, mode.SceneName);
        card.GetComponent<UIRect>()!.PlaceAt(new(0, 1), topLeft, new(CardWidth, CardHeight));
        // The button's own label is empty; the title and description below replace it.
        card.Label!.SceneObject.SetActive(false);
        var face = (UIImage)card.TargetGraphic!;
        face.Color = Theme.Surface;
        face.CornerRadius = 18;
        face.OutlineWidth = 1.5f;
        face.OutlineColor = Theme.SurfaceAlt;

        var iconBack = UIFactory.Image(card, "IconBack", available ? Theme.Accent : Theme.Control, new Vector2(72, 72), 18);
        iconBack.Rect!.PlaceAt(new(0, 0.5f), new(24, 0), new(72, 72));
        iconBack.RaycastTarget = false;
        var icon = UIFactory.Image(iconBack, "Icon", ShellIcons.ForMode(mode.Icon), new Vector2(46, 46));
        icon.Color = available ? Theme.OnAccent : Theme.TextMuted;
        icon.RaycastTarget = false;

        // Text starts after the icon: 24 inset + 72 icon + 20 space = 116. With 20 kept free on
        // the right, about 242.67 remains.
        float textX = 24 + 72 + 20, textWidth = CardWidth - textX - 20;
        var title = UIFactory.Text(card, mode.Title, Theme.FontBody, TextAlign.MiddleLeft, Theme.Text, new Vector2(textWidth, 34), "Title");
        title.Rect!.PlaceAt(new(0, 1), new(textX, -24), new(textWidth, 34));
        title.Bold = true;
        title.Wrap = false;
        var line = UIFactory.Text(card, mode.Description, Theme.FontSmall - 1, TextAlign.UpperLeft, Theme.TextMuted, new Vector2(textWidth, 52), "Description");
        line.Rect!.PlaceAt(new(0, 1), new(textX, -62), new(textWidth, 52));

        if (!available)
        {
            // A tag on the card's top edge, clear of its title.
            var chip = UIFactory.Image(card, "Soon", Theme.Track, new Vector2(140, 28), 14);
            // The pivot at half height centres the tag on the card's top edge, 14 above and 14
            // below. The title starts 24 down, and the 24 gap between rows keeps the tag off the
            // card above.
            chip.Rect!.Place(new(1, 1), new(1, 1), new(1, 0.5f), new(-18, 0), new(140, 28));
            chip.RaycastTarget = false;
            UIFactory.Label(chip, "Próximamente", Theme.FontSmall - 5, TextAlign.MiddleCenter, Theme.Text).Bold = true;
        }
        Bind(card, mode.SceneName, levels);
    }

    /// <summary>A card button opens its scene when the scene exists, asked again at the click.</summary>
    private static void Bind(UIButton button, string sceneName, LevelManager levels)
    {
        button.Interactable = Scenes.IsRegistered(sceneName);
        if (!button.Interactable)
        {
            // Shown, but plainly out of reach: the whole entry fades rather than only its face.
            button.Colors = Theme.ControlStates with { Disabled = Color.White };
            // The group's alpha also fades the children, so icon, texts and tag dim together with
            // the face.
            button.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        }
        button.OnClick.Add(() =>
        {
            if (Scenes.IsRegistered(sceneName)) levels.LoadLevelAsync(sceneName);
            else
            {
                button.Interactable = false;
                Log.Warning($"Mode '{sceneName}' is not available in this build");
            }
        });
    }

    /// <summary>
    /// Returns the tiles' container, not the card: MainMenu collects every button beneath it, so a
    /// button added there for another purpose would be taken for a level.
    /// </summary>
    private static SceneObject LevelsCard(Component canvas, LevelManager levels)
    {
        var card = UIFactory.Image(canvas, "CubeGame", Theme.Surface, new Vector2(Width, 150), 18);
        card.Rect!.PlaceAt(new(0, 1), new(Margin, -532), new(Width, 150));
        card.OutlineWidth = 1.5f;
        card.OutlineColor = Theme.SurfaceAlt;
        card.RaycastTarget = false;

        var iconBack = UIFactory.Image(card, "IconBack", Theme.Accent, new Vector2(72, 72), 18);
        iconBack.Rect!.PlaceAt(new(0, 0.5f), new(24, 0), new(72, 72));
        iconBack.RaycastTarget = false;
        UIFactory.Image(iconBack, "Icon", ShellIcons.Level, new Vector2(46, 46)).Color = Theme.OnAccent;
        var title = UIFactory.Text(card, "Apila los cubos", Theme.FontBody, TextAlign.MiddleLeft, Theme.Text, new Vector2(420, 34), "Title");
        title.Rect!.PlaceAt(new(0, 1), new(116, -40), new(420, 34));
        title.Bold = true;
        var line = UIFactory.Text(card, "Llena cada piso de la plantilla con los cubos justos. Supera los cuatro niveles.",
            Theme.FontSmall - 1, TextAlign.UpperLeft, Theme.TextMuted, new Vector2(400, 56), "Description");
        line.Rect!.PlaceAt(new(0, 1), new(116, -78), new(400, 56));

        // Exactly four tiles fit: 4 x 112 + 3 x 18 = 502. A fifth would start at 520 and stick out
        // past the card's right edge.
        var container = UIFactory.Node(card, "Levels", new Vector2(4 * 112 + 3 * 18, 112));
        container.PlaceAt(new(1, 0.5f), new(-24, 0), new(4 * 112 + 3 * 18, 112));
        // Tile order carries meaning: tile i opens LevelScenes[i] and shows the flag stored under
        // "Level" + (i + 1), so the first tile reads "Level1".
        for (int i = 0; i < MenuModes.LevelScenes.Length; i++)
        {
            var tile = UIFactory.Button(container, "", null, new Vector2(112, 112), UIFactory.ButtonStyle.Quiet, "Level" + (i + 1));
            tile.GetComponent<UIRect>()!.PlaceAt(new(0, 0.5f), new(i * (112 + 18), 0), new(112, 112));
            var face = (UIImage)tile.TargetGraphic!;
            face.Color = Color.White;
            face.CornerRadius = 0;
            // MainMenu replaces this sprite on the button's target graphic when the level is
            // cleared.
            face.Sprite = ShellIcons.LevelTile;
            tile.Label!.SceneObject.SetActive(false);
            var number = UIFactory.Text(tile, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40, TextAlign.MiddleCenter, Theme.Text, new Vector2(112, 60), "Number");
            number.Rect!.PlaceAt(new(0.5f, 0.5f), new(0, 10), new(112, 60));
            number.Bold = true;
            var caption = UIFactory.Text(tile, "Nivel", Theme.FontSmall - 4, TextAlign.MiddleCenter, Theme.TextMuted, new Vector2(112, 24), "Caption");
            caption.Rect!.PlaceAt(new(0.5f, 0), new(0, 14), new(112, 24));
            Bind(tile, MenuModes.LevelScenes[i], levels);
        }
        return container.SceneObject;
    }

    private static void HelpButton(Component canvas, MainMenu menu)
    {
        var help = UIFactory.Button(canvas, "Cómo se usa", null, new Vector2(210, 56), UIFactory.ButtonStyle.Quiet, "TutorialButton");
        help.GetComponent<UIRect>()!.PlaceAt(new(1, 1), new(-Margin, -44), new(210, 56));
        // Shifts and narrows the label to clear the icon: it spans 52 to 202 of the 210 width,
        // while the icon ends at 48.
        help.Label!.Rect!.Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(22, 0), new(-60, 0));
        var icon = UIFactory.Image(help, "Icon", ShellIcons.Help, new Vector2(30, 30));
        icon.Rect!.PlaceAt(new(0, 0.5f), new(18, 0), new(30, 30));
        icon.Color = Theme.Accent;
        icon.RaycastTarget = false;
        // The tutorial is offered until the stored settings say it is no longer to be shown.
        help.Interactable = StoredSettings.GetInt(MainMenu.FlowKey) == 0;
        // ShowTutorial checks the stored value again, so a click after it becomes non-zero opens
        // nothing.
        help.OnClick.Add(menu.ShowTutorial);
    }

    private static SceneObject LoadingScreen(Component canvas)
    {
        var screen = UIFactory.Node(canvas, "LoadScreen").Stretch();
        Overlay.Backdrop(screen, 0.8f);
        var card = UIFactory.Panel(screen, "Card", new Vector2(360, 110));
        UIFactory.Label(card, "Cargando…", Theme.FontBody, TextAlign.MiddleCenter, Theme.Text);
        // Starts hidden; LevelManager shows it only once the scene name is known to be registered
        // or a background load has begun.
        screen.SceneObject.SetActive(false);
        return screen.SceneObject;
    }
}
