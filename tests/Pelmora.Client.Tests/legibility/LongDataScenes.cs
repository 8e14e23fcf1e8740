/*
 * Builds screens from hand-made records with 40-character names and six-digit amounts, where
 * loading the scene alone would not bring such data. Builders maps a scene name to the method that
 * opens it; the row check registers that method under the name and then loads the scene. A method
 * takes or makes a record, writes the long values into it and hands it over, some after setting
 * static game state or a stored user id. Where the hand-over has to wait for the built screen, a
 * component on a helper object does it from its Start or first Update.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Rummy;
using Rummy.Matchmaking;

namespace Pelmora.Client.Tests.Legibility;

/// <summary>
/// Screens whose data comes from a game server's record (a board's sync, a table's seats and hand, a room's
/// reply), built as the socket would build them but with the long data: four seats with 40-character names,
/// six-digit prizes, a Rummy hand in six groups.
/// </summary>
internal static class LongDataScenes
{
    public const string LudoBoard = "LongData_LudoBoard";
    public const string SnakeBoard = "LongData_SnakeBoard";
    public const string FirstSnakeBoard = "LongData_FirstSnakeBoard";
    /// <summary>
    /// The wide-window rows use this name directly, so it must stay a key of Builders or those rows
    /// would have no method to open the table with.
    /// </summary>
    public const string RummyTable = "LongData_RummyTable";
    public const string Matchmaking = "LongData_Matchmaking";
    public const string PrivateRoom = "LongData_PrivateRoomWaiting";

    /// <summary>
    /// Each key becomes a row of the long-data check, which fails unless a drawn text satisfies
    /// LongData.Shows, so a builder must get a long name or a six-digit amount onto the screen.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Action> Builders = new Dictionary<string, Action>
    {
        [LudoBoard] = OpenLudoBoard,
        [SnakeBoard] = OpenSnakeBoard,
        [FirstSnakeBoard] = OpenFirstSnakeBoard,
        [RummyTable] = OpenRummyTable,
        [Matchmaking] = OpenMatchmaking,
        [PrivateRoom] = OpenPrivateRoom,
    };

    private static void OpenLudoBoard()
    {
        var state = ServerLudo.LudoBoardScenario.MidMatch();
        foreach (var p in state.players!) p.name = LongData.Name(p.name!);
        // Amount(1) is 900000 + 12347 = 912347, six digits that the check recognises with or
        // without separators.
        state.wa = LongData.Amount(1);
        ServerLudo.LudoBoardScenario.Open(state);
    }

    private static void OpenSnakeBoard()
    {
        var state = NewSnakeAndLadder.SnakeBoardScenario.ContestState();
        foreach (var p in state.players!) p.name = LongData.Name(p.name!);
        state.wa = LongData.Amount(2);
        NewSnakeAndLadder.SnakeBoardScenario.Open(state);
    }

    /// <summary>The first version's board with four seats, as the game socket starts it.</summary>
    private static void OpenFirstSnakeBoard()
    {
        GamesAssistant.gameID = SnakeAndLadder.FirstVersionRoute.GameId;
        var state = SnakeAndLadder.SnakeAndLadderScenario.State();
        state.players!.Add(new ServerLudo.PlayerData { userId = "long-3", name = "Meera", pos = 2, color = ServerLudo.ColorGroup.Yellow, pawnStack = [5, 0], powerStack = [1], state = ServerLudo.PlayerState.PLAYING, score = 5 });
        state.players.Add(new ServerLudo.PlayerData { userId = "long-4", name = "Kabir", pos = 3, color = ServerLudo.ColorGroup.Blue, pawnStack = [44, 0], powerStack = [], state = ServerLudo.PlayerState.PLAYING, score = 44 });
        // Runs after both seats are added, so they get long names too.
        foreach (var p in state.players) p.name = LongData.Name(p.name!);
        PlayerPrefs.SetString(StringConstants.Pp_UserID, state.players[0].userId!);
        var socket = ServerLudo.GameComSocketLudo.Instance ?? new GameObject("GameSocket").AddComponent<ServerLudo.GameComSocketLudo>();
        // The socket holds the state and the own player before its events are raised, and that
        // player is the one whose id was stored above.
        socket._gameSyncData = state;
        socket._mPlayer = state.players[0];
        SnakeAndLadder.SnakeAndLadderScene.Build();
        // The events wait for the helper's first Update, after Build has returned: initialise
        // first, then a sync carrying the same state object.
        new GameObject("LongDataStart").AddComponent<FirstFrame>(f => f.Run = () =>
        {
            socket.GameInitializeEvent.Invoke(new ServerLudo.GameSyncResponseData { data = state, statusCode = 200 });
            socket.GameSyncDataEvent.Invoke(new ServerLudo.GameSyncResponseData { data = state, statusCode = 200 });
        });
    }

    /// <summary>
    /// A name's position is its seat index and the array's length sets how many seats are filled;
    /// the first name is the own player's.
    /// </summary>
    private static readonly string[] SeatNames = ["Priyanka", "Rohit", "Meera", "Arjun"];

    /// <summary>Thirteen cards in the hand's six groups: two sequences, a set, a pair, a wild pair and a lone card.</summary>
    private static readonly string[][] Hand =
    [
        ["3h", "4h", "5h"], ["7s", "7d", "7c"], ["9c", "10c", "Jc"], ["Qd", "Kd"], ["Ks", "2d*"], ["Ad"],
    ];

    private static void OpenRummyTable()
    {
        // This is the id RummyStart gives seat 0, which makes that seat the viewer's own.
        PlayerPrefs.SetString(SocketCommunication.SeatUserIdKey, RummyTableShowcase.OwnUserId);
        var parts = RummyScene.Build();
        parts.Skin.Enabled = false;
        new GameObject("LongDataStart").AddComponent<RummyStart>(s => s.Parts = parts);
    }

    /// <summary>
    /// Fills the table from the callback it passes to StartGameEnum, so seats and cards come only
    /// when the configuration calls back. Parts is set by the AddComponent initialiser and must be
    /// there before Start.
    /// </summary>
    private sealed class RummyStart : Component
    {
        public RummyScene.Parts? Parts;

        protected override void Start()
        {
            var parts = Parts!;
            parts.Configuration.StartGameEnum(() =>
            {
                parts.Seats.EnableAndSetPlayerDirect(Enumerable.Range(0, SeatNames.Length).Select(i => new Player
                {
                    index = i, id = "s" + i, userId = i == 0 ? RummyTableShowcase.OwnUserId : "b" + i, name = LongData.Name(SeatNames[i]), EarnCoin = 0,
                }).ToList(), false);
                parts.Seats.UpdateValueFromServer("48213", new RummyMetaData { gameMode = RummyMetaData.PointRummy, betValue = LongData.Amount(3) });
                var hand = parts.Hand;
                // Group g is dealt into pool g, so the hand needs at least as many pools as Hand
                // has rows.
                for (var g = 0; g < Hand.Length; g++)
                    foreach (var text in Hand[g]) RummyScene.NewCard(parts, RummyTableScenario.CardOfText(text), hand.AllCardsPool[g]);
                hand.Initlize(false);
                hand.SortAllPool(true);
                RummyScene.ShowOn(hand.WildCard, RummyTableScenario.CardOfText("2h*"), parts.Faces);
                // The open card is created in the first pool like a hand card, then moved to the
                // open deck and marked as a deck card.
                var open = RummyScene.NewCard(parts, RummyTableScenario.CardOfText("8d"), hand.AllCardsPool[0]);
                open.Transform.SetParent(hand.OpenDeck!, false);
                open.MarkAsDeckCard();
                // The pools are set up and sorted again now that the open card has left the first
                // one.
                hand.Initlize(false);
                hand.SortAllPool(true);
                parts.Seats.m_FirstPlayer.PlayerData!.EnableTimer();
            });
        }
    }

    private static void OpenMatchmaking()
    {
        GamesAssistant.gameID = 1;
        var screen = MatchmakingController.Create();
        screen.SetPlayersData(new ServerLudo.GameSyncData { contestType = ServerLudo.ModeType.Coin, wa = LongData.Amount(4), players = [] });
        // The state above lists no players, so the own name is written straight into its label, if
        // the screen has one.
        if (screen._player1Name) screen._player1Name!.Value = LongData.Name("Asha");
        screen.MatchFound(new ServerLudo.PlayerData { userId = "opponent", name = LongData.Name("Ravi") });
    }

    /// <summary>
    /// Must equal the id built for the first player below, "long-player-" + (0 + 1), so that the
    /// viewer is both the room's creator and one of its players.
    /// </summary>
    private const string Own = "long-player-1";

    private static void OpenPrivateRoom()
    {
        GamesAssistant.gameID = 1;
        GamesAssistant.Asset.ludoGameMode = ServerLudo.LudoGameMode.online;
        GamesAssistant.Asset.ludoGameType = ServerLudo.LudoGameType.fast;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, Own);
        // The code is static and could carry over from an earlier scene, so it is cleared before
        // the listing is built.
        ServerLudo.PrivateContestHandler.RoomCode = null;
        var listing = ServerLudo.ContestListingScene.Build(initializeOnStart: false);
        var fee = LongData.Amount(5);
        var prize = LongData.Amount(6);
        // The fee is 961735 and the prize 974082, all of it for rank 1. The room is created at the
        // current server time with a 600,000 ms limit, ten minutes, far longer than the check lets
        // the screen settle.
        var room = new ServerLudo.Data
        {
            roomCode = "K7PQ2M9X", amount = fee, winningAmount = prize, createdBy = Own, state = 1, isPrivate = true,
            createdOn = ServerLudo.ListingController.ServerNowMilliseconds, roomTimeoutMs = 600_000,
            prizeBreakup = [new Breakup { wf = 1, wt = 1, wa = prize }],
            players = [.. new[] { "Asha", "Bilal", "Chitra" }.Select((n, i) => new ServerLudo.PlayerBase { id = "long-player-" + (i + 1), userId = "long-player-" + (i + 1), name = LongData.Name(n) })],
        };
        // Filled once the screen has started, as the reply would arrive.
        new GameObject("LongDataFill").AddComponent<FirstFrame>(f => f.Run = () =>
        {
            var h = listing.PCHInstance!;
            h.OpenSelectGameMode(1);
            h.CreatePrivateRoomResponse(new ServerLudo.SubContest<ServerLudo.Data> { data = room, statusCode = 200 });
        });
    }

    /// <summary>
    /// Runs its action once: Run is cleared after the call, so later updates do nothing. If the
    /// action throws, Run stays set.
    /// </summary>
    private sealed class FirstFrame : Component
    {
        public Action? Run;

        protected override void Update()
        {
            Run?.Invoke();
            Run = null;
        }
    }
}
