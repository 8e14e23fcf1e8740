/*
 * Drives whole matches through the real client scene and a local game server, checking what the
 * board shows against what the server holds. Each test builds a Bed, calls Open to create a server
 * board and queue its dice, then Join to connect, and from there advances frames through Until or
 * PlayUntil. The server's state arrives over the socket, the board animates it, and the tests read
 * pawns by their parent square. Messages the client sent are counted from a mark taken before
 * joining. The Bed resets process-wide statics on construction and clears some again on disposal,
 * so it must be disposed before another one starts.
 */
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Pelmora.Client.Tests.Core;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Client.Tests.Core.Services;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>
/// An online match on the board scene against the stand-in's Ludo server and two bots, with fixed dice:
/// the player's taps on the dice and the pawns, an automatic move, a capture walking a pawn back, three
/// sixes, a timed-out turn, and the match running out of moves to its end.
/// The stand-in runs on a manual clock stepped with the client's frames.
/// </summary>
[Collection("Engine")]
public sealed class BoardEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    /// <summary>
    /// xUnit creates one fixture for the class and passes it to each test, so the server outlives a
    /// single test. That is why each test opens its own board and counts messages from its own
    /// mark.
    /// </summary>
    private readonly LocalPlatformFixture platform = stepped.Platform;

    private const string UserId = "u1001"; // the stand-in's demo player
    /// <summary>
    /// The same token is stored as a session on the server and as the bearer value in the client's
    /// settings; the two must match for the client to be known as the demo player.
    /// </summary>
    private const string Session = "e2e-board-session";

    /// <summary>
    /// Follows one scripted match. The own pawn goes R01, R07, R09, R15, R21 with the dice 6, 6, 2,
    /// 6, 6, and the third six in the last run gives no move, so exactly five movePawn messages are
    /// expected at the end. Changing a die in the queue shifts the rolls after it, for the bots
    /// too.
    /// </summary>
    [Fact]
    public void A_match_played_with_taps_against_two_bots_to_its_end()
    {
        using var bed = new Bed(platform);
        // Own turn: 6 out, 6 on, 2 (one movable pawn) | green: 6 out, 1 | yellow: 3 (nothing moves)
        // own: 6 captures green on red's 15th square, 6, third 6 | green 4, yellow 4 (nothing moves) | own turn times out.
        bed.Open(new
        {
            capacity = 3,
            seats = new[] { new { userId = UserId, name = "Demo Player" } },
            bots = 2,
            moves = 7,
            turnTime = 8000,
            botThinkMs = 100,
            clientPace = true,
            preStartMs = 300,
            syncAfter = 1000,
            contestType = 2,
            wa = 180,
        }, [6, 6, 2, 6, 1, 3, 6, 6, 6, 4, 4]);
        // Taken before joining, so the later counts cover this match and leave out messages from
        // tests that ran earlier on the same server.
        var mark = platform.Control.Mark;
        bed.Join();
        bed.Until(() => bed.Board is { AllPlayer.Count: 3 } b && b.CurrentPlayer is not null, "the board laid out");
        var board = bed.Board!;
        Assert.Equal(StringConstants.LudoPelmora_LudoBoard, SceneManager.GetActiveScene().Name);
        // The server's turnTime of 8000 ms reaches the player as 6 seconds on the board.
        Assert.Equal(6, board.SecondsPerTurn);
        // The own seat is first in AllPlayer, while the others are looked up by indexPos, the
        // server's seat number.
        var own = board.AllPlayer[0];
        var green = board.AllPlayer.Single(s => s.indexPos == 1);

        // First turn: two quick taps on the dice send one roll.
        bed.OwnTurnToRoll();
        // Read before the tap, so that the assertion below describes the moment the tap is made
        // and not a later frame.
        var loaderFading = LoaderManager.Instance!.LoaderObject!.ActiveSelf;
        bed.Host.Tap(own.m_Dice!.GameObject);
        Assert.True(loaderFading, "the first tap comes while the loader of the scene change fades out");
        bed.Until(() => bed.Emits("rollDice", mark).Count == 1, "the first tap's roll");
        // The second tap comes after the first roll was sent. The count is checked only once the
        // six has been answered, which gives a wrongly sent second roll time to show up.
        bed.Host.Tap(own.m_Dice.GameObject);
        bed.Until(() => own.m_Pawns[0].IsEnabled, "the six lets the pawn out");
        Assert.Single(bed.Emits("rollDice", mark));
        bed.Host.Tap(own.m_Pawns[0].GameObject);
        // The square's name alone is not enough: the walk must be over as well before the next
        // tap, so both are awaited.
        bed.Until(() => Square(own.m_Pawns[0]).Contains("R01", StringComparison.Ordinal) && own.m_Pawns[0].pawnMovementFinished, "out on the start square");
        bed.OwnTurnToRoll();
        bed.Host.Tap(own.m_Dice.GameObject);
        bed.Until(() => own.m_Pawns.Count(p => p.IsEnabled) == 4, "a six: every pawn may move");
        bed.Host.Tap(own.m_Pawns[0].GameObject);
        bed.Until(() => Square(own.m_Pawns[0]).Contains("R07", StringComparison.Ordinal) && own.m_Pawns[0].pawnMovementFinished, "six squares on");
        bed.OwnTurnToRoll();
        // Counted before the roll, because the automatic move may follow it at once; the wait
        // below then looks for exactly one more.
        var moves = bed.Emits("movePawn", mark).Count;
        bed.Host.Tap(own.m_Dice.GameObject);
        // A two moves only the pawn on the board: it goes without a tap.
        bed.Until(() => bed.Emits("movePawn", mark).Count == moves + 1, "the automatic move");
        bed.Until(() => Square(own.m_Pawns[0]).Contains("R09", StringComparison.Ordinal), "two squares on");

        // The bots: green comes out and steps onto red's 15th square; yellow cannot move.
        bed.Until(() => Square(green.m_Pawns[0]).Contains("G02", StringComparison.Ordinal), "green on its second square");
        bed.OwnTurnToRoll();
        bed.Host.Tap(own.m_Dice.GameObject);
        bed.Until(() => own.m_Pawns[0].IsEnabled, "a six again");
        bed.Host.Tap(own.m_Pawns[0].GameObject);
        // The capture is over only when the victim has walked its way back; the name is compared
        // in full because a base square belongs to one pawn.
        bed.Until(() => Square(green.m_Pawns[0]) == "Base G0" && green.m_Pawns[0].pawnMovementFinished, "the captured pawn back on its base");
        Assert.Contains("R15", Square(own.m_Pawns[0]), StringComparison.Ordinal);
        bed.OwnTurnToRoll();
        bed.Host.Tap(own.m_Dice.GameObject);
        bed.Until(() => own.m_Pawns[0].IsEnabled, "second six");
        bed.Host.Tap(own.m_Pawns[0].GameObject);
        bed.Until(() => Square(own.m_Pawns[0]).Contains("R21", StringComparison.Ordinal) && own.m_Pawns[0].pawnMovementFinished, "six squares on");
        bed.OwnTurnToRoll();
        bed.Host.Tap(own.m_Dice.GameObject);
        bed.Until(() => board.tripleSixSkip!.ActiveSelf, "the third six ends the turn");
        // After the third six no pawn is offered, so the pawn stays on R21.
        Assert.False(own.m_Pawns[0].IsEnabled);

        // The next own turn is left to run out.
        bed.Until(() => board.CurrentPlayer != own, "the turn passed");
        bed.Until(() => own.FirstTurnSkipped!.ActiveSelf, "the missed turn marked", 30000);
        bed.Until(() => board.GameOverState is not null, "game over", 30000);
        // The final state can arrive while a pawn is still walking, and the comparison of squares
        // below needs the pawns at rest.
        bed.Until(() => board.AllPlayer.SelectMany(s => s.m_Pawns).All(p => p.pawnMovementFinished), "the last walk over");

        Assert.Equal(GameState.FINISHED, board.GameOverState!.state);
        var server = bed.AssertOnServersSquares();
        // The server agrees that green's first pawn is back at its base, which it numbers -1.
        Assert.Equal(-1, server.GetProperty("players").EnumerateArray().Single(p => p.GetProperty("pos").GetInt32() == 1).GetProperty("pawnStack")[0].GetInt32());
        // Out, six on, the automatic two, the capture and the second six make five moves; the
        // third six and the missed turn add none.
        Assert.Equal(5, bed.Emits("movePawn", mark).Count);

        // The result screen: own row first, the final state kept for the wheel page, the match forgotten.
        var result = board._resultDetails!;
        Assert.True(result.GameObject.ActiveSelf);
        Assert.Equal(UserId, board.GameOverState.players![0].userId);
        Assert.Contains(result.Header!.Value, new[] { ResultDetails.WonText, ResultDetails.LostText });
        Assert.Equal(3, result.PlayerDetails.Count(r => r.GameObject.ActiveSelf));
        // The final state is read back from the settings as JSON text, so the check looks for the
        // user id as a quoted property.
        Assert.Contains("\"userId\":\"" + UserId + "\"", PlayerPrefs.GetString(StringConstants.Pp_PlayerData), StringComparison.Ordinal);
        Assert.False(PlayerPrefs.HasKey(StringConstants.Pp_BoardId));
        bed.Until(() => bed.Emits("appDisconnect", mark).Count > 0, "the server told the client leaves");
        Assert.True(result.GotoHome!.GameObject.ActiveInHierarchy);
        bed.Until(() => LoaderManager.Instance?.LoaderObject?.ActiveSelf != true, "the loader gone");
        bed.Host.Tap(result.GotoHome.GameObject);
        // The dashboard registered by the bed is an empty object; reaching it is judged by the
        // active scene's name alone.
        bed.Until(() => SceneManager.GetActiveScene().Name == StringConstants.Dashboard, "home on the dashboard");
    }

    /// <summary>
    /// Cuts the player's connection. The returned count must be 1, which proves that a live
    /// connection was there to drop.
    /// </summary>
    [Fact]
    public void A_drop_mid_match_and_its_resync_leave_the_board_on_the_servers_state() =>
        ResyncAfter(() => Assert.Equal(1, platform.Control.Drop(UserId, service: "ludo")));

    /// <summary>
    /// Takes the whole game server down and up again after 300 ms, so the board's state has to
    /// outlive the process or connection that served it.
    /// </summary>
    [Fact]
    public void A_game_server_restart_mid_match_and_its_resync_leave_the_board_on_the_servers_state() =>
        ResyncAfter(() => platform.Control.Restart("ludo", delayMs: 300));

    /// <summary>Two own moves, then <paramref name="fault"/>: the client reconnects, asks for the state, and plays on to the result.</summary>
    private void ResyncAfter(Action fault)
    {
        // Runs in four stages: play until two own moves are sent, cause the fault, wait for the
        // disconnection panel to appear and go away again, then play to the end. PlayUntil is used
        // throughout the match because the own turns still need taps for it to go on.
        using var bed = new Bed(platform);
        bed.Open(new
        {
            capacity = 2,
            seats = new[] { new { userId = UserId, name = "Demo Player" } },
            bots = 1,
            moves = 8,
            turnTime = 8000,
            botThinkMs = 100,
            clientPace = true,
            preStartMs = 300,
            syncAfter = 1000,
            contestType = 1,
        }, [6, 4, 6, 5, 6, 3, 6, 2, 6, 1, 6, 4, 3, 2, 3, 2, 3, 2, 3, 2, 3, 2]);
        var mark = platform.Control.Mark;
        bed.Join();
        bed.PlayUntil(() => bed.Emits("movePawn", mark).Count >= 2, "two own moves");

        fault();
        // The panel must be seen on before waiting for it to be off; otherwise the next wait could
        // be met before the client had noticed the drop.
        bed.PlayUntil(() => bed.Bridge!.DisconnectionPanel!.ActiveSelf, "the drop shown");
        bed.PlayUntil(() => bed.Emits("gameSync", mark).Count > 0 && !bed.Bridge!.DisconnectionPanel!.ActiveSelf, "the state asked for after reconnecting", 30000);
        bed.PlayUntil(() => bed.Board!.GameOverState is not null, "game over", 60000);
        bed.Until(() => bed.Board!.AllPlayer.SelectMany(s => s.m_Pawns).All(p => p.pawnMovementFinished), "the last walk over");

        bed.AssertOnServersSquares();
        // At least one move more than the two awaited before the fault, so the player could still
        // act on the resynced board.
        Assert.True(bed.Emits("movePawn", mark).Count >= 3);
        bed.Until(() => bed.Board!._resultDetails is { GameObject.ActiveSelf: true }, "the result shown");
    }

    /// <summary>
    /// Ends a 60-move match early through server commands. It covers a chat message coming back to
    /// its sender, a bot's seat being vacated, and a result screen that offers the wheel in place
    /// of the way home.
    /// </summary>
    [Fact]
    public void Chat_a_player_leaving_and_the_clock_running_out_end_on_the_wheel_offer()
    {
        using var bed = new Bed(platform);
        bed.Open(new
        {
            capacity = 3,
            seats = new[] { new { userId = UserId, name = "Demo Player" } },
            bots = 2,
            moves = 60,
            turnTime = 8000,
            botThinkMs = 100,
            clientPace = true,
            preStartMs = 300,
            contestType = 2,
            wa = 180,
        }, [6, 4, 6, 5, 6, 3, 6, 2, 6, 1, 6, 4, 3, 2, 3, 2, 3, 2, 3, 2, 3, 2]);
        bed.Join();
        bed.Until(() => bed.Board is { AllPlayer.Count: 3 } b && b.CurrentPlayer is not null, "the board laid out");
        var board = bed.Board!;
        var own = board.AllPlayer[0];
        // The offer is placed on the board before the game ends, so the final state can carry it;
        // its id w9 is looked for in the saved player data below.
        platform.Control.Post("/ludo/boards/" + bed.BoardId + "/spin-wheel", new { userId = UserId, spinWheelData = new { spinWheelId = "w9", spinWheelType = 1 } });

        // The server echoes a message to every player, the sender too.
        bed.Bridge!.SendEmojiEvent(2);
        bed.Until(() => own.MessageBoxContainer!.ActiveSelf && own.MessageTextBox!.Value == "Well played", "the own message in the own bubble");

        var leaver = board.AllPlayer.Single(s => s.indexPos == 2);
        platform.Control.Post("/ludo/boards/" + bed.BoardId + "/leave", new { userId = leaver.PlayerId });
        bed.PlayUntil(() => leaver.LeftGameStatus!.ActiveSelf, "the bot's seat marked as left");
        // A player who left has no pawns on the track: each is moved under the board's
        // EmptyParent.
        Assert.All(leaver.m_Pawns, p => Assert.Same(board.EmptyParent, p.Transform.Parent));

        // Ending the clock does not stop the game at once. The last round is still played, so the
        // own turns need taps until the final state comes.
        platform.Control.Post("/ludo/boards/" + bed.BoardId + "/end-clock", new { });
        bed.PlayUntil(() => board.GameOverState is not null, "game over after the last round", 60000);
        var result = board._resultDetails!;
        bed.Until(() => result.GameObject.ActiveSelf, "the result shown");
        // With an offer pending the coin replaces the home button, the reverse of the first test's
        // result screen.
        Assert.True(result.SpinWinCoin!.ActiveSelf);
        Assert.False(result.GotoHome!.GameObject.ActiveSelf);
        Assert.Contains("w9", PlayerPrefs.GetString(StringConstants.Pp_PlayerData), StringComparison.Ordinal);

        bed.Until(() => LoaderManager.Instance?.LoaderObject?.ActiveSelf != true, "the loader gone");
        bed.Host.Tap(result.SpinWinCoin);
        bed.Until(() => SceneManager.GetActiveScene().Name == StringConstants.SpinWheel, "the wheel opened");
    }

    /// <summary>
    /// A pawn stands on a square by being its child, so the parent's name tells the position. A
    /// shared square's name carries the label of more than one colour, which is why callers mostly
    /// search within it. Without a parent the result is empty and matches no square.
    /// </summary>
    private static string Square(Pawn pawn) => pawn.Transform.Parent?.Name ?? "";

    /// <summary>The board scene on the headless host, its clocks at the pace of real time, against the stand-in.</summary>
    private sealed class Bed : IDisposable
    {
        public readonly HeadlessHost Host;
        // The bed's footing: a fresh engine, empty settings, the client's console on.
        private readonly ClientStatics statics;
        /// <summary>
        /// The clock behind NetworkTime. It moves only when a frame is advanced, by the same amount
        /// as the engine.
        /// </summary>
        private readonly FakeTimeProvider network = new();
        private readonly LocalPlatformFixture platform;
        private readonly GameComSocketLudo socket;
        /// <summary>
        /// Decides how frames are paced; Step and Until go through it, so the tests themselves do
        /// not depend on the pacing.
        /// </summary>
        private readonly IBedFrames frames;
        private string boardId = "", serverIp = "";

        /// <summary>
        /// Builds the client in dependency order: engine and statics first, then clocks, settings
        /// and session, then the scenes, and last the socket and the lobby. The session and the
        /// player's settings must be in place before the lobby loads and the client connects.
        /// </summary>
        public Bed(LocalPlatformFixture platform)
        {
            statics = new ClientStatics();
            Host = statics.Host;
            this.platform = platform;
            // One frame for the client: the network clock moves first, so code run in the engine's
            // step already sees the new time.
            void Advance(double dt)
            {
                network.Advance(TimeSpan.FromSeconds(dt));
                Host.Step(dt);
            }
            // Added to the report when a wait fails: the last 30 client log lines and the server's
            // output, since the cause may lie on either side.
            string Diagnostics() => $"client log tail:\n{string.Join("\n", LogCreator.Instance.AllLogs.Select(l => l.LM).TakeLast(30))}\nstand-in:\n{platform.Output}";
            // Both kinds of pacing get the same Advance and Diagnostics, so a frame does the same
            // work whichever of them is in use.
            frames = LockstepFrames.For(platform, Advance, Diagnostics, () => new RealTimeFrames(Advance, Diagnostics));
            platform.ApplyTo(AppSettings.Current);
            NetworkTime.Use(Host.Engine, network);
            AnalyticsService.Current = new RecordingAnalytics();
            GamesAssistant.Asset = new GamesAssistant();
            GamesAssistant.gameID = 1;
            // These flags and the server address are static and would carry over from an earlier
            // match in the same process.
            GameComSocketLudo.isGameStarted = false;
            GameComSocketLudo.isGameSyncing = false;
            GameComSocketLudo.isPawnAckReceived = false;
            ServerLudo.NetworkConstant.GameServerIP = null;
            platform.Control.SetState("sessions." + Session, new { userId = UserId, kind = "free", issued = 0 });
            PlayerPrefs.SetString(StringConstants.Pp_Authorization, "Bearer " + Session);
            PlayerPrefs.SetString(StringConstants.Pp_UserID, UserId);
            LudoBoardScene.Register();
            SceneManager.Register("Lobby", () => MatchmakingController.Create());
            SceneManager.Register(StringConstants.Dashboard, () => new GameObject("Dashboard"));
            SceneManager.Register(StringConstants.SpinWheel, () => new GameObject("SpinWheel"));
            LoaderManager.CreateOverlay();
            socket = new GameObject("GameSocket").AddComponent<GameComSocketLudo>();
            SceneManager.LoadScene("Lobby");
            Step();
        }

        public GameComSocketLudo Socket => socket;

        /// <summary>
        /// Searched for anew on each access, since the board exists only once its scene has loaded.
        /// It is null until then, which the waits allow for.
        /// </summary>
        public LudoGameManager? Board => EngineObject.FindObjectOfType<LudoGameManager>();

        public string BoardId => boardId;

        /// <summary>
        /// Must come before Join, which uses the board id and server address stored here. The dice
        /// are queued under the board's id, so the board has to be created first.
        /// </summary>
        public void Open(object options, int[] dice)
        {
            var opened = platform.Control.Post("/ludo/boards", options);
            boardId = opened.GetProperty("boardId").GetString()!;
            serverIp = opened.GetProperty("serverIp").GetString()!;
            platform.Control.Queue("dice", dice.Cast<object>(), boardId);
        }

        /// <summary>
        /// The board id is set only after the socket reports a connection, and before the join
        /// request that depends on it.
        /// </summary>
        public void Join()
        {
            ServerLudo.NetworkConstant.GameServerIP = serverIp;
            socket.ConnectToServer(serverIp);
            Until(() => socket.IsSocketConnected, "connected");
            socket.SetBoardId(boardId);
            socket.JoinGame(45000);
        }

        /// <summary>Waits until the own dice takes a tap: the own turn, waiting for a roll (the loader may still be fading out).</summary>
        public void OwnTurnToRoll() => Until(() =>
            Board?.AllPlayer[0].m_Dice is { } d && d.GameObject.ActiveInHierarchy && d.m_Button!.Interactable
            && socket._gameSyncData is { phase: GamePhase.ROLL_DICE } s && s.turnIndex == 0, "the own turn to roll");

        public SocketCommunication? Bridge => EngineObject.FindObjectOfType<SocketCommunication>();

        public JsonElement ServerBoard() => platform.Control.Get("/ludo/boards/" + boardId);

        /// <summary>Every pawn of the board stands on the square of its position in the server's state.</summary>
        public JsonElement AssertOnServersSquares()
        {
            var server = ServerBoard();
            foreach (var p in server.GetProperty("players").EnumerateArray())
            {
                // Seats are matched by user id, because the client puts the own player first and
                // need not share the server's order.
                var seat = Board!.AllPlayer.Single(s => s.PlayerId == p.GetProperty("userId").GetString());
                var stack = p.GetProperty("pawnStack").EnumerateArray().Select(x => x.GetInt32()).ToList();
                for (var i = 0; i < 4; i++) Assert.Same(seat.m_Pawns[i].SquareOf(stack[i]), seat.m_Pawns[i].Transform.Parent);
            }
            return server;
        }

        /// <summary>Frames in which the own player plays as a person would: the dice when it may be rolled, else a tappable pawn.</summary>
        public void PlayUntil(Func<bool> condition, string what, int realTimeoutMs = 20000) => Until(() =>
        {
            // Checked before any tap, so the player stops acting in the frame the condition holds.
            if (condition()) return true;
            var own = Board?.AllPlayer.FirstOrDefault();
            // Before the board exists, or while the loader covers it, the frame passes without a
            // tap.
            if (own is null || LoaderManager.Instance?.LoaderObject?.ActiveSelf == true) return false;
            if (own.m_Dice is { } d && d.GameObject.ActiveInHierarchy && d.m_Button!.Interactable && socket._gameSyncData is { phase: GamePhase.ROLL_DICE, turnIndex: 0 })
                Host.Tap(d.GameObject);
            else if (own.m_Pawns.FirstOrDefault(p => p.IsEnabled && p.GameObject.ActiveInHierarchy) is { } pawn)
                Host.Tap(pawn.GameObject);
            return false;
        }, what, realTimeoutMs);

        /// <summary>
        /// Keeps only the own player's messages with this name sent after the mark.
        /// </summary>
        public IReadOnlyList<Received> Emits(string eventName, long since) =>
            platform.Control.Emits(eventName, since).Where(e => e.UserId == UserId).ToList();

        public void Step() => frames.Step();

        public void Until(Func<bool> condition, string what, int realTimeoutMs = 20000) => frames.Until(condition, what, realTimeoutMs);

        /// <summary>
        /// The socket is closed while the engine still exists; the engine and its statics go last.
        /// </summary>
        public void Dispose()
        {
            socket.CloseSocket();
            ServerLudo.NetworkConstant.GameServerIP = null;
            GamesAssistant.gameID = 0;
            statics.Dispose();
        }
    }
}
