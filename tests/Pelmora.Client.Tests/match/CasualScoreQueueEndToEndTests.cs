/*
 * Runs casual matches through the real game socket and score bridge against the local casual
 * server, and compares the client's queue with the score the server keeps. Match prepares the
 * preferences, opens a server board and registers a scene whose build attaches the bridge to
 * Manager. An event goes from AddToQueue over the socket to the server, and its broadcast returns
 * through Manager.UpdateScore, which acknowledges it so that the next one can go. Constructing
 * Match comes before Start, and Bridge is usable only after the scene is built. Request checks are
 * limited by a mark taken in each test.
 */
using System.Text.Json;
using Pelmora.Client.Realtime;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Match;

/// <summary>
/// Knife-hit and fruit-slicing matches against the stand-in's casual game server: score events go one at a
/// time to the server's result, survive a game-socket drop (sent again, marked "fromLocal"); a queue
/// left by another board is dropped.
/// The stand-in runs on a manual clock stepped with the client's frames.
/// </summary>
[Collection(MatchLane.Matches)]
public sealed class CasualScoreQueueEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    /// <summary>
    /// One platform serves the whole class, so every Match clears the score rules and opens a board
    /// of its own.
    /// </summary>
    private readonly LocalPlatformFixture platform = stepped.Platform;

    /// <summary>The match manager of the game scene, as far as the bridge reaches it: it acknowledges the own events.</summary>
    private sealed class Manager(GameComSocketLudo socket) : IKnifeMatchManager, IFruitMatchManager
    {
        /// <summary>
        /// Null until BuildScene runs, because the manager is created before the scene that holds
        /// the bridge.
        /// </summary>
        public CasualScoreBridge? Bridge;
        public int Stage { get; set; }
        public bool SpawnFruits { get; set; } = true;
        public List<PlayerData>? Players;
        public GameSyncData? Result;
        public int GameOvers, SpawnStarts, SpawnStops;

        public void SetGameData(List<PlayerData> players) => Players = players;
        public void SetGameIds(string? roomId) { }

        /// <summary>
        /// Closes the loop of the queue: a reply with status 400 asks for a full sync and
        /// acknowledges nothing, while the own player's broadcast removes the event with its id.
        /// Replies about other players, or with an id that is not a whole number, leave the queue
        /// alone.
        /// </summary>
        public void UpdateScore(GameSyncResponseData reply)
        {
            if (reply.statusCode == 400)
            {
                socket.GameSync();
                return;
            }
            if (reply.data is { } d && GameComSocketLudo.IsOwn(new PlayerBase { userId = d.playedBy }) && int.TryParse(JsonAny.ToText(d.eventId), out var id))
                Bridge!.UpdateQueue(id);
        }

        /// <summary>
        /// Acts on a finished state alone. The stored queue and last id are deleted before the
        /// bridge gets the result, so nothing of this match is left for the next one to load.
        /// </summary>
        public void SetDataOnGameSync(GameSyncResponseData reply)
        {
            if (reply.data is not { state: GameState.FINISHED } state) return;
            PlayerPrefs.DeleteKey(CasualScoreBridge.LastEventId);
            PlayerPrefs.DeleteKey(CasualScoreBridge.QueueData);
            Bridge!.SetGameOverData(state);
        }

        public void SetGameOver() => GameOvers++;
        public void SetResultData(GameSyncData state) => Result = state;
        public void StartFruitSpawning(int delayInMiliseconds) { SpawnStarts++; SpawnFruits = true; }
        public void StopFruitSpawning() { SpawnStops++; SpawnFruits = false; }
    }

    /// <summary>
    /// Holds one match from the opened board to its disposal. The constructor only prepares; Start
    /// joins and loads the scene, so a test can change preferences between the two.
    /// </summary>
    private sealed class Match : IDisposable
    {
        public readonly LudoMatchBed Bed;
        public readonly Manager Manager;
        public readonly int GameId;

        public Match(LocalPlatformFixture platform, int gameId, int gameTimeMs = 60000)
        {
            GameId = gameId;
            // A rule such as "drop" set by an earlier test would otherwise still apply to this
            // match.
            platform.Control.Post("/casual/score-rules/clear", new { });
            Bed = new LudoMatchBed(platform, gameId);
            // A static flag that outlives a match; it is reset here and again in Dispose, since
            // one test turns it on.
            ServerLudo.NetworkConstant.shouldBlockUI = false;
            PlayerPrefs.DeleteKey(CasualScoreBridge.QueueData);
            PlayerPrefs.DeleteKey(CasualScoreBridge.LastEventId);
            Manager = new Manager(Bed.Socket);
            // The scene name follows the game: 3 is the knife game, anything else the fruit game.
            // BuildScene makes the same choice for the bridge, and the two have to agree.
            Bed.Statics.Engine.Scenes.Register(gameId == 3 ? StringConstants.KnifeHit : StringConstants.FruitSlice, BuildScene);
            var opened = platform.Control.Post("/casual/boards", new
            {
                gameId, seats = new[] { new { userId = LudoMatchBed.UserId, name = "Demo Player" } }, gameTime = gameTimeMs, preStartMs = 200,
            });
            // The board and address have to be known to the bed before Start calls Join.
            Bed.BoardId = opened.GetProperty("boardId").GetString()!;
            Bed.ServerIp = opened.GetProperty("serverIp").GetString()!;
        }

        private void BuildScene()
        {
            var root = new GameObject("CasualMatch");
            CasualScoreBridge bridge = GameId == 3
                ? root.AddComponent<SocketCommunicationKnifeHit>()
                : root.AddComponent<SocketCommunicationFruit>();
            if (bridge is SocketCommunicationKnifeHit knife) knife.knifeHitNetworkInstance = Manager;
            if (bridge is SocketCommunicationFruit fruit) fruit.gameManagerInstance = Manager;
            bridge.gameTimer = root.AddComponent<GameTimer>();
            bridge.globalTimeTicker = root.AddComponent<GlobalTimeTicker>();
            bridge.NoInternetPopup = Panel("NoInternet");
            bridge.ReconnectingPanel = Panel("Reconnecting");
            Manager.Bridge = bridge;
        }

        /// <summary>
        /// Panels start hidden, so a panel found active was opened by the bridge.
        /// </summary>
        private static GameObject Panel(string name)
        {
            var panel = new GameObject(name);
            panel.SetActive(false);
            return panel;
        }

        public CasualScoreBridge Bridge => Manager.Bridge!;

        /// <summary>
        /// Returns once the bridge has handed over the players, which also proves that the scene
        /// was built and Bridge is set.
        /// </summary>
        public void Start()
        {
            Bed.Join();
            Bed.Until(() => Manager.Players is not null, "match started in the game scene");
        }

        public JsonElement ServerBoard() => Bed.Platform.Control.Get("/casual/boards/" + Bed.BoardId);

        public int ServerScore() =>
            ServerBoard().GetProperty("players").EnumerateArray().Single(p => p.GetProperty("userId").GetString() == LudoMatchBed.UserId).GetProperty("score").GetInt32();

        public List<JsonElement> Received() => ServerBoard().GetProperty("received").EnumerateArray().Select(e => e.Clone()).ToList();

        public void Dispose()
        {
            ServerLudo.NetworkConstant.shouldBlockUI = false;
            Bed.Dispose();
        }
    }

    public static TheoryData<int> Games => [3, 2];

    /// <summary>
    /// Queues three events at once, worth 1, 5 and -2, and expects the server to end at 4 in both
    /// games.
    /// </summary>
    [Theory]
    [MemberData(nameof(Games))]
    public void Score_events_go_one_at_a_time_to_the_servers_result(int gameId)
    {
        using var match = new Match(platform, gameId);
        var bed = match.Bed;
        match.Start();
        var mark = platform.Control.Mark;
        // Changes the stage between the first event and the others, so that each emit shows which
        // stage it was queued at, although the second and third are sent later.
        match.Manager.Stage = 2;
        match.Bridge.AddToQueue(1);
        match.Manager.Stage = 0;
        match.Bridge.AddToQueue(5);
        match.Bridge.AddToQueue(-2);
        bed.Until(() => match.Bridge._eventsQueue.Count == 0, "every event acknowledged", 15000);
        Assert.Equal(4, match.ServerScore());

        // Never a second event in flight: each emit follows the broadcast of the one before it.
        var flow = platform.Control.Log(mark).Where(e => e.Event is "updateScoreV2" || e is { Kind: "push", Event: "updateScore" }).ToList();
        // The emit carries the event id directly and the push carries it under "data". Strict
        // alternation proves the order; a second emit before "push 1" would break the list.
        Assert.Equal(["emit 1", "push 1", "emit 2", "push 2", "emit 3", "push 3"],
            flow.Select(e => e.Kind + " " + (e.Kind == "emit" ? e.Args[0] : e.Args[0].GetProperty("data")).GetProperty("eventId").GetInt32()));
        var first = bed.Emits("updateScoreV2", mark)[0].Args[0];
        // Only the knife game reports its stage: 2 there, while the fruit event has no boardId and
        // reads as 0. The later events were queued at stage 0 and leave the field out.
        Assert.Equal(gameId == 3 ? 2 : 0, first.TryGetProperty("boardId", out var b) ? b.GetInt32() : 0);
        Assert.All(bed.Emits("updateScoreV2", mark).Skip(1), e => Assert.False(e.Args[0].TryGetProperty("boardId", out _)));
        Assert.All(bed.Emits("updateScoreV2", mark), e => Assert.False(e.Args[0].TryGetProperty("fromLocal", out _)));
        // A drained queue is stored as an empty list, not removed; the key goes away with the
        // result below.
        Assert.Equal("[]", PlayerPrefs.GetString(CasualScoreBridge.QueueData));

        platform.Control.Post($"/casual/boards/{bed.BoardId}/end-clock", new { });
        bed.Until(() => match.Manager.Result is not null, "result");
        Assert.Equal(4, match.Manager.Result!.players!.Single(GameComSocketLudo.IsOwn).score);
        Assert.False(PlayerPrefs.HasKey(CasualScoreBridge.QueueData));
        Assert.False(PlayerPrefs.HasKey(CasualScoreBridge.LastEventId));
        Assert.Equal(match.Bridge.myPlayerData!.userId, JsonDocument.Parse(PlayerPrefs.GetString(CasualScoreBridge.PlayerDataKey)).RootElement.GetProperty("userId").GetString());
        // The fruit game reports the end through SetGameOver once, the knife game not at all.
        Assert.Equal(gameId == 2 ? 1 : 0, match.Manager.GameOvers);
    }

    /// <summary>
    /// Covers events made while the socket is down: they are flagged offline when queued, wait for
    /// the reconnection, and add up to 1 + 2 + 5 = 8.
    /// </summary>
    [Fact]
    public void Three_events_queued_across_a_game_socket_drop_are_sent_in_order_as_local_ones_and_counted_once()
    {
        using var match = new Match(platform, 3);
        var bed = match.Bed;
        match.Start();
        var mark = platform.Control.Mark;
        // The result is the number of connections dropped, so 1 confirms that the player really
        // was connected.
        Assert.Equal(1, platform.Control.Drop(LudoMatchBed.UserId, service: "casual"));
        bed.Until(() => !bed.Socket.IsConnected, "drop seen");
        Assert.True(match.Bridge.NoInternetPopup!.ActiveSelf);
        match.Bridge.AddToQueue(1);
        match.Bridge.AddToQueue(2);
        match.Bridge.AddToQueue(5);
        Assert.All(match.Bridge._eventsQueue, e => Assert.True(e.isOffline));

        bed.Until(() => match.Bridge._eventsQueue.Count == 0, "queue drained after the reconnection", 20000);
        Assert.False(match.Bridge.NoInternetPopup!.ActiveSelf);
        Assert.Equal(8, match.ServerScore());
        var sent = bed.Emits("updateScoreV2", mark).Select(e => e.Args[0]).ToList();
        // An event queued more than 5 s before the reconnection may go twice (its wait counts from its creation); the server counts it once.
        Assert.Equal([1, 2, 3], sent.Select(e => e.GetProperty("eventId").GetInt32()).Distinct());
        Assert.All(sent, e => Assert.True(e.GetProperty("fromLocal").GetBoolean()));
    }

    /// <summary>
    /// With shouldBlockUI set, a drop shows the reconnecting panel in place of the no-internet
    /// popup, and spawning must pause until the state is synchronised again.
    /// </summary>
    [Fact]
    public void A_blocked_fruit_screen_stops_spawning_at_a_drop_and_its_resync_and_spawns_again_after_it()
    {
        using var match = new Match(platform, 2);
        var bed = match.Bed;
        match.Start();
        ServerLudo.NetworkConstant.shouldBlockUI = true;
        Assert.Equal(1, platform.Control.Drop(LudoMatchBed.UserId, service: "casual"));
        bed.Until(() => match.Bridge.ReconnectingPanel!.ActiveSelf, "reconnecting panel");
        Assert.False(match.Bridge.NoInternetPopup!.ActiveSelf);
        // The pairs read (stops, starts): (1, 0) after the drop, then (2, 1) at the end, because
        // the resync stops spawning once more before starting it.
        Assert.Equal((1, 0), (match.Manager.SpawnStops, match.Manager.SpawnStarts));
        bed.Until(() => !match.Bridge.ReconnectingPanel!.ActiveSelf, "resynchronised", 20000);
        Assert.Equal((2, 1), (match.Manager.SpawnStops, match.Manager.SpawnStarts));
    }

    [Fact]
    public void An_unacknowledged_event_is_sent_again_after_5_s_and_counted_once()
    {
        using var match = new Match(platform, 2);
        var bed = match.Bed;
        match.Start();
        // The server ignores exactly one score event, so the first emit gets no broadcast and the
        // resend is answered.
        platform.Control.Post("/casual/score-rules", new { mode = "drop", count = 1 });
        var mark = platform.Control.Mark;
        match.Bridge.AddToQueue(4);
        bed.Until(() => bed.Emits("updateScoreV2", mark).Count == 1, "sent once");
        // Well short of the 5 s wait: the event must still be in flight and not repeated.
        bed.For(1.5);
        Assert.Single(bed.Emits("updateScoreV2", mark));
        Assert.Equal(EventStatusKnifeHit.Processing, match.Bridge._eventsQueue.Single().Status);
        // 20 jumps of 0.25 s add 5 s to the 1.5 s already passed, which takes the event beyond its
        // 5 s wait.
        for (var i = 0; i < 20; i++) bed.Jump(0.25);
        bed.Until(() => match.Bridge._eventsQueue.Count == 0, "acknowledged after the resend");
        // Two emits but a score of 4, not 8: the repeated event has the same id and is counted
        // once.
        Assert.Equal(2, bed.Emits("updateScoreV2", mark).Count);
        Assert.Equal(4, match.ServerScore());
    }

    /// <summary>
    /// The leftovers are written after the constructor, which deletes these keys, and before Start,
    /// when the bridge reads them. The stored board key differs from the new board, and that is why
    /// the queue is dropped.
    /// </summary>
    [Fact]
    public void A_queue_left_by_another_board_is_dropped_and_the_new_match_scores_only_its_own_events()
    {
        using var match = new Match(platform, 3);
        var bed = match.Bed;
        // A match ended by a crash left two unacknowledged events of its own board.
        PlayerPrefs.SetString(CasualScoreBridge.QueueData,
            "[{\"EventId\":4,\"EventDateTime\":\"2026-01-01 10:00:00.000\",\"BoardId\":0,\"Score\":5,\"isOffline\":false,\"Status\":1}]");
        PlayerPrefs.SetInt(CasualScoreBridge.LastEventId, 4);
        PlayerPrefs.SetString(CasualScoreBridge.QueueBoardKey, "an-ended-board");
        var mark = platform.Control.Mark;
        match.Start();
        Assert.Empty(match.Bridge._eventsQueue);
        // Numbering starts afresh too, instead of going on from the stored 4.
        Assert.Equal(0, match.Bridge._id);
        // Gives the bridge a second in which a leftover event would be sent if it had been kept.
        bed.For(1);
        Assert.Empty(bed.Emits("updateScoreV2", mark));
        Assert.Equal(0, match.ServerScore());

        match.Bridge.AddToQueue(1);
        bed.Until(() => match.Bridge._eventsQueue.Count == 0, "the new match's own event acknowledged");
        Assert.Equal(1, match.ServerScore());
        // The queue is now stored under the new board, so a restart in this match would keep it.
        Assert.Equal(bed.BoardId, PlayerPrefs.GetString(CasualScoreBridge.QueueBoardKey));
    }
}
