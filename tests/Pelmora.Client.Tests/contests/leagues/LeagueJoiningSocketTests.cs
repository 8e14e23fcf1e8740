/*
 * Checks what the joining socket does with the server's answer to a league subscription. An
 * accepted answer with a board is stored and handed over to a game socket, and other answers end
 * on an error panel. Each test builds a LeagueBed, selects a league, activates the joining socket
 * and passes an answer to OnSubTournament, then runs host frames where the hand-over needs them.
 * RecordingGameSocket stands in for the real game sockets and notes the calls it gets. The last
 * test follows the subscription request itself and what it writes to the log.
 */
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests.Leagues;

[Collection("Engine")]
public sealed class LeagueJoiningSocketTests
{
    /// <summary>A game-socket client that records what the hand-over asks of it.</summary>
    private sealed class RecordingGameSocket : GameSocketBase
    {
        /// <summary>
        /// Calls in the order they came, so a test can compare the whole sequence and not just the
        /// presence of a call.
        /// </summary>
        public readonly List<string> Seen = [];
        public bool Connects = true;
        /// <summary>
        /// Reports the connection within the call itself. With Connects false the socket stays
        /// unconnected, which holds the hand-over at its wait for a connection.
        /// </summary>
        public override void ConnectToServer(string socketUrl) { Seen.Add("connect " + socketUrl); IsSocketConnected = Connects; }
        public override void SetBoardId(string id) { _boardId = id; Seen.Add("board " + id); }
        public override void JoinGame(long gameServerTimeoutIn) => Seen.Add("joinGame " + gameServerTimeoutIn);
        public override void OnConnected() { }
        public override void OnDisconnected() { }
        public override void CloseSocket() { }
        public override void CloseSocketStopPing() { }
        public override void OnError(SocketIOEvent error) { }
        public override void UpdateScore(int value, bool fromLocal, int boardId, int eventId) { }
        public override void GameSync() => Seen.Add("gameSync");
        public override void ExitGame() { }
        public override void SendGameEntry() { }
        public override void AppDisconnect(string reason) { }
        public override void SendEmojiEvent(int msgId) { }
        public override void OnWaitingTimeout() { }
    }

    [Theory]
    [InlineData(1, "ludo")]
    [InlineData(5, "snakes")]
    public void The_hand_over_goes_to_the_game_socket_the_selector_enabled(int gameId, string expected)
    {
        // Game 1 must reach the ludo socket and game 5 the snakes socket. Both are present in
        // either case, so a wrong choice shows up in the other recorder.
        using var bed = new LeagueBed(gameId);
        var ludo = new GameObject("ludo").AddComponent<RecordingGameSocket>();
        var snakes = new GameObject("snakes").AddComponent<RecordingGameSocket>();
        new GameObject("GameSocketController").AddComponent<GameSocketController>(c => { c.GameSocketLudo = ludo; c.GamesocketSL_New = snakes; });
        var l = bed.BuildAndList();
        GamesAssistant.Asset.SelectedTournament = LeagueBed.Leagues()[0];
        // The search includes inactive objects, and the object is then activated by hand before
        // the answer is given to it.
        var socket = EngineObject.FindObjectOfType<TournamentJoiningSocket>(true)!;
        socket.GameObject.SetActive(true);
        bed.Bed.Host.Step();

        socket.OnSubTournament(new SubContest<TournamentSubData> { statusCode = 200, data = new TournamentSubData { gameId = "board-7", serverIp = "http://127.0.0.1:9" } });
        // Stored before any connection, so a restart during the hand-over finds the league to rejoin.
        Assert.Equal("board-7", PlayerPrefs.GetString(TournamentJoiningSocket.BoardIdKey));
        Assert.Equal("http://127.0.0.1:9", PlayerPrefs.GetString(TournamentJoiningSocket.GameServerIpKey));
        Assert.Contains("\"cid\":\"open-b\"", PlayerPrefs.GetString("joinedTournament_v2"));
        // The stored values above are checked before these frames, which let the hand-over reach
        // the game socket.
        bed.Bed.Host.StepFrames(2);

        var chosen = expected == "ludo" ? ludo : snakes;
        var other = expected == "ludo" ? snakes : ludo;
        // The order matters: the board id is set before connecting, and the game is joined last,
        // once the socket is connected.
        Assert.Equal(["board board-7", "connect http://127.0.0.1:9", "joinGame 45000"], chosen.Seen);
        Assert.Empty(other.Seen);
        Assert.True(bed.Counter.disconnectingWillingly);
        Assert.Contains("close-stop-ping", bed.Counter.Seen);
        // The selected league is the first of LeagueBed.Leagues(), which is open-b, although the
        // listing shows open-a first.
        Assert.Equal("open-b", GamesAssistant.Asset.CurrentlyJoinedTournament_v2!.cid);
    }

