/*
 * Builds the whole lobby in code, without a stored layout. On a first load Build creates the
 * discovery object and calls CreateLobby, which puts LobbyManager on a canvas, adds the panels and
 * stores their controls in the manager's fields. The manager has to exist before the panels, since
 * their buttons take its methods as click handlers. From then on LobbyManager.ChangeTo decides
 * which panel shows, and the row and room templates stay hidden as models to clone. When a manager
 * is already alive, Build only has it show its screen again.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.Lan;

/// <summary>
/// Builds the lobby scene: the lobby manager with its screen (top bar, host and join panel, player rows,
/// message and countdown overlays) and the discovery component. Both outlive the scene during a session,
/// so a lobby scene loaded while a session is alive lends its place to the running ones.
/// </summary>
public static class LobbyScene
{
    public const string SceneName = "Lobby";
    private const float TopBarHeight = 84f;

    public static void Build(Scene scene)
    {
        // Without this return, a reload during a session would add a second manager, whose OnStart
        // would take s_Singleton away from the one that runs the session.
        if (LobbyManager.s_Singleton.Exists())
        {
            LobbyManager.s_Singleton!.OnLobbySceneLoaded();
            return;
        }
        new SceneObject("FPSSetting").AddComponent<FPSSetting>();
        // Created ahead of the lobby because LobbyManager.OnStart takes its discovery from
        // Broadcaster.Instance. LanSettings.Apply gives it the discovery port.
        new SceneObject("Broadcaster").AddComponent<Broadcaster>(LanSettings.Apply);
        CreateLobby();
    }

    /// <summary>The lobby manager with its whole screen and the session's templates.</summary>
    public static LobbyManager CreateLobby()
    {
        var canvas = UIFactory.Canvas("LobbyManager", sortOrder: 5);
        var lobby = canvas.SceneObject.AddComponent<LobbyManager>(m =>
        {
            m.lobbyScene = SceneName;
            // The count that turns the join buttons on: CreateSeatForPeer includes the row it is
            // adding, so with one player already there 1 + 1 reaches 2.
            m.minPlayers = 2;
            // A room holds as many players as the palette has colours, so there can be one for
            // each. Adding a colour also raises the limit that the room announces.
            m.maxPlayers = LobbyPalette.Colors.Length;
            // With 1 here, OnPlayersNumberModified hides the add button as soon as this device has
            // its own player.
            m.maxPlayersPerConnection = 1;
            LanSettings.Apply(m);
        });
        var background = UIFactory.Image(canvas, "Background", new Color(0.075f, 0.085f, 0.105f));
        background.Rect!.Stretch();
        // The manager switches this off when a shared scene has loaded, and ChangeTo switches it
        // on again with the main panel.
        lobby.background = background.Rect;

        lobby.mainMenuPanel = MainPanel(canvas, lobby);
        lobby.lobbyPanel = PlayersPanel(canvas, lobby);
        TopBar(canvas, lobby);
        lobby.infoPanel = InfoPanel(canvas);
        lobby.countdownPanel = CountdownPanel(canvas);
        lobby.lobbyPlayerTemplate = LobbyPlayerRow.Template(canvas).GetComponent<LobbyPlayer>();
        // MainPanel ran before the lobby panel existed, so the menu can get that reference only
        // now.
        var menu = lobby.mainMenuPanel.SceneObject.GetComponent<LobbyMainMenu>()!;
        menu.lobbyPanel = lobby.lobbyPanel;
        SessionTemplates.AddTo(lobby);
        return lobby;
    }

    private static void TopBar(Canvas canvas, LobbyManager lobby)
    {
        var bar = UIFactory.Node(canvas, "TopPanel");
        // Anchored to both upper corners with no extra width, so the bar follows the canvas width
        // and hangs from its top edge at a fixed height.
        bar.Place(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, TopBarHeight));
        var top = bar.SceneObject.AddComponent<LobbyTopPanel>();
        top.panelImage = bar.SceneObject.AddComponent<UIImage>(i => i.Color = Theme.Panel);
        lobby.topPanel = top;

        // Back runs whatever backDelegate holds when it is pressed: StopHostClbk on a host,
        // StopClientClbk on a joined device.
        var back = UIFactory.Button(bar, "Volver", lobby.GoBackButton, new Vector2(160, 56), UIFactory.ButtonStyle.Quiet, "BackButton");
        back.GetComponent<UIRect>()!.PlaceAt(new(0, 0.5f), new(20, 0), new(160, 56));
        lobby.backButton = back;
        var home = UIFactory.Button(bar, "Menú", lobby.BackToHome, new Vector2(160, 56), UIFactory.ButtonStyle.Quiet, "HomeButton");
        // Same place as the back button. ChangeTo hides one whenever it shows the other: home on
        // the main panel, back elsewhere.
        home.GetComponent<UIRect>()!.PlaceAt(new(0, 0.5f), new(20, 0), new(160, 56));
        lobby.homeButton = home;
        foreach (var b in new[] { back, home })
        {
            // The label is 40 narrower than the button and shifted right by 16, so it runs from 36
            // inside the left edge to 4 inside the right one, which moves the centred text away
            // from the arrow.
            b.Label!.Rect!.Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(16, 0), new(-40, 0));
            var arrow = UIFactory.Image(b, "Icon", ShellIcons.Back, new Vector2(26, 26));
            arrow.Rect!.PlaceAt(new(0, 0.5f), new(16, 0), new(26, 26));
            arrow.Color = Theme.Accent;
            arrow.RaycastTarget = false;
        }

        var title = UIFactory.Text(bar, "Sesión en red local", Theme.FontTitle, TextAlign.MiddleLeft, Theme.Text, new Vector2(460, 56), "Title");
        title.Rect!.PlaceAt(new(0, 0.5f), new(204, 0), new(460, 56));
        title.Bold = true;

        var status = UIFactory.Text(bar, "Offline", Theme.FontBody, TextAlign.MiddleRight, Theme.Accent, new Vector2(260, 34), "Status");
        status.Rect!.PlaceAt(new(1, 0.5f), new(-300, 0), new(260, 34));
        status.Bold = true;
        var host = UIFactory.Text(bar, "None", Theme.FontSmall, TextAlign.MiddleRight, Theme.TextMuted, new Vector2(260, 34), "HostInfo");
        // The host text covers 24 to 284 from the right edge and the status begins at 300, a gap
        // of 16. Widening the host text means moving the status too.
        host.Rect!.PlaceAt(new(1, 0.5f), new(-24, 0), new(260, 34));
        lobby.statusInfo = status;
        lobby.hostInfo = host;
    }

    /// <summary>
    /// Lays out the first screen as two cards side by side: hosting spans x 48 to 608, joining 672
    /// to 1232. Creating and joining go through LobbyMainMenu, while the scan button calls the
    /// manager directly. Fields that the manager reads or switches later are stored in it here.
    /// </summary>
    private static UIRect MainPanel(Canvas canvas, LobbyManager lobby)
    {
        var panel = UIFactory.Node(canvas, "MainPanel");
        // Fills the canvas below the top bar: 84 shorter and moved down by half of that, 42, so
        // the upper edge drops by 84 and the lower edge stays where it was.
        panel.Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0, -TopBarHeight / 2), new(0, -TopBarHeight));
        var menu = panel.SceneObject.AddComponent<LobbyMainMenu>(m => m.lobbyManager = lobby);

        // Hosting: the room's name and the mode, then the button.
        var host = Card(panel, "HostCard", new Vector2(48, -36), new Vector2(560, 560), "Crear una sala",
            "Los demás la verán en su lista de salas.");
        Caption(host, "Nombre de la sala", -132);
        var name = UIFactory.InputField(host, "Nombre de la sala", new Vector2(500, Theme.ControlHeight));
        name.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(30, -166), new(500, Theme.ControlHeight));
        // Only a default that the user can change. RoomNameText reads the field each time an
        // announcement is written, so the text standing there at that moment is what other devices
        // see.
        name.Text = "Sala de " + Environment.UserName;
        lobby.roomName = name;
        Caption(host, "Modo de juego", -258);
        var group = host.SceneObject.AddComponent<UIToggleGroup>();
        // Cubes start switched on so that SelectGameMode finds a mode in OnStart; with both
        // toggles off it would leave gameMode empty.
        lobby.isCube = ModeToggle(host, "Cubos compartidos", -292, group, true, lobby);
        lobby.isLine = ModeToggle(host, "Trazos compartidos", -364, group, false, lobby);
        var create = UIFactory.Button(host, "Crear sala", menu.OnClickHost, new Vector2(500, Theme.ControlHeight), UIFactory.ButtonStyle.Primary, "CreateButton");
        create.GetComponent<UIRect>()!.PlaceAt(new(0, 0), new(30, 30), new(500, Theme.ControlHeight));
        lobby.createButton = create.SceneObject;

        // Joining: the scan, its rooms, and an address typed by hand.
        var join = Card(panel, "JoinCard", new Vector2(672, -36), new Vector2(560, 560), "Unirse a una sala",
            "Busca las salas de tu red local o escribe una dirección.");
        var refresh = UIFactory.Button(join, "Buscar salas", lobby.StartAClient, new Vector2(240, 56), UIFactory.ButtonStyle.Normal, "RefreshButton");
        refresh.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(30, -122), new(240, 56));
        lobby.refreshButton = refresh.SceneObject;
        var scanning = UIFactory.Text(join, "Buscando salas…", Theme.FontSmall, TextAlign.MiddleLeft, Theme.Accent, new Vector2(240, 56), "Scanning");
        scanning.Rect!.PlaceAt(new(0, 1), new(290, -122), new(240, 56));
        // Starts invisible. The object stays active and the two animations below show and hide it
        // through this alpha.
        scanning.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0);
        lobby.anim = scanning.SceneObject.AddComponent<Animator>(a =>
        {
            // First and last key are both 0.35, so one turn of the loop runs into the next without
            // a jump.
            a.AddState(LobbyManager.RoomListAnim, new AnimationClip(LobbyManager.RoomListAnim) { Loop = true }
                .Add("", AnimatedProperty.GroupAlpha, (0f, 0.35f), (0.5f, 1f), (1f, 0.35f)));
            // Has no loop and ends at 0, so the text is gone after the scan. BroadcastNet plays it
            // once the rooms are listed.
            a.AddState(LobbyManager.RoomListAnimStop, new AnimationClip(LobbyManager.RoomListAnimStop)
                .Add("", AnimatedProperty.GroupAlpha, (0f, 1f), (0.3f, 0f)));
        });
        var rooms = UIFactory.ScrollView(join, new Vector2(500, 220), out var roomList, "RoomList");
        rooms.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(30, -192), new(500, 220));
        rooms.GetComponent<UIImage>()!.Color = Theme.Panel;
        // A child of the scroll view and not of its content, so it is not one of the rows under
        // roomListParent. ShowRoomListHint changes its text and hides it when rooms were found.
        var empty = UIFactory.Text(rooms, LobbyManager.RoomListHint, Theme.FontSmall - 2, TextAlign.MiddleCenter,
            Theme.TextMuted, new Vector2(460, 80), "EmptyHint");
        empty.Rect!.PlaceAt(new(0.5f, 0.5f), Vector2.Zero, new(460, 80));
        lobby.roomListHint = empty;
        lobby.roomListParent = roomList.Transform;
        // Hangs on the card, outside the list, so the model is not counted among the rooms.
        lobby.roomListItemTemplate = RoomButtonTemplate(join);

        var address = UIFactory.InputField(join, "Dirección (opcional)", new Vector2(300, Theme.ControlHeight));
        address.GetComponent<UIRect>()!.PlaceAt(new(0, 0), new(30, 30), new(300, Theme.ControlHeight));
        menu.ipInput = address;
        var joinButton = UIFactory.Button(join, "Unirse", menu.OnClickJoin, new Vector2(184, Theme.ControlHeight), UIFactory.ButtonStyle.Primary, "JoinButton");
        // The address field ends at 30 + 300 = 330 and this button begins at 560 - 30 - 184 = 346,
        // which leaves 16 between them.
        joinButton.GetComponent<UIRect>()!.PlaceAt(new(1, 0), new(-30, 30), new(184, Theme.ControlHeight));
        lobby.joinButton = joinButton.SceneObject;
        return panel;
    }

    private static UIToggle ModeToggle(UIImage card, string label, float y, UIToggleGroup group, bool on, LobbyManager lobby)
    {
        var toggle = UIFactory.Toggle(card, label, on, group, new Vector2(500, 60));
        toggle.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(30, y), new(500, 60));
        // The value passed is ignored because SelectGameMode reads both toggles itself: both off
        // keeps the mode as it was, both on gives cubes.
        toggle.OnValueChanged.Add(_ => lobby.SelectGameMode());
        return toggle;
    }

    /// <summary>A room of the list; <see cref="Broadcaster.MakeRoomList"/> clones it.</summary>
    private static SceneObject RoomButtonTemplate(Component parent)
    {
        var button = UIFactory.Button(parent, "", null, new Vector2(480, 60), UIFactory.ButtonStyle.Quiet, "RoomButton");
        button.Label!.Alignment = TextAlign.MiddleLeft;
        button.Label.FontSize = Theme.FontSmall;
        // A long name stays on one line, since the button has a fixed height of 60.
        button.Label.Wrap = false;
        // Room names come from other devices: shown as they were typed, never read as markup.
        button.Label.RichText = false;
        button.Label.Rect!.Stretch(14);
        button.SceneObject.AddComponent<RoomItem>(r => r.roomNameText = button.Label);
        button.SceneObject.SetActive(false);
        return button.SceneObject;
    }

    private static UIRect PlayersPanel(Canvas canvas, LobbyManager lobby)
    {
        var panel = UIFactory.Node(canvas, "LobbyPanel");
        panel.Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0, -TopBarHeight / 2), new(0, -TopBarHeight));
        var card = Card(panel, "PlayersCard", new Vector2(190, -36), new Vector2(900, 560), "Jugadores",
            "Elige tu nombre y tu color, y pulsa «Prepararse». El juego empieza cuando todos están listos.");
        var scroll = UIFactory.ScrollView(card, new Vector2(840, 410), out var content, "PlayerList");
        scroll.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(30, -124), new(840, 410));
        var list = panel.SceneObject.AddComponent<LobbyPlayerList>(l => l.playerListContentTransform = content.Transform);
        lobby.playerList = list;

        // The button gets a row of its own inside the list's content. The player list receives the
        // row and the manager only the button, so OnPlayersNumberModified can hide the button
        // while the row remains.
        var addRow = UIFactory.Node(content, "AddPlayerRow", new Vector2(0, 60));
        var add = UIFactory.Button(addRow, "Añadir jugador", lobby.AddLocalPlayer, new Vector2(260, 52), UIFactory.ButtonStyle.Quiet, "AddPlayerButton");
        add.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 0.5f), Vector2.Zero, new(260, 52));
        add.SceneObject.SetActive(false);
        list.addButtonRow = addRow.SceneObject;
        lobby.addPlayerButton = add.SceneObject;

        var warning = UIFactory.Text(card, "Eres el anfitrión: si sales, la sesión termina.", Theme.FontSmall - 2, TextAlign.MiddleRight,
            Theme.Info, new Vector2(460, 30), "DirectPlayWarning");
        warning.Rect!.PlaceAt(new(1, 1), new(-30, -34), new(460, 30));
        warning.SceneObject.SetActive(false);
        list.warningDirectPlayServer = warning.SceneObject;
        // Hidden until ChangeTo makes it the current panel, once this device hosts or has
        // connected to a host.
        panel.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the message overlay with no text, label or click action; LobbyManager passes all
    /// three to Display for each message. Its root spans the whole canvas, top bar included, unlike
    /// the two main panels.
    /// </summary>
    private static LobbyInfoPanel InfoPanel(Canvas canvas)
    {
        var root = UIFactory.Node(canvas, "InfoPanel").Stretch();
        Overlay.Backdrop(root, 0.75f);
        var card = Overlay.Card(root, "Card", new Vector2(560, 260), 120);
        var text = UIFactory.Text(card, "", Theme.FontTitle - 4, TextAlign.MiddleCenter, Theme.Text, new Vector2(500, 120), "InfoText");
        text.Rect!.PlaceAt(new(0.5f, 1), new(0, -30), new(500, 120));
        var button = UIFactory.Button(card, "", null, new Vector2(240, Theme.ControlHeight), UIFactory.ButtonStyle.Primary, "InfoButton");
        button.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 0), new(0, 30), new(240, Theme.ControlHeight));
        var panel = root.SceneObject.AddComponent<LobbyInfoPanel>(p =>
        {
            p.infoText = text;
            p.buttonText = button.Label;
            p.singleButton = button;
        });
        root.SceneObject.SetActive(false);
        return panel;
    }

    private static LobbyCountdownPanel CountdownPanel(Canvas canvas)
    {
        var root = UIFactory.Node(canvas, "CountdownPanel").Stretch();
        Overlay.Backdrop(root, 0.6f);
        // No PlaceAt follows, so the text keeps the position UIFactory gives it within the
        // full-size root.
        var text = UIFactory.Text(root, "", 44, TextAlign.MiddleCenter, Theme.Accent, new Vector2(900, 360), "Countdown");
        text.Bold = true;
        var panel = root.SceneObject.AddComponent<LobbyCountdownPanel>(p => p.UIText = text);
        root.SceneObject.SetActive(false);
        return panel;
    }

    private static UIImage Card(UIRect parent, string name, Vector2 topLeft, Vector2 size, string title, string line)
    {
        var card = UIFactory.Image(parent, name, Theme.Surface, size, 18);
        card.Rect!.PlaceAt(new(0, 1), topLeft, size);
        card.OutlineWidth = 1.5f;
        card.OutlineColor = Theme.SurfaceAlt;
        var t = UIFactory.Text(card, title, Theme.FontTitle - 4, TextAlign.MiddleLeft, Theme.Text, new Vector2(size.X - 60, 44), "Title");
        t.Rect!.PlaceAt(new(0, 1), new(30, -26), new(size.X - 60, 44));
        t.Bold = true;
        var l = UIFactory.Text(card, line, Theme.FontSmall - 1, TextAlign.UpperLeft, Theme.TextMuted, new Vector2(size.X - 60, 44), "Line");
        l.Rect!.PlaceAt(new(0, 1), new(30, -72), new(size.X - 60, 44));
        return card;
    }

    /// <summary>
    /// y counts down from the card's top edge and is therefore negative. A caption at -132 is 24
    /// high and ends at 156, which leaves 10 before the field at -166.
    /// </summary>
    private static void Caption(Component card, string text, float y)
    {
        // The invariant form gives the same capitals whatever language the device is set to.
        var t = UIFactory.Text(card, text.ToUpperInvariant(), Theme.FontSmall - 3, TextAlign.MiddleLeft, Theme.TextMuted, new Vector2(400, 24), "Caption");
        t.Rect!.PlaceAt(new(0, 1), new(30, y), new(400, 24));
        t.Bold = true;
    }
}
