/*
 * Checks the decisions a lobby manager takes by itself, on a single peer built by LanPeers. The
 * tests set the manager's public fields and toggles or press its menu entries, then read the
 * panels, texts and scenes that result. Where the outcome needs frames or sockets, the headless
 * runner is stepped first. Matchmaking is covered at the end, where the entries must answer with a
 * message.
 */
using Studio.Lan;
using Studio.Platform.Core;
using Studio.Platform.Input;
using Studio.Platform.Net;

namespace Studio.Lan.Tests;

/// <summary>The lobby manager's own choices: the mode, leaving a stroke session, the way home, the top bar.</summary>
public class LobbyManagerTests
{
    [Theory]
    [InlineData(true, false, "Rorar IR", "MPCubesGame", 0)]
    [InlineData(false, true, "Zaror OV", "MPStrokes", 1)]
    [InlineData(true, true, "Rorar IR", "MPCubesGame", 0)]
    [InlineData(false, false, "", "MPCubesGame", 0)]   // neither: unchanged from what the lobby had
    public void TheModeToggles_PickModeSceneAndTemplate(bool cube, bool line, string mode, string scene, int slot)
    {
        using var lan = new LanPeers(1, withDiscovery: false);
        var lobby = lan.Host;
        lobby.gameMode = "";
        lobby.playScene = GameModes.CubesScene;
        lobby.gamePlayerTemplate = lobby.playersTemplate[0];
        // Out of their group the toggles do not switch each other off, which the rows with both on
        // or both off need.
        lobby.isCube!.Group = null;
        lobby.isLine!.Group = null;
        lobby.isCube.SetIsOnWithoutNotify(cube);
        lobby.isLine.SetIsOnWithoutNotify(line);
        // The toggles were set without notification, so this call alone makes the choice. With
        // both on the cube mode wins; with both off the three values set above must survive.
        lobby.SelectGameMode();
        Assert.Equal((mode, scene), (lobby.gameMode, lobby.playScene));
        // Slot 0 of playersTemplate belongs to the cube scene and slot 1 to the stroke scene, so
        // the order of that array matters.
        Assert.Same(lobby.playersTemplate[slot], lobby.gamePlayerTemplate);
    }

    [Fact]
    public void HostingWithNoMode_AnnouncesAnEmptyModeField()
    {
        using var lan = new LanPeers(1);
        var lobby = lan.Host;
        lobby.isCube!.Group = null;
        lobby.isCube.SetIsOnWithoutNotify(false);
        lobby.gameMode = "";
        // The recorder needs the fixture's own port, set while the component is being added, and
        // must listen before hosting starts.
        var listener = new SceneObject("Listener").AddComponent<AnnouncementRecorder>(r => r.discoveryPort = lan.DiscoveryPort);
        Assert.True(listener.StartListening());
        lan.Menu(0).OnClickHost();
        // The first announcement counts 0 users; the one awaited next counts 1, once the host
        // itself is in the room. The empty mode leaves two bars side by side.
        Assert.Contains(Log.Since(0), l => l.Text == "Sala 0||0|6");  // the first announcement, logged when hosting starts
        Assert.True(lan.WaitFor(() => listener.Heard.Contains("Sala 0||1|6")));
        Assert.Equal("Hosting", lobby.statusInfo!.Text);
        Assert.Same(lobby.lobbyPanel, lobby.currentPanel);
    }

    [Fact]
    public void BackToHome_PressedAgain_StartsTheReturnOver_AndEndsWithoutTheSessionObjects()
    {
        using var lan = new LanPeers(1);
        var lobby = lan.Host;
        var discovery = lan.Discovery!;
        int menuLoads = 0;
        void Count(Scene s) { if (s.Name == "MainMenu") menuLoads++; }
        // Scenes.Loaded is static and outlives this test, so the handler comes off in the finally
        // block even when an assertion fails.
        Scenes.Loaded += Count;
        try
        {
            lobby.BackToHome();
            lan.Runner.Step();           // the first step: the menu loads
            Assert.Equal(1, menuLoads);
            lobby.BackToHome();          // again while the return is under way
            // Four more steps let the second return run to its end. The count of 2 shows that the
            // second press loaded the menu once more, and that the interrupted return added no
            // load of its own.
            lan.Runner.Step(4);
            Assert.Equal(2, menuLoads);
        }
        finally { Scenes.Loaded -= Count; }
        Assert.True(discovery.IsDestroyed);
        Assert.True(lobby.IsDestroyed);
        Assert.Equal("MainMenu", Scenes.Active.Name);
    }

    [Fact]
    public void InGame_EscapeLeavesTheTopBarHidden_OverTheScenesOwnTopRow()
    {
        using var lan = new LanPeers(1, withDiscovery: false);
        var top = lan.Host.topPanel!;
        top.isInGame = true;
        // The bar starts hidden, so if Escape toggled it during a game it would come up and the
        // checks below would fail.
        top.ToggleVisibility(false);
        lan.Runner.Input.KeyDown(Key.Escape);
        lan.Runner.Step();
        lan.Runner.Input.KeyUp(Key.Escape);
        // Press and release each get a frame, so a reaction to either one would show.
        lan.Runner.Step();
        Assert.False(top.isDisplayed);
        Assert.All(top.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.False(top.panelImage!.Enabled);
    }
}

/// <summary>Internet matchmaking has no service here: every entry says so instead of waiting for ever.</summary>
public class MatchmakingTests
{
    [Fact]
    public void TheMatchList_SaysItCouldNotGetTheList_AndTheMenuEntriesExplain()
    {
        using var lan = new LanPeers(1, withDiscovery: false);
        var status = Studio.Platform.UI.UIFactory.Text(lan.Host, "");
        var list = new SceneObject("Matches").AddComponent<JoinGame>(j => { j.status = status; j.networkManager = lan.Host; });
        // The list reports its failure within one step, with no request to wait for.
        lan.Runner.Step();
        Assert.Equal(JoinGame.NoList, status.Text);

        lan.Menu(0).OnClickOpenServerList();
        Assert.True(lan.Host.infoPanel!.IsShown);
        Assert.Equal(SessionManager.MatchmakingUnavailable, lan.Host.infoPanel.Info);
        // The explanation lies over the menu: the current panel stays the main one, so closing the
        // message leaves the user where they were.
        Assert.Same(lan.Host.mainMenuPanel, lan.Host.currentPanel);
    }
}
