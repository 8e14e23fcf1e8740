using System.Text.Json;
using Pelmora.Client.Tests.Casual;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Scenes;
using ServerLudo;
using SnakeAndLadder;

namespace Pelmora.Client.Tests.Snakes.FirstVersion;

/// <summary>
/// The first Snake and Ladder routed on, against the stand-in: from the dashboard's tile through mode
/// selection to a match with a bot on a first-version board of the Ludo game server, with fixed rolls onto a
/// ladder, a snake and a card square, the card played on the bot's pawn through the choose pop-up, a second
/// card cancelled by the dice, the result and Home; then a Ludo match still finds the game socket.
/// The stand-in runs on a manual clock stepped with the client's frames.
/// </summary>
[Collection("Engine")]
public sealed class FirstVersionEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    private readonly LocalPlatformFixture platform = stepped.Platform;

    private sealed class Road : IDisposable
    {
        public readonly ModesBed Bed;
        private readonly LocalPlatformFixture platform;

        public Road(LocalPlatformFixture platform)
        {
            this.platform = platform;
            Bed = new ModesBed(platform, gameId: 5, realBoard: true);
            AppSettings.Current.Set("Client:" + FirstVersionRoute.SettingKey, "true");
            SnakeAndLadderScene.Register();
            platform.Control.Post("/contests/modes/board", new { firstVersion = true, botFillMs = 1000, botThinkMs = 50, preStartMs = 300, turnTime = 60000, syncAfter = 1000 });
        }

        public GameManagerSL? Board => EngineObject.FindObjectOfType<GameManagerSL>();

        public SocketCommunicationSL Bridge => EngineObject.FindObjectOfType<SocketCommunicationSL>()!;

        public string BoardId => Bed.Socket!._boardId!;

        public JsonElement Server => platform.Control.Get("/ludo/boards/" + BoardId);

        public string BotId => Server.GetProperty("players").EnumerateArray().Select(p => p.GetProperty("userId").GetString()!).Single(id => id != ModesBed.UserId);

        public int[] Stack(string userId) => [.. Server.GetProperty("players").EnumerateArray()
            .Single(p => p.GetProperty("userId").GetString() == userId).GetProperty("pawnStack").EnumerateArray().Select(x => x.GetInt32())];

        /// <summary>The own player's next roll lands a pawn on the target.</summary>
        public void Onto(string target, int pawnIndex) =>
            platform.Control.Post("/ludo/boards/" + BoardId + "/dice", new { target, pawnIndex, userId = ModesBed.UserId });

        /// <summary>Taps the own pawn once the board offers it (of two on one square, only the last is offered).</summary>
        public void TapPawn(int index)
        {
            var pawn = Board!.AllPlayer[0].m_Pawns[index];
            Bed.Until(() => pawn.IsEnabled, "pawn " + index + " offered");
            Bed.Shell.Host.Tap(pawn.GameObject);
        }

        public void OwnTurnToRoll() => Bed.Until(() =>
            Board?.AllPlayer[0].m_Dice is { } d && d.GameObject.ActiveInHierarchy && !Bed.LoaderShown
            && Bed.Socket!._gameSyncData is { phase: GamePhase.ROLL_DICE, turnIndex: 0 } && Board.CurrentPlayer == Board.AllPlayer[0]
            && Board.AllPlayer.SelectMany(s => s.m_Pawns).All(p => p.pawnMovementFinished), "the own turn to roll");

        public void Roll() => Bed.Shell.Host.Tap(Board!.AllPlayer[0].m_Dice!.GameObject);

        public void Settled(string userId, int[] stack, string what) => Bed.Until(() =>
        {
            var seat = Board?.AllPlayer.SingleOrDefault(s => s.PlayerId == userId);
            return seat is not null && seat.m_Pawns.Select((p, i) => p.pawnMovementFinished
                && p.Transform.Parent?.Name == BoardSL.SquareName(stack[i])).All(x => x);
        }, what);

        public void Dispose()
        {
            AppSettings.Current.Set("Client:" + FirstVersionRoute.SettingKey, "false");
            Bed.Dispose();
            platform.Control.Post("/contests/modes/reset", new { });
        }
    }

    [Fact]
    public void From_the_tile_a_match_with_a_ladder_a_snake_and_a_card_played_to_the_result_and_home_and_ludo_still_plays()
    {
        using var road = new Road(platform);
        var bed = road.Bed;
        var mark = platform.Control.Mark;
        bed.Shell.LoadDashboard();
        bed.Shell.UntilHome();
        var tile = bed.Shell.Dashboard._gamesList.Single(t => t._gameNameText!.Value == "Snake and Ladder");
        bed.Shell.Tap(tile._playButton!);
        bed.Until(() => bed.ActiveScene == StringConstants.ModeSelection && bed.Modes is not null, "mode selection");
        bed.Until(() => bed.Modes._freemode!.GameObject.ActiveSelf && !bed.LoaderShown, "the modes listed");
        bed.Tap(bed.Modes._freemode!);
        bed.Until(() => bed.ActiveScene == StringConstants.SnakeAndLadder && road.Board is { CurrentPlayer: not null, AllPlayer.Count: 2 }, "the first-version board laid out");
        var board = road.Board!;
        var own = board.AllPlayer[0];
        var bot = road.BotId;
        platform.Control.Queue("dice", [2, 2, 2, 2, 2, 2], bot);
        platform.Control.Queue("cards", [2], ModesBed.UserId);

        // A ladder: 1 → 4 → 14, for the pawn the board offers of the two on square 1.
        road.OwnTurnToRoll();
        road.Onto("ladder", 1);
        road.Roll();
        road.TapPawn(1);
        road.Settled(ModesBed.UserId, [1, 14], "up the ladder");
        Assert.False(own.m_Pawns[0].IsEnabled);
        road.Settled(bot, [3, 1], "the bot's walk");

        // A snake: 14 → 17 → 7.
        road.OwnTurnToRoll();
        road.Onto("snake", 1);
        road.Roll();
        road.TapPawn(1);
        road.Settled(ModesBed.UserId, [1, 7], "down the snake");
        road.Settled(bot, [5, 1], "the bot's walk");

        // A card square: 1 → 6 deals the card +2, revealed and put on the own stack.
        road.OwnTurnToRoll();
        road.Onto("card", 0);
        road.Roll();
        road.TapPawn(0);
        bed.Until(() => own.PowerCardsBox.Single(b => b.Name == "2").ActiveSelf, "the card on the own stack");
        road.Settled(bot, [7, 1], "the bot's walk onto the own pawn's square");

        // The card on the bot's pawn, chosen in the pop-up of the shared square 7: 7 + 2 = 9, a ladder's foot, 31.
        road.OwnTurnToRoll();
        bed.Until(() => own.PowerCardsBox.Single(b => b.Name == "2").GetComponent<Pelmora.Platform.UI.Toggle>()!.Interactable, "the cards open on the own turn");
        bed.Shell.Host.Tap(own.PowerCardsBox.Single(b => b.Name == "2"));
        bed.Until(() => board.isPowerCardSelected, "the card selected");
        bed.Shell.Host.Tap(board.GameBoard!.SquareOf(7)!.GameObject);
        bed.Until(() => board.choosePawnPopup!.ActiveSelf, "the choose pop-up");
        var copy = board.PawnsToScale.Single(c => c.m_Player?.PlayerId == bot);
        bed.Shell.Host.Tap(copy.GameObject);
        road.Settled(bot, [31, 1], "the bot's pawn moved by the card");
        var played = Assert.Single(bed.Emits("usepowercard", mark));
        Assert.Equal(bot, played.Args[0].GetProperty("playerPos").GetString());
        Assert.Empty(road.Server.GetProperty("players").EnumerateArray().First(p => p.GetProperty("userId").GetString() == ModesBed.UserId).GetProperty("powerStack").EnumerateArray());

        // A second card, cancelled by the dice: the roll goes out and no card is played.
        platform.Control.Post("/ludo/boards/" + road.BoardId + "/card", new { userId = ModesBed.UserId, value = -1 });
        bed.Until(() => own.PowerCardsBox.Single(b => b.Name == "-1").ActiveSelf, "the second card shown");
        road.OwnTurnToRoll();
        bed.Until(() => own.PowerCardsBox.Single(b => b.Name == "-1").GetComponent<Pelmora.Platform.UI.Toggle>()!.Interactable, "the cards open");
        bed.Shell.Host.Tap(own.PowerCardsBox.Single(b => b.Name == "-1"));
        bed.Until(() => board.isPowerCardSelected, "the second card selected");
        var rolls = bed.Emits("rollDice", mark).Count;
        road.Roll();
        Assert.False(board.isPowerCardSelected);
        bed.Until(() => bed.Emits("rollDice", mark).Count == rolls + 1, "the roll");
        Assert.Single(bed.Emits("usepowercard", mark));

        // The bot leaves: the result, then Home.
        platform.Control.Post("/ludo/boards/" + road.BoardId + "/leave", new { userId = bot });
        bed.Until(() => board.WinnerScreen!.ActiveSelf, "the result");
        Assert.Equal("Congratulations!", board.finalPageDetails!.InstructionText!.Value);
        var socket = bed.Socket!;
        bed.Shell.Host.Tap(board.WinnerScreen!.GetComponentsInChildren<Pelmora.Platform.UI.Button>().Single(b => b.Name == "HomeButton").GameObject);
        bed.Until(() => bed.ActiveScene == StringConstants.ModeSelection, "mode selection again");
        Assert.True(EngineObject.IsAlive(socket));
        Assert.False(socket.IsSocketConnected);

        // Ludo: the same game socket takes the next match.
        GamesAssistant.gameID = 1;
        bed.Shell.Call(() => SceneManager.LoadScene(StringConstants.ModeSelection));
        bed.Until(() => bed.Modes is { } m && m._freemode!.GameObject.ActiveSelf && !bed.LoaderShown, "the Ludo modes");
        var joins = bed.Emits("joinGame", mark).Count;
        bed.Tap(bed.Modes._freemode!);
        bed.Until(() => bed.Emits("joinGame", mark).Count == joins + 1, "a Ludo join on the same socket");
        Assert.Same(socket, GameComSocketLudo.Instance);
        Assert.True(socket.IsSocketConnected);
    }

    [Fact]
    public void A_drop_mid_match_ends_on_the_servers_state()
    {
        using var road = new Road(platform);
        var bed = road.Bed;
        bed.Open();
        bed.Until(() => bed.Modes._freemode!.GameObject.ActiveSelf && !bed.LoaderShown, "the modes listed");
        bed.Tap(bed.Modes._freemode!);
        bed.Until(() => road.Board is { CurrentPlayer: not null, AllPlayer.Count: 2 }, "the board laid out");
        var board = road.Board!;
        var own = board.AllPlayer[0];
        road.OwnTurnToRoll();
        road.Onto("ladder", 1);
        road.Roll();
        bed.Until(() => own.m_Pawns[1].IsEnabled, "the pawn offered");
        var mark = platform.Control.Mark;
        platform.Control.Drop(ModesBed.UserId, service: "ludo");
        bed.Until(() => bed.Socket!.IsSocketConnected && bed.Emits("gameSync", mark).Count > 0, "reconnected and synced");
        bed.Until(() => !road.Bridge.DisconnectionPanel!.ActiveSelf, "the disconnection panel gone");
        // Still the move phase after the resync: the pawn is offered again with the server's roll.
        road.TapPawn(1);
        bed.Until(() => road.Stack(ModesBed.UserId)[1] == 14, "the move on the server");
        road.Settled(ModesBed.UserId, [1, 14], "the pawns on the server's squares");
    }
}
