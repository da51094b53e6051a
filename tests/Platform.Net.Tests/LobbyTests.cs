/*
 * Walks a lobby from joining to play: seats fill, a player leaves, the rest get ready, and each
 * lobby player is handed over to a game player. Row and Lobby override the hooks to append short
 * strings to Events, which the test polls and compares. The steps of the long test build on each
 * other, so slot numbers and counts further down depend on who joined and left above. A separate
 * short test covers the refusal of matchmaking.
 */
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Platform.Net.Tests;

public sealed class LobbyTests
{
    public sealed class Row : LobbySeat
    {
        [NotCloned] public readonly List<string> Events = new();
        public override void OnEnteredLobby() => Events.Add("enter");
        public override void OnLeftLobby() => Events.Add("exit");
        public override void OnReadyChanged(bool readyState) => Events.Add($"ready:{readyState}");
    }

    public sealed class Lobby : LobbyBase
    {
        [NotCloned] public readonly List<string> Events = new();
        /// <summary>
        /// Logged before the base call, so the entry is there even while the base method starts the
        /// move to the play scene.
        /// </summary>
        public override void OnAllSeatsReady() { Events.Add("all-ready"); base.OnAllSeatsReady(); }
        public override bool OnPlaySceneLoadedForPlayer(SceneObject lobbyPlayer, SceneObject gamePlayer)
        {
            Events.Add($"swap:{lobbyPlayer.GetComponent<Row>()!.slot.Value}");
            return true;
        }
    }

    private static void Setup(Lobby m, Peers p, SceneObject row, SceneObject game)
    {
        // Clears the Probe template that MakeManager has just assigned, leaving the two lobby
        // templates below as the source of players.
        m.playerTemplate = null;
        m.lobbyScene = "Lobby";
        m.playScene = "Play";
        m.lobbyPlayerTemplate = row.GetComponent<Row>();
        m.gamePlayerTemplate = game;
        m.minPlayers = 2;
        // Three seats with two per connection: the host's one player and the client's two fill the
        // room exactly.
        m.maxPlayers = 3;
        m.maxPlayersPerConnection = 2;
    }

    [Fact]
    public void Rows_fill_slots_and_once_all_are_ready_everyone_moves_and_gets_a_game_player()
    {
        using var p = new Peers();
        Scenes.Register("Lobby", _ => { });
        // The lobby scene is made active before the host starts, so lobbyScene names the scene the
        // session begins in.
        Scenes.LoadImmediately("Lobby");
        var row = new SceneObject("Row");
        row.AddComponent<NetObject>();
        row.AddComponent<Row>();
        row.SetActive(false);
        var game = Peers.MakeTemplate("GamePlayer");
        var host = p.MakeManager<Lobby>("host", m => Setup(m, p, row, game));
        Assert.NotNull(host.StartHost());
        // The host came from MakeManager, not StartHost of Peers, so it is stored by hand;
        // AddClient reads its port from here.
        p.Host = host;
        var c1 = p.AddClient<Lobby>(m => Setup(m, p, row, game));
        // Entries are counted through Exists, so an empty or destroyed seat does not count as
        // taken.
        Assert.True(p.WaitFor(() => host.lobbySlots.Count(s => s.Exists()) == 2 && c1.client!.LocalPlayers.Count() == 1));

        // A second local player on one connection; a third would pass the players per connection.
        c1.TryAddPlayer();
        Assert.True(p.WaitFor(() => host.lobbySlots.Count(s => s.Exists()) == 3 && c1.client!.LocalPlayers.Count() == 2));
        int mark = Log.Mark();
        c1.TryAddPlayer();
        // No frames run between the call and this check: the refusal is logged within TryAddPlayer
        // itself.
        Assert.Contains(Log.Since(mark), l => l.Text.Contains("At most 2 players per connection"));
        Assert.Equal(new[] { 0, 1, 2 }, host.lobbySlots.Select(s => s!.slot.Value));
        Assert.True(p.WaitFor(() => c1.lobbySlots.Count == 3));
        Assert.All(c1.lobbySlots, r => Assert.Equal("enter", ((Row)r!).Events[0]));

        // A local player leaves again; its slot is free on every peer.
        var c1Rows = c1.lobbySlots.Cast<Row>().Where(r => r.IsLocalPlayer).ToList();
        Assert.Equal(2, c1Rows.Count);
        c1Rows[1].RemovePlayer();
        Assert.True(p.WaitFor(() => host.lobbySlots.Count(s => s.Exists()) == 2 && c1.lobbySlots.Count == 2));
        // Drops the removed row from the local list too, so the later checks on c1Rows cover just
        // the player who remains.
        c1Rows.RemoveAt(1);

        // Not everyone ready: nothing moves. Then the rest get ready.
        c1Rows[0].SendReady();
        Assert.True(p.WaitFor(() => c1Rows[0].isReady.Value));
        Assert.Contains("ready:True", c1Rows[0].Events);
        // One of two seated players is ready, so neither the all-ready hook nor a swap may have
        // run.
        Assert.Empty(host.Events);
        // With the host's row also ready, two of two are, which meets minPlayers.
        host.lobbySlots.OfType<Row>().Single(r => r.IsLocalPlayer).SendReady();
        Assert.True(p.WaitFor(() => host.Events.Contains("all-ready")));
        // Needs no wait because the host changes scene during the all-ready step; the client
        // learns of it over the network and does need one.
        Assert.Contains("host:Play", p.ScenesLoaded);
        Assert.True(p.WaitFor(() => p.ScenesLoaded.Contains("client1:Play")));

        // Each lobby player handed over to a game player, through the hook, on every peer.
        Assert.True(p.WaitFor(() => host.Events.Count(e => e.StartsWith("swap")) == 2 && c1.client!.LocalPlayers.Count() == 1
                                    && c1.client.LocalPlayers.All(x => x.SceneObject.GetComponent<Probe>() is not null)));
        // Sorted because the order of the swaps does not matter. Slot 2 is missing since its
        // player left earlier.
        Assert.Equal(new[] { "swap:0", "swap:1" }, host.Events.Where(e => e.StartsWith("swap")).Order());
        Assert.All(c1Rows, r => Assert.Contains("exit", r.Events));
        Assert.All(c1Rows, r => Assert.True(r.Exists())); // lobby players stay for the way back
    }

    [Fact]
    public void Matchmaking_is_refused_with_a_message()
    {
        using var p = new Peers();
        var m = p.MakeManager<SessionManager>("m");
        int mark = Log.Mark();
        Assert.False(m.StartMatchmaking());
        Assert.Contains(Log.Since(mark), l => l.Text.Contains("no disponible sin conexión a internet"));
    }
}
