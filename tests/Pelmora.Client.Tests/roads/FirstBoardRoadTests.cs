using System.Diagnostics;
using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// The first Snake and Ladder board, which the client's setting routes game id 5 to, walked from the dashboard's
/// tile: mode selection, the free mode, a match with a bot on the Ludo game server, rolls fixed onto a ladder, a
/// snake and a card square, a crash and the way back to the same board, the card played on the bot's pawn through
/// the choose pop-up, a second card cancelled by the dice, the result and Home; then a Ludo match still joins. The
/// referee's record holds every roll, move and card the player made, once.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.SnakeRoads.Snakes)]
public sealed class FirstBoardRoadTests
{
    private const string Board = "SnakeAndLadder";
    private const string Own = "u1001";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_tile_a_ladder_a_snake_and_a_card_through_a_restart_to_the_result_and_home_and_Ludo_still_joins(bool brisk)
    {
        using var platform = RoadPlatform.Start(brisk);
        platform.Control.Post("/contests/modes/board", new { firstVersion = true, botFillMs = 1000, botThinkMs = 50, preStartMs = 300, turnTime = 60000, syncAfter = 1000 });
        using var road = PlayerRoad.Start(platform, new RoadOptions { Settings = { ["Client:SnakeAndLadderFirstVersion"] = "true" } });
        var mark = road.Control.Mark;

        SignInRoadTests.WaitForHome(road).Tap("Play", near: "Snake and Ladder");
        road.WaitFor("SNAKE & LADDER").Tap("Play Free");
        var join = road.WaitForServer(e => e.Kind == "emit" && e.Event == "joinGame" && e.UserId == Own, mark, 30_000);
        Assert.Equal("ludo", join.Service);
        road.WaitForScene(Board, 30_000);
        var board = new FirstBoard(road);
        var bot = board.Bot;
        road.Control.Queue("dice", Enumerable.Repeat<object>(2, 8), bot);
        road.Control.Queue("cards", [2], Own);

        // A ladder: 1 → 4 → 14, for the second of the two pawns on square 1; the first is not offered after the tap.
        board.OwnTurnToRoll();
        board.Onto("ladder", 1);
        road.Tap("Roll", near: "Demo Player");
        board.TapOwnPawn(1);
        board.Settled(Own, [1, 14], "up the ladder");
        Assert.False(board.Offered(board.Pawn(Own, 0)), road.Describe());
        board.Settled(bot, [3, 1], "the bot's walk");

        // A crash mid-match: the second launch is back on the same board, the pawns where the server has them.
        road.Restart();
        var back = road.Control.Mark;
        road.WaitForScene(Board, 30_000);
        var rejoined = road.WaitForServer(e => e.Kind == "emit" && e.Event is "joinGame" or "gameSync" && e.UserId == Own, back, 30_000);
        Assert.Equal("ludo", rejoined.Service);
        Assert.Equal(board.Id, rejoined.Args[0].GetProperty("gameId").GetString());
        board.Settled(Own, [1, 14], "the own pawns back on their squares");
        board.Settled(bot, [3, 1], "the bot's pawns back on their squares");

        // A snake: 14 → 17 → 7.
        board.OwnTurnToRoll();
        board.Onto("snake", 1);
        road.Tap("Roll", near: "Demo Player");
        board.TapOwnPawn(1);
        board.Settled(Own, [1, 7], "down the snake");
        board.Settled(bot, [5, 1], "the bot's walk");

        // A card square: 1 → 6 deals the card +2, revealed and put on the own stack.
        board.OwnTurnToRoll();
        board.Onto("card", 0);
        road.Tap("Roll", near: "Demo Player");
        board.TapOwnPawn(0);
        road.WaitForLabel("+2");
        board.Settled(bot, [7, 1], "the bot's walk onto the own pawn's square");

        // The card on the bot's pawn, chosen in the pop-up of the shared square 7: 7 + 2 = 9, a ladder's foot, 31.
        board.OwnTurnToRoll();
        road.Tap("+2");
        board.WaitUntil(board.CardSelected, "the card selected");
        road.TapAt(board.SquareCentre(7).X, board.SquareCentre(7).Y);
        road.WaitFor("Which pawn?");
        board.TapControl("ChooseGreen0", "the bot's first pawn in the pop-up");
        board.Settled(bot, [31, 1], "the bot's pawn moved by the card");
        var played = Assert.Single(road.Control.Emits("usepowercard", mark));
        Assert.Equal(bot, played.Args[0].GetProperty("playerPos").GetString());
        Assert.Empty(board.Player(Own).GetProperty("powerStack").EnumerateArray());

        // A second card, cancelled by the dice: the roll goes out and no card is played.
        road.Control.Post("/ludo/boards/" + board.Id + "/card", new { userId = Own, value = -1 });
        road.WaitForLabel("-1");
        board.OwnTurnToRoll();
        road.Tap("-1");
        board.WaitUntil(board.CardSelected, "the second card selected");
        var rolls = OwnEmits(road, "rollDice", mark).Count;
        var beforeRoll = road.Control.Mark;
        road.Tap("Roll", near: "Demo Player");
        road.WaitForServer(e => e.Kind == "emit" && e.Event == "rollDice" && e.UserId == Own, beforeRoll);
        Assert.Equal(rolls + 1, OwnEmits(road, "rollDice", mark).Count);
        board.WaitUntil(() => !board.CardSelected(), "the card put back");
        Assert.Single(road.Control.Emits("usepowercard", mark));

        // The bot leaves: the result, then Home to the mode selection, the board's socket closed.
        var end = road.Control.Mark;
        road.Control.Post("/ludo/boards/" + board.Id + "/leave", new { userId = bot });
        road.WaitFor("Congratulations!", 30_000).Tap("Home").WaitForScene("ModeSelection");
        road.WaitForServer(e => e.Kind == "disconnect" && e.Service == "ludo" && e.UserId == Own, end);

        // Nothing lost, nothing twice: every roll and move the player made reached the referee once (the last
        // roll has no move: the bot left first).
        var ownRolls = OwnEmits(road, "rollDice", mark);
        var ownMoves = OwnEmits(road, "movePawn", mark);
        Assert.Equal(4, ownRolls.Count);
        Assert.Equal(3, ownMoves.Count);
        Assert.Equal([1, 1, 0], ownMoves.Select(m => m.Args[0].GetProperty("pawnIndex").GetInt32()));

        // Ludo after it: its tile and free mode join a Ludo board on the game socket.
        var ludo = road.Control.Mark;
        road.Back().WaitForScene("Dashboard", 30_000);
        SignInRoadTests.WaitForHome(road).Tap("Play", near: "Ludo");
        road.Tap("Play Free");
        var ludoJoin = road.WaitForServer(e => e.Kind == "emit" && e.Event == "joinGame" && e.UserId == Own, ludo, 30_000);
        Assert.Equal("ludo", ludoJoin.Service);
        road.WaitForScene("LudoPelmora_LudoBoard", 30_000);
    }

