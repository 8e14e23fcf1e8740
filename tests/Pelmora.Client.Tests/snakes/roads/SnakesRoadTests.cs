using System.Text.Json;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Snakes.Roads;

/// <summary>
/// Both Snake and Ladder boards played from the dashboard's tile to the result against a bot that does not
/// wait for the client's animations (brisk pacing), tapped as a player taps: the dice, the pawns that show a
/// ring, the rules, the power cards by their labels.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.SnakeRoads.Snakes)]
public sealed class SnakesRoadTests
{
    private static readonly object Board = new { botFillMs = 500, preStartMs = 300, turnTime = 20000, moves = 12, botThinkMs = 100 };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rules_opens_page_one_then_page_two_and_closes_on_both_boards(bool league)
    {
        using var s = new SnakesRoad(firstVersion: false, league ? new { isTournament = true, botFillMs = 500, preStartMs = 300, turnTime = 20000, moves = 12 } : Board, league);
        s.Road.Tap("Rules").WaitFor("Rules 1 of 2").Tap("Next").WaitFor("Rules 2 of 2").Tap("Back").WaitFor("Rules 1 of 2")
            .Tap("Close").WaitUntilGone("Rules 1 of 2");
        Assert.DoesNotContain("Close", s.Road.Labels);
    }

    [Fact]
    public void The_current_board_plays_a_brisk_bot_to_the_result_with_stars_two_rows_and_the_game_end_told()
    {
        using var s = new SnakesRoad(firstVersion: false, Board);
        // The own fives against the bot's ones: the own score wins.
        s.Platform.Control.Queue("dice", Enumerable.Repeat<object>(5, 30), s.OwnId);
        s.Platform.Control.Queue("dice", Enumerable.Repeat<object>(1, 30), s.BotId);

        s.Play(() => s.Road.Sees("You Won") || s.Road.Sees("You Lost"));
        Assert.True(s.Road.Sees("You Won"), s.Road.Describe());
        Assert.True(s.TakenMoves() >= 2, "own moves taken: " + s.TakenMoves());
        Assert.True(s.RefusedMoves() == 0, s.Story());
        Assert.Equal(0, s.OwnRingsOnBotsTurn);

        s.Road.Frames(90);
        var drawn = s.Road.DrawnItems();
        // Two players, two rows (the row panels are drawn in the rows' colour).
        Assert.Equal(2, drawn.Count(d => d.Kind != "Text" && d.Color == "#2C3868FF" && d.Width > 300));
        // A win grows the three stars over the header.
        var header = s.Road.Texts.First(t => t.Text == "You Won");
        Assert.Equal(3, drawn.Count(d => d.Kind != "Text" && d.Color == "#FFFFFFFF" && d.Y + d.Height < header.Y && d.Width > 10 && Math.Abs(d.Width - d.Height) < 2));
        // The game end reached the server before the socket closed.
        s.Road.WaitForServer(r => r.Kind == "emit" && r.Event == "appDisconnect" && r.Args[0].GetProperty("reason").GetString() == "On Game End");
    }

    [Fact]
    public void The_first_board_plays_a_brisk_bot_to_the_result()
    {
        using var s = new SnakesRoad(firstVersion: true, new { firstVersion = true, botFillMs = 500, preStartMs = 300, turnTime = 20000, moves = 12, botThinkMs = 100 });
        s.Play(() => s.Road.Sees("Congratulations!") || s.Road.Sees("Better Luck Next Time"));
        Assert.True(s.TakenMoves() >= 2, "own moves taken: " + s.TakenMoves());
        Assert.True(s.RefusedMoves() == 0, s.Story());
        Assert.Equal(0, s.OwnRingsOnBotsTurn);
    }

    [Fact]
    public void A_card_held_twice_plays_the_card_tapped_and_the_stack_reads_in_its_order()
    {
        using var s = new SnakesRoad(firstVersion: true, new { firstVersion = true, botFillMs = 500, preStartMs = 300, turnTime = 60000, moves = 40, botThinkMs = 100 });
        // One own move first (a 2, onto no card square), so that the own pawn stands apart from the bot's on the start
        // square; the bot's reply a 1, so that no bot pawn joins it on square 3 (a square of both colours asks "Which pawn?").
        s.Platform.Control.Queue("dice", [2], s.OwnId);
        s.Platform.Control.Queue("dice", [1], s.BotId);
        s.Play(() => s.TakenMoves() >= 1 && OwnTurnToRoll(s));
        var moved = Array.FindIndex(s.Stack(s.OwnId), square => square != 1);
        foreach (var value in new[] { 2, 3, 2 }) s.Platform.Control.Post("/ludo/boards/" + s.BoardId + "/card", new { userId = s.OwnId, value });
        s.Road.WaitFor("+3").Frames(30);
        Assert.Equal(["+2", "+3"], OwnCards(s));

        // Before the roll: "+3", then the own pawn where it shows.
        var before = s.Stack(s.OwnId)[moved];
        var mark = s.Platform.Control.Mark;
        s.Road.Tap("+3");
        // The moved pawn is tapped where it stands once its walk has ended: still on the start square beside the other
        // own pawn, a tap there asks which of the two is meant.
        var pawn = s.OwnPawns()[moved];
        for (var i = 0; i < 40 && Together(pawn, s.OwnPawns()[1 - moved]); i++)
        {
            s.Road.Frames(6);
            pawn = s.OwnPawns()[moved];
        }
        s.Road.Frames(10).TapAt(pawn.X, pawn.Y).Frames(10);
        var played = s.Road.WaitForServer(r => r.Kind == "emit" && r.Event == "usepowercard", mark);
        Assert.Equal(1, played.Args[0].GetProperty("powerIndex").GetInt32());
        s.Road.WaitForServer(r => r.Kind == "ack" && r.Event == "usepowercard" && r.Reply.GetProperty("statusCode").GetInt32() == 200, mark);
        Assert.Equal([2, 2], s.Player(s.OwnId).GetProperty("powerStack").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(AfterJump(before + 3), s.Stack(s.OwnId)[moved]);

        // A card of another value after them: "+2" stays first, "-3" follows.
        s.Platform.Control.Post("/ludo/boards/" + s.BoardId + "/card", new { userId = s.OwnId, value = -3 });
        s.Road.WaitFor("-3").Frames(30);
        Assert.Equal(["+2", "-3"], OwnCards(s));
    }

    private static bool Together(RoadControl a, RoadControl b) => Math.Abs(a.X - b.X) + Math.Abs(a.Y - b.Y) < 20;

    private static bool OwnTurnToRoll(SnakesRoad s)
    {
        var server = s.Server;
        return server.GetProperty("turnIndex").GetInt32() == s.OwnPos && server.GetProperty("phase").GetInt32() == 1;
    }

    /// <summary>Where the first board's snakes and ladders take a pawn that stops on <paramref name="square"/>.</summary>
    private static int AfterJump(int square) => square switch
    {
        4 => 14, 9 => 31, 20 => 38, 28 => 50, 40 => 59,
        17 => 7, 33 => 12, 47 => 26, 54 => 34, 62 => 19,
        _ => square,
    };

    /// <summary>The own cards as the player reads them, left to right (the own seat is the lower half).</summary>
    private static List<string> OwnCards(SnakesRoad s)
    {
        var height = s.Road.Screen().Height;
        return [.. s.Road.Texts.Where(t => t.Text is "+1" or "+2" or "+3" or "-1" or "-2" or "-3" && t.Y > height / 2 && t.Y < height)
            .OrderBy(t => t.X).Select(t => t.Text!)];
    }
}
