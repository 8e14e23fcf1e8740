using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Snakes.Roads;

/// <summary>
/// The first board with a pawn standing on a card square when the match is laid out again (the state the
/// server pushes with a dealt card): the square's marker stays under the pawn, which takes its tap.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.SnakeRoads.Snakes)]
public sealed class SnakesCardSquareRoadTests
{
    [Fact]
    public void A_pawn_on_a_card_square_walks_when_tapped_where_it_shows_after_a_card_is_dealt()
    {
        using var s = new SnakesRoad(firstVersion: true, new { firstVersion = true, botFillMs = 500, preStartMs = 300, turnTime = 60000, moves = 40, botThinkMs = 100 });
        s.Platform.Control.Post("/ludo/boards/" + s.BoardId + "/dice", new { target = "card", userId = s.OwnId });
        s.Play(() => s.Stack(s.OwnId).Contains(6) && OwnTurnToRoll(s));
        var pawnIndex = Array.IndexOf(s.Stack(s.OwnId), 6);

        // A card dealt: the server pushes the state and the board lays the match out again.
        s.Platform.Control.Post("/ludo/boards/" + s.BoardId + "/card", new { userId = s.OwnId, value = 1 });
        s.Road.WaitFor("+1").Frames(60);
        s.Platform.Control.Queue("dice", [2], s.OwnId);
        var mark = s.Platform.Control.Mark;
        s.Road.Tap("Roll", near: SnakesRoad.OwnName);
        var pawn = s.OwnPawns()[pawnIndex];
        s.Road.WaitForServer(r => r.Kind == "push" && r.Event == "rollDice", mark);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!SnakesRoad.Ringed(s.Road.DrawnItems(), pawn))
        {
            if (DateTime.UtcNow > deadline) throw new RoadException("the pawn on the card square shows no ring: " + s.Road.Describe());
            s.Road.Frames(6);
        }
        s.Road.TapAt(pawn.X, pawn.Y);
        var move = s.Road.WaitForServer(r => r.Kind == "emit" && r.Event == "movePawn", mark, 5000);
        Assert.Equal(pawnIndex, move.Args[0].GetProperty("pawnIndex").GetInt32());
        s.Road.Frames(120);
        Assert.Equal(8, s.Stack(s.OwnId)[pawnIndex]);
    }

    private static bool OwnTurnToRoll(SnakesRoad s)
    {
        var server = s.Server;
        return server.GetProperty("turnIndex").GetInt32() == s.OwnPos && server.GetProperty("phase").GetInt32() == 1;
    }
}