    private static List<Received> OwnEmits(PlayerRoad road, string @event, long since) =>
        [.. road.Control.Emits(@event, since).Where(e => e.UserId == Own)];

    /// <summary>
    /// What a player reads off the first board: the pawns (red for the first seat, green for the second, numbered
    /// 1 and 2), the squares by the numbers drawn on them, the white ring of a pawn that may be tapped; and the
    /// referee's board for fixing the next roll.
    /// </summary>
    private sealed class FirstBoard
    {
        private readonly PlayerRoad road;
        private readonly Dictionary<int, (float X, float Y)> numbers;
        private readonly (float X, float Y) fromNumberToCentre;

        public FirstBoard(PlayerRoad road)
        {
            this.road = road;
            var join = road.Control.Emits("joinGame").Last(e => e.UserId == Own);
            Id = join.Args[0].GetProperty("gameId").GetString()!;
            WaitUntil(() => Server.GetProperty("players").GetArrayLength() == 2 && road.Sees(BotName), "the bot seated", 30_000);
            numbers = SquareNumbers();
            // Every pawn starts on square 1 (the first turn is the own): their middle is the square's centre.
            WaitUntil(() => ShownPawns().Count == 4, "the four pawns on the board");
            var pawns = ShownPawns();
            fromNumberToCentre = (pawns.Average(p => p.X) - numbers[1].X, pawns.Average(p => p.Y) - numbers[1].Y);
        }

        public string Id { get; }

        private string BotName => Player(Bot).GetProperty("name").GetString()!;

        public JsonElement Server => road.Control.Get("/ludo/boards/" + Id);

        public string Bot => Server.GetProperty("players").EnumerateArray().Select(p => p.GetProperty("userId").GetString()!).Single(id => id != Own);

        public JsonElement Player(string userId) =>
            Server.GetProperty("players").EnumerateArray().Single(p => p.GetProperty("userId").GetString() == userId);

        /// <summary>The own player's next roll lands a pawn on the target.</summary>
        public void Onto(string target, int pawnIndex) =>
            road.Control.Post("/ludo/boards/" + Id + "/dice", new { target, pawnIndex, userId = Own });

