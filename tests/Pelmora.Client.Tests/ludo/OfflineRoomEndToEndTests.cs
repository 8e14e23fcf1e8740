/*
 * Takes one offline Ludo room through its whole life against the local platform and checks both
 * ends: what the client shows and stores, and what the server recorded. The joining socket creates
 * the room and receives the start data, which the match bed then turns into a board. From there
 * forced dice decide the game, so its length and its event log are known in advance. The test
 * waits on conditions through the bed's Until, while rolls and clicks are posted to the engine's
 * main thread.
 */
using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Client.Tests.Match;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>
/// A whole offline room through the stand-in: created and joined by a bot on the joining socket, started on
/// this device, both seats played here to a win, the log uploaded, the declaration lost once and then accepted.
/// The stand-in runs on a manual clock stepped with the client's frames.
/// </summary>
[Collection("Engine")]
public sealed class OfflineRoomEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    private readonly LocalPlatformFixture platform = stepped.Platform;

    /// <summary>The room screen's part the test needs: the created room and the offline start.</summary>
    private sealed class Screen : IPrivateRoomScreen
    {
        /// <summary>
        /// Keeps the first created room, since ??= ignores later replies; it is null until a reply
        /// with data arrives, which is what the test waits for.
        /// </summary>
        public ServerLudo.Data? Created;
        public SubContest<GameSyncData>? Started;
        public void CreatePrivateRoomResponse(SubContest<ServerLudo.Data> reply) => Created ??= reply.data;
        public void OnPresenceRespReceivedOffline(SubContest<GameSyncData> reply) => Started = reply;
        public void JoinPrivateRoomResponse(SubContest<ServerLudo.Data> reply) { }
        public void LeaveRoom(SubContest<ServerLudo.Data> reply) { }
        public void OnPresenceRespReceived(SubContest<PresenceResp> reply) { }
        public void GetPrivateRoom(SubContest<ServerLudo.Data> reply) { }
        public void PrizeBreakupGet(SubContest<ServerLudo.Data> reply) { }
        public void OnReconnected() { }
    }

    [Fact]
    public void An_offline_room_is_played_on_one_device_to_a_win_and_its_result_declared_after_one_lost_reply()
    {
        platform.Control.Post("/contests/joining/reset", new { });
        // Fixes the length of the game: the first seat has a single pawn left to play, at 50, and
        // its rolls of 3 and 4 are to bring that pawn home (50 + 3 + 4 = 57). The second seat gets
        // no preset.
        platform.Control.Post("/contests/offlineRoom/options", new { turnTime = 10000, pawns = new[] { new[] { 100, 100, 100, 50 }, null } });
        using var bed = new LudoMatchBed(platform);
        // Queues the action for the engine's main thread and steps the bed at once so that it is
        // run; without the step a roll or click would still be waiting when the next check is
        // made.
        void OnMain(Action a)
        {
            bed.Statics.Engine.MainThread.Post(a);
            bed.Step();
        }
        try
        {
            LudoBoardScene.Register();
            // Stored with its scheme, while the upload's x-token header is expected further down
            // as "host-second" alone.
            PlayerPrefs.SetString(StringConstants.Pp_XToken, "Bearer host-second");
            GamesAssistant.Asset.ludoGameMode = LudoGameMode.offline;
            GamesAssistant.Asset.ludoGameType = LudoGameType.classic;
            var screen = new Screen();
            var joining = new GameObject("JoiningSocket").AddComponent<JoiningSocketLudo>();
            joining.PrivateContest = screen;
            joining.ConnectToJoiningServer();
            bed.Until(() => joining.IsConnected, "joining socket connected");

            joining.CreatePrivateRoom(2, 50, true);
            bed.Until(() => screen.Created is not null, "room created");
            var code = screen.Created!.roomCode!;
            // Screen stores nothing and ignores PrizeBreakupGet, so the test itself writes the
            // room code and a prize breakup made from the created room's winning amount.
            PlayerPrefs.SetString(OfflineGameLog.RoomCodeKey, code);
            GamesAssistant.Asset.PrizeBreakup = new GetContestResponse<PrizeBreakups> { data = new PrizeBreakups { breakup = [new Breakup { wf = 1, wt = 1, wa = (float)screen.Created.winningAmount }] } };
            Assert.True(platform.Control.Post($"/contests/joining/rooms/{code}/bot-join", new { }).GetProperty("joined").GetBoolean());
            joining.StartPrivateGameOffline(code);
            bed.Until(() => screen.Started is not null, "offline start acknowledged");
            Assert.Equal(200, screen.Started!.statusCode);
            var start = screen.Started.data!;
            joining.CloseSocket();

            bed.Do(s => s.StartOfflineMatch(start));
            LudoGameManager Board() => EngineObject.FindObjectOfType<LudoGameManager>()!;
            // The board does not exist until its scene is built, so the lookup tolerates null, and
            // a current player is awaited before any seat is read.
            bed.Until(() => EngineObject.FindObjectOfType<LudoGameManager>()?.CurrentPlayer is not null, "offline board laid out");
            var board = Board();
            Assert.Equal(StringConstants.LudoPelmora_LudoBoard, bed.ActiveScene);
            Assert.Equal(LudoMatchBed.UserId, bed.Socket._mPlayer!.userId);
            var own = board.AllPlayer[0];
            var guest = board.AllPlayer[1];
            // Set before the deciding roll, because the win sends the declaration without further
            // input; a count of 1 loses that one and lets the retry through.
            platform.Control.Post("/contests/offlineRoom/fail-declarations", new { count = 1 });

            // Puts the wanted value at the front of the seat's diceArray directly before the
            // throw, both in one main-thread action, so that the throw uses it.
            void Roll(LudoPlayer seat, int value) => OnMain(() => { seat.diceArray.Insert(0, value); seat.m_Dice!.ThrowDice(); });
            Roll(own, 3);
            bed.Until(() => board.CurrentPlayer == guest, "the own 3 moved the last pawn on and passed the turn");
            Roll(guest, 2);
            bed.Until(() => board.CurrentPlayer == own, "the guest's 2 moved nothing and passed the turn");
            Roll(own, 4);

            bed.Until(() => bed.Overlay.RetryPanel!.ActiveSelf, "the lost declaration offers the retry panel");
            Assert.Equal(ApiManager_ServerLudo.ResultRetryText, bed.Overlay.RetryText!.Value);
            // The logs must survive the failed declaration, as the retry still has to send them.
            Assert.True(PlayerPrefs.HasKey(OfflineGameLog.GameLogsKey));
            OnMain(() => bed.Overlay.RetryButton!.OnClick.Invoke());
            bed.Until(() => board.GameOverState is not null, "the accepted declaration shows the result");

            Assert.True(board._resultDetails!.GameObject.ActiveSelf);
            Assert.Equal(PlayerState.WON, board.GameOverState!.players![0].state);
            Assert.All(OfflineGameLog.RoomKeys, k => Assert.False(PlayerPrefs.HasKey(k), k));
            Assert.False(File.Exists(board.savePath));

            var room = platform.Control.Get("/contests/offlineRoom/rooms/" + OfflineGameLog.RoomIdOf(start).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal("declared", room.GetProperty("status").GetString());
            var declaration = room.GetProperty("declarations")[0];
            // The guest's roll of 2 has no OnMovePawn after it because it moved nothing; each own
            // roll is followed by its move, and the second move ends the game.
            string[] played = ["StartGame", "OnRollDice", "OnMovePawn", "OnRollDice", "OnRollDice", "OnMovePawn", "EndGame"];
            Assert.Equal(played, declaration.GetProperty("logs").EnumerateArray().Select(l => l.GetProperty("evName").GetString()));
            Assert.Equal([start.players![0].id + ":456", start.players[1].id + ":0"],
                declaration.GetProperty("participantScores").EnumerateArray().Select(w => w.GetProperty("UserId").GetString() + ":" + w.GetProperty("Score").GetInt32()));
            var uploads = platform.Control.Requests("contests", "/api/offlineRoom/saveLog");
            // The request list is read without a mark, so the last entry is taken as this room's
            // upload. It carries no scores, unlike the declaration checked above.
            var upload = uploads[^1];
            Assert.Equal("host-second", upload.Header("x-token"));
            Assert.Equal(JsonValueKind.Null, upload.Body.GetProperty("participantScores").ValueKind);
        }
        finally
        {
            // Runs even when an assertion fails, so the preset pawns do not stay set on the
            // platform.
            platform.Control.Post("/contests/offlineRoom/options", new { pawns = (object?)null });
        }
    }
}
