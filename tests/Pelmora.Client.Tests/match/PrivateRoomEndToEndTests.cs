/*
 * Sends room requests through a JoiningSocketLudo to the local platform's contest server and
 * checks the replies handed to the screen. Room resets the server's contests, builds the match bed
 * and connects the socket; a test then makes a request and calls Next to wait for the handler it
 * expects. The nested Screen turns each reply into one list entry, so tests read status, data and
 * error the same way for every handler. Control.Mark and Bed.Emits show what the client itself
 * sent after a given point.
 */
using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Scenes;
using ServerLudo;

namespace Pelmora.Client.Tests.Match;

/// <summary>
/// The room requests of the joining socket against the stand-in's contest server, with a recording room
/// screen in place of the lobby's: create, a bot joining, start online and offline, the refusals; and the
/// casual start push opening the game's own scene.
/// </summary>
[Collection(MatchLane.Matches)]
public sealed class PrivateRoomEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    private sealed class Screen : IPrivateRoomScreen
    {
        /// <summary>
        /// One entry for each reply in order of arrival. The payload is kept as object because the
        /// handlers carry different types, so a test casts it back to the type of the handler it
        /// waited for.
        /// </summary>
        public readonly List<(string handler, int status, object? data, string? error)> Calls = [];

        /// <summary>
        /// A missing error stays null instead of becoming empty text, so a refusal can be told from
        /// a reply without one.
        /// </summary>
        private void Add<T>(string handler, SubContest<T> r) => Calls.Add((handler, r.statusCode, r.data, r.error?.ToString()));

        public void CreatePrivateRoomResponse(SubContest<ServerLudo.Data> reply) => Add(nameof(CreatePrivateRoomResponse), reply);
        public void JoinPrivateRoomResponse(SubContest<ServerLudo.Data> reply) => Add(nameof(JoinPrivateRoomResponse), reply);
        public void LeaveRoom(SubContest<ServerLudo.Data> reply) => Add(nameof(LeaveRoom), reply);
        public void OnPresenceRespReceived(SubContest<PresenceResp> reply) => Add(nameof(OnPresenceRespReceived), reply);
        public void OnPresenceRespReceivedOffline(SubContest<GameSyncData> reply) => Add(nameof(OnPresenceRespReceivedOffline), reply);
        public void GetPrivateRoom(SubContest<ServerLudo.Data> reply) => Add(nameof(GetPrivateRoom), reply);
        public void PrizeBreakupGet(SubContest<ServerLudo.Data> reply) => Add(nameof(PrizeBreakupGet), reply);
        /// <summary>
        /// Counted apart from Calls, since it carries no reply. The first connection counts too:
        /// the online test expects 1 after a single connect.
        /// </summary>
        public int Reconnects;
        public void OnReconnected() => Reconnects++;
    }

    private sealed class Room : IDisposable
    {
        public readonly LudoMatchBed Bed;
        public readonly JoiningSocketLudo Joining;
        public readonly Screen Screen = new();

        /// <summary>
        /// Order matters here. The reset and the 200 ms bot delay are in place before the client
        /// connects, and the screen is attached before connecting so that the first OnReconnected
        /// is counted.
        /// </summary>
        public Room(LocalPlatformFixture platform, int gameId = 1)
        {
            platform.Control.Post("/contests/joining/reset", new { });
            platform.Control.Post("/contests/joining/options", new { botJoinMs = 200 });
            Bed = new LudoMatchBed(platform, gameId);
            Joining = new GameObject("JoiningSocket").AddComponent<JoiningSocketLudo>();
            Joining.PrivateContest = Screen;
            Joining.ConnectToJoiningServer();
            Bed.Until(() => Joining.IsConnected, "joining socket connected");
        }

        /// <summary>
        /// Counts the calls already recorded for the handler, then waits for one more, so it must
        /// be called before the awaited reply is delivered. With one CreatePrivateRoomResponse on
        /// record, the second Next for it waits for the second call and returns that one, the bot's
        /// join.
        /// </summary>
        public (string handler, int status, object? data, string? error) Next(string handler)
        {
            var seen = Screen.Calls.Count(c => c.handler == handler);
            Bed.Until(() => Screen.Calls.Count(c => c.handler == handler) > seen, handler);
            return Screen.Calls.Last(c => c.handler == handler);
        }

        public void Dispose()
        {
            // The socket is closed while the bed it runs in still exists.
            Joining.CloseSocket();
            Bed.Dispose();
        }
    }

    [Fact]
    public void An_online_room_is_created_joined_by_a_bot_and_started_with_a_board()
    {
        using var room = new Room(platform);
        // Taken after the connection is up, so the emits read at the end start with this test's
        // own requests.
        var mark = platform.Control.Mark;
        room.Joining.CreatePrivateRoom(2, 50, false);
        var created = (ServerLudo.Data)room.Next(nameof(IPrivateRoomScreen.CreatePrivateRoomResponse)).data!;
        Assert.Equal(1, room.Screen.Reconnects);
        var code = created.roomCode!;
        Assert.Equal(50, created.amount);

        // The bot's seat comes as a "playerJoin" push to the same handler.
        var joined = room.Next(nameof(IPrivateRoomScreen.CreatePrivateRoomResponse));
        Assert.Equal(2, ((ServerLudo.Data)joined.data!).players!.Count);

        room.Joining.GetPrizeBreakup(code);
        var prize = (ServerLudo.Data)room.Next(nameof(IPrivateRoomScreen.PrizeBreakupGet)).data!;
        // Two seats at 50 make 100, of which 90 is paid out.
        Assert.Equal(90, prize.winningAmount);
        room.Joining.StartPrivateGame(code);
        var start = room.Next(nameof(IPrivateRoomScreen.OnPresenceRespReceived));
        Assert.Equal(200, start.status);
        var hand = (PresenceResp)start.data!;
        Assert.False(string.IsNullOrEmpty(hand.gameId));
        Assert.Equal(platform.Address("ludo"), hand.serverIp);
        room.Joining.JoinPrivateRoom(code, false);
        // Joining a room that has already started is answered with status 6 and room state 3, not
        // with 200, and still carries the room data.
        var rejoin = room.Next(nameof(IPrivateRoomScreen.JoinPrivateRoomResponse));
        Assert.Equal((6, 3), (rejoin.status, ((ServerLudo.Data)rejoin.data!).state));

        // Each request carried exactly its own fields.
        string[] Keys(string e) => room.Bed.Emits(e, mark)[0].Args[0].EnumerateObject().Select(p => p.Name).ToArray();
        // Comparing the arrays checks the order of the fields as well as their names, so an added,
        // missing or moved field fails.
        Assert.Equal(["amount", "noOfPlayer", "isOffline"], Keys("createRoom"));
        Assert.Equal(["roomCode"], Keys("prizeBreakup"));
        Assert.Equal(["roomCode"], Keys("startGame"));
        Assert.Equal(["roomCode", "isOffline"], Keys("joinRoom"));
        // The amount has to travel as a JSON number; the name check above would also pass for
        // quoted text.
        Assert.Equal(JsonValueKind.Number, room.Bed.Emits("createRoom", mark)[0].Args[0].GetProperty("amount").ValueKind);
    }

    [Fact]
    public void An_offline_room_starts_on_the_device_with_every_seat()
    {
        using var room = new Room(platform);
        var mark = platform.Control.Mark;
        room.Joining.CreatePrivateRoom(4, 50, true);
        var code = ((ServerLudo.Data)room.Next(nameof(IPrivateRoomScreen.CreatePrivateRoomResponse)).data!).roomCode!;
        var sent = room.Bed.Emits("createRoom", mark)[0].Args[0];
        Assert.Equal((50, 4, true), (sent.GetProperty("amount").GetDouble(), sent.GetProperty("noOfPlayer").GetInt32(), sent.GetProperty("isOffline").GetBoolean()));
        // Sent right after the room is created, without waiting for anyone to join, yet the reply
        // must hold all four seats.
        room.Joining.StartPrivateGameOffline(code);
        var start = room.Next(nameof(IPrivateRoomScreen.OnPresenceRespReceivedOffline));
        Assert.Equal(200, start.status);
        var state = (GameSyncData)start.data!;
        // The list itself must be in seat order, 0 to 3; the user ids are checked next because
        // every seat needs one to be played on the device.
        Assert.Equal([0, 1, 2, 3], state.players!.Select(p => p.pos));
        Assert.All(state.players!, p => Assert.False(string.IsNullOrEmpty(p.userId)));
    }

    [Fact]
    public void Refusals_reach_the_screen_with_their_status_and_text()
    {
        using var room = new Room(platform);
        // Rooms of other tests took their fees.
        platform.Control.Post("/contests/rooms/playable", new { amount = 500 });
        room.Joining.CreatePrivateRoom(2, 100000, false);
        var poor = room.Next(nameof(IPrivateRoomScreen.CreatePrivateRoomResponse));
        Assert.Equal(501, poor.status);
        // The shortfall is the fee less the playable balance: 100000 - 500 = 99500. The refusal
        // therefore carries data as well as its status.
        Assert.Equal(100000 - 500, ((ServerLudo.Data)poor.data!).balanceRequired);
        room.Joining.JoinPrivateRoom("ZZZZZZZZ", false);
        var unknown = room.Next(nameof(IPrivateRoomScreen.JoinPrivateRoomResponse));
        Assert.Equal((400, "Invalid Room Code"), (unknown.status, unknown.error));
    }

    [Fact]
    public void The_casual_start_push_opens_the_games_own_scene()
    {
        using var room = new Room(platform, gameId: 3);
        // Both scenes are registered so that the choice between them is real. The push names only
        // the match "b1", so the scene must follow from the game id 3 given to the Room.
        room.Bed.Statics.Engine.Scenes.Register(StringConstants.KnifeHit, () => new GameObject("KnifeHit"));
        room.Bed.Statics.Engine.Scenes.Register(StringConstants.FruitSlice, () => new GameObject("FruitSlice"));
        Assert.Equal(1, platform.Control.Push("startCasualGame", new { statusCode = 200, data = new { gameId = "b1" } }, LudoMatchBed.UserId, service: "contests"));
        // The socket has to close by itself, and this is awaited before the scene is checked.
        room.Bed.Until(() => !room.Joining.IsConnected, "joining socket closed after the start's wait");
        room.Bed.Until(() => room.Bed.ActiveScene == StringConstants.KnifeHit, "knife-hit scene");
        // Full names are needed because the nested Screen class hides the platform type of the
        // same name. Knife hit must not turn the device to landscape.
        Assert.NotEqual(Pelmora.Platform.Device.ScreenOrientation.LandscapeLeft, Pelmora.Platform.Device.Screen.orientation);
    }
}