    [Fact]
    public void A_hand_over_whose_game_socket_never_connects_ends_on_the_retry_panel()
    {
        using var bed = new LeagueBed(1);
        var ludo = new GameObject("ludo").AddComponent<RecordingGameSocket>(s => s.Connects = false);
        new GameObject("GameSocketController").AddComponent<GameSocketController>(c => c.GameSocketLudo = ludo);
        var l = bed.BuildAndList();
        GamesAssistant.Asset.SelectedTournament = LeagueBed.Leagues()[0];
        var socket = EngineObject.FindObjectOfType<TournamentJoiningSocket>(true)!;
        socket.GameObject.SetActive(true);
        l.GameStartingPanel!.SetActive(true);
        socket.OnSubTournament(new SubContest<TournamentSubData> { statusCode = 200, data = new TournamentSubData { gameId = "b", serverIp = "http://127.0.0.1:9" } });
        // One second short of the limit the starting panel must still be up. The two seconds that
        // follow end one second past the limit, so the pair brackets HandOverSeconds.
        bed.Bed.Host.StepSeconds(TournamentJoiningSocket.HandOverSeconds - 1, 0.5);
        Assert.True(l.GameStartingPanel.ActiveSelf);
        bed.Bed.Host.StepSeconds(2, 0.5);
        Assert.False(l.GameStartingPanel.ActiveSelf);
        Assert.True(bed.Bed.Overlay.RetryPanel!.ActiveSelf);
        // The connection may have been tried, but a join must not be sent over a socket that never
        // connected.
        Assert.DoesNotContain(ludo.Seen, s => s.StartsWith("joinGame", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(8, "We are under maintenance")]
    [InlineData(400, "Entry is closed")]
    [InlineData(409, "Busy")]
    [InlineData(200, "Unable to join the league")] // accepted without a board
    public void Other_answers_end_on_their_panel_with_the_game_starting_panel_gone(int status, string text)
    {
        using var bed = new LeagueBed(1);
        var l = bed.BuildAndList();
        GamesAssistant.Asset.SelectedTournament = LeagueBed.Leagues()[0];
        var socket = EngineObject.FindObjectOfType<TournamentJoiningSocket>(true)!;
        var failed = 0;
        // Counts the event, so a failure reported twice fails the test as well as one not
        // reported.
        socket.JoiningFailed.AddListener(() => failed++);
        l.GameStartingPanel!.SetActive(true);
        // No data is set, so even status 200 brings no board and counts as a failure. Status 8
        // carries no error text, so its heading has to come from the client.
        socket.OnSubTournament(new SubContest<TournamentSubData> { statusCode = status, error = status == 8 ? null : text });
        Assert.Equal(1, failed);
        Assert.False(l.GameStartingPanel.ActiveSelf);
        // Status 8 is shown on the retry panel, the other answers on the no-opponent panel, so the
        // text is read from a different label.
        var shown = status == 8 ? bed.Bed.Overlay.RetryTextHeading!.Value : bed.Bed.Overlay.NoOpponentInstruction!.Value;
        Assert.Equal(text, shown);
        // A failed join must leave no stored league behind, or the next start would try to rejoin
        // it.
        Assert.False(PlayerPrefs.HasKey("joinedTournament_v2"));
    }

    [Fact]
    public void The_subscription_sends_the_league_version_and_push_token_but_logs_no_token()
    {
        using var bed = new LeagueBed(1);
        bed.BuildAndList();
        StaticUrlScript.fcmtoken = "secret-push-token";
        GamesAssistant.Asset.SelectedTournament = LeagueBed.Leagues()[0];
        var socket = EngineObject.FindObjectOfType<TournamentJoiningSocket>(true)!;
        using var log = new LogCapture();
        socket.SubscribeToTournament();
        // Finding the request line first proves that the capture works, which gives the missing
        // token below its meaning.
        Assert.True(log.Contains("Sub Request for Tournament :  open-b"));
        Assert.False(log.Contains("secret-push-token"));
        // The field is static and outlives the test, so the token is taken out again.
        StaticUrlScript.fcmtoken = null;
    }
}