        /// <summary>The referee waits for the own roll and the board shows every pawn where the referee has it.</summary>
        public void OwnTurnToRoll() => WaitUntil(() =>
        {
            var s = Server;
            var own = Player(Own);
            return s.GetProperty("phase").GetInt32() == 1 && s.GetProperty("turnIndex").GetInt32() == own.GetProperty("pos").GetInt32()
                && OnSquares(Own, Stack(Own)) && OnSquares(Bot, Stack(Bot));
        }, "the own turn to roll");

        public RoadControl Pawn(string userId, int index)
        {
            var colour = Player(userId).GetProperty("pos").GetInt32() == 0 ? "Red" : "Green";
            return Controls().Single(c => c.Name == "Pawn" + colour + index);
        }

        /// <summary>Whether the pawn wears the ring of a pawn that may be tapped.</summary>
        public bool Offered(RoadControl pawn) =>
            road.DrawnItems().Any(d => d.Texture == "sl-pawn-highlight" && Near(d.Centre, (pawn.X, pawn.Y), 2));

        /// <summary>Whether a card of the own stack wears its selection ring.</summary>
        public bool CardSelected() => road.DrawnItems().Any(d => d.Texture == "snakes-card-selected");

        /// <summary>Taps the own pawn once the board rings it.</summary>
        public void TapOwnPawn(int index)
        {
            WaitUntil(() => Offered(Pawn(Own, index)), "own pawn " + (index + 1) + " offered");
            var pawn = Pawn(Own, index);
            road.TapAt(pawn.X, pawn.Y);
        }

        /// <summary>Taps a shown control by the picture a player recognises (a pawn's copy of a colour and number).</summary>
        public void TapControl(string name, string what)
        {
            WaitUntil(() => Controls().Any(c => c.Name == name && !c.Hidden && !c.OffScreen), what);
            var control = Controls().Single(c => c.Name == name);
            road.TapAt(control.X, control.Y);
        }

        public (float X, float Y) SquareCentre(int square) => (numbers[square].X + fromNumberToCentre.X, numbers[square].Y + fromNumberToCentre.Y);

        public void Settled(string userId, int[] stack, string what) => WaitUntil(() => OnSquares(userId, stack), what);

        private int[] Stack(string userId) => [.. Player(userId).GetProperty("pawnStack").EnumerateArray().Select(x => x.GetInt32())];

        private bool OnSquares(string userId, int[] stack)
        {
            for (var i = 0; i < stack.Length; i++)
            {
                var pawn = Pawn(userId, i);
                if (pawn.Hidden || pawn.OffScreen || SquareUnder((pawn.X, pawn.Y)) != stack[i]) return false;
            }
            return true;
        }

        /// <summary>The square whose centre is nearest to a point (a pawn sharing a square sits off its centre, by less than half a square).</summary>
        private int SquareUnder((float X, float Y) point) =>
            numbers.Keys.MinBy(n => Distance(SquareCentre(n), point));

        /// <summary>Where each square's number is drawn: the one of each number in the board's own ink and size (the pawns' numbers are smaller).</summary>
        private Dictionary<int, (float X, float Y)> SquareNumbers()
        {
            var texts = road.Texts;
            var top = texts.Single(t => t.Text == "64");
            return Enumerable.Range(1, 64).ToDictionary(n => n, n =>
            {
                var t = texts.Single(t => t.Text == n.ToString(System.Globalization.CultureInfo.InvariantCulture) && t.Color == top.Color && Math.Abs(t.Height - top.Height) < 0.01f);
                return (t.X, t.Y);
            });
        }

        private string Pawns() => string.Join(", ", Server.GetProperty("players").EnumerateArray()
            .Select(p => $"{p.GetProperty("userId").GetString()} at [{string.Join(", ", p.GetProperty("pawnStack").EnumerateArray())}]"));

        private List<RoadControl> ShownPawns() =>
            [.. Controls().Where(c => c.Name.StartsWith("Pawn", StringComparison.Ordinal) && !c.Hidden && !c.OffScreen)];

        private IReadOnlyList<RoadControl> Controls() => road.Screen().Controls;

        public void WaitUntil(Func<bool> condition, string what, int timeoutMs = 20_000)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                if (clock.ElapsedMilliseconds > timeoutMs)
                    throw new RoadException($"Waited {timeoutMs} ms for {what}. The referee's pawns: {Pawns()}. {road.Describe()}");
                road.Frames(3);
            }
        }

        private static bool Near((float X, float Y) a, (float X, float Y) b, float within) => Distance(a, b) <= within;

        private static float Distance((float X, float Y) a, (float X, float Y) b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
    }
}
