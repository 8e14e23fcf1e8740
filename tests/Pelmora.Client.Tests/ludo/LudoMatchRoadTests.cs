using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Testing.Roads;
using ServerLudo;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>
/// An online Ludo match as a player walks it: the dashboard's Ludo tile, "Play Free", matchmaking, the board
/// against a bot; the stand-in in brisk pacing, so its bot and referee never wait for the client's animations.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.BoardRoads.Boards)]
public sealed class LudoMatchRoadTests
{
    private const string Own = "u1001"; // the stand-in's demo player, signed in by this device
    private const string Board = StringConstants.LudoPelmora_LudoBoard;
    private const string Red = "#FF0000FF";
    private const string Green = "#3BB44BFF";

    private static LocalPlatformFixture BriskPlatform(int turnTime)
    {
        var platform = LocalPlatformFixture.Start(new LocalPlatformOptions { Pacing = "brisk" });
        platform.Control.Post("/contests/modes/board", new { turnTime });
        return platform;
    }

    /// <summary>From the dashboard into a free Ludo match, on the board.</summary>
    private static PlayerRoad IntoAFreeMatch(LocalPlatformFixture platform)
    {
        var road = PlayerRoad.Start(platform);
        road.WaitFor("Coin Bank").Frames(90);
        road.Tap("Play", near: "Ludo").Frames(60).Tap("Play Free");
        road.WaitForScene(Board, 30_000).WaitFor("Moves left");
        return road;
    }

    /// <summary>Waits for the own turn to roll, taps "Roll" and waits until the rolled pawns are ringed.</summary>
    private static List<Drawn> RollForRings(PlayerRoad road, int timeoutMs = 40_000)
    {
        road.WaitForLabel("Roll", timeoutMs).Tap("Roll");
        var until = DateTime.UtcNow.AddMilliseconds(8000);
        while (DateTime.UtcNow < until)
        {
            road.Frames(10);
            var rings = road.DrawnItems().Where(d => d.Texture == "ludo-pawn-highlight").ToList();
            if (rings.Count > 0) return rings;
        }
        throw new RoadException("no pawn was ringed after the roll. " + road.Describe());
    }

    /// <summary>Taps the ringed pawn nearest the own corner of the screen (bottom left): a pawn in the own yard.</summary>
    private static void TapAYardPawn(PlayerRoad road, List<Drawn> rings)
    {
        var (x, y) = rings.MaxBy(r => r.Centre.Y - r.Centre.X)!.Centre;
        road.TapAt(x, y);
    }

    private static Received MoveReached(PlayerRoad road, long since) =>
        road.WaitForServer(r => r.Kind == "emit" && r.Event == "movePawn" && r.UserId == Own, since);

    /// <summary>A six out of the yard by a tap and its extra roll, a one that walks that pawn on by itself.</summary>
    private static void LeaveTheYardAndStepOn(PlayerRoad road)
    {
        var rings = RollForRings(road);
        Assert.Equal(4, rings.Count);
        var mark = road.Control.Mark;
        TapAYardPawn(road, rings);
        MoveReached(road, mark);
        mark = road.Control.Mark;
        road.WaitForLabel("Roll", 20_000).Tap("Roll");
        MoveReached(road, mark);
    }

    /// <summary>The next own six: the three pawns in the yard are ringed with the one on the board, and a yard pawn leaves.</summary>
    private static void ASecondPawnLeavesTheYard(PlayerRoad road)
    {
        var rings = RollForRings(road);
        Assert.Equal(4, rings.Count);
        var mark = road.Control.Mark;
        TapAYardPawn(road, rings);
        var move = MoveReached(road, mark);
        var board = road.Control.Get("/ludo/boards/" + move.Args[0].GetProperty("gameId").GetString());
        var own = board.GetProperty("players").EnumerateArray().Single(p => p.GetProperty("userId").GetString() == Own);
        Assert.Equal(2, own.GetProperty("pawnStack").EnumerateArray().Count(p => p.GetInt32() != -1));
    }

    [Fact]
    public void After_a_dropped_transport_a_six_lets_the_yard_pawns_out()
    {
        using var platform = BriskPlatform(turnTime: 15000);
        platform.Control.Queue("dice", [6, 1, 6], Own);
        using var road = IntoAFreeMatch(platform);

        // The transport drops; the client reconnects and takes the server's state.
        var mark = road.Control.Mark;
        Assert.True(road.Control.Drop(Own, service: "ludo") > 0);
        road.WaitForServer(r => r.Kind == "emit" && r.Event == "gameSync" && r.UserId == Own, mark);
        LeaveTheYardAndStepOn(road);
        mark = road.Control.Mark;
        Assert.True(road.Control.Drop(Own, service: "ludo") > 0);
        road.WaitForServer(r => r.Kind == "emit" && r.Event == "gameSync" && r.UserId == Own, mark);
        ASecondPawnLeavesTheYard(road);
    }

    [Fact]
    public void After_a_restart_a_six_lets_the_yard_pawns_out()
    {
        using var platform = BriskPlatform(turnTime: 15000);
        platform.Control.Queue("dice", [6, 1, 6], Own);
        using var road = IntoAFreeMatch(platform);
        LeaveTheYardAndStepOn(road);

        // The client crashes and comes back to the same board, which it takes from the server's state.
        road.Restart();
        road.WaitForScene(Board, 30_000).WaitFor("Moves left");
        ASecondPawnLeavesTheYard(road);
    }

    [Fact]
    public void Three_turns_run_out_and_the_own_card_shows_three_skips_under_the_time_out_panel()
    {
        using var platform = BriskPlatform(turnTime: 4000);
        using var road = IntoAFreeMatch(platform);

        // The player never rolls: the third lapse auto-exits it.
        road.WaitFor("left the match", 60_000).Frames(30);
        var screen = road.Screen();
        // The own card's skip dots (bottom left): red for a skipped turn, green for one still to lose.
        var ownDots = road.DrawnItems().Where(d => d.Texture == "ludo-skip-dot" && d.Color is Red or Green
            && d.Centre.X < screen.Width / 2f && d.Centre.Y > screen.Height / 2f).ToList();
        Assert.Equal([Red, Red, Red], ownDots.Select(d => d.Color));
        var exit = road.Control.Log(0, "push").Last(p => p.Event == "exitGame" && p.UserId == Own);
        Assert.Equal(3, exit.Args[0].GetProperty("data").GetProperty("players").EnumerateArray().Single(p => p.GetProperty("userId").GetString() == Own).GetProperty("skip").GetInt32());
    }

    /// <summary>Waits for the own turn and rolls; returns the ringed pawns (none when the roll moves a pawn by itself or nothing).</summary>
    private static List<Drawn> Roll(PlayerRoad road)
    {
        road.WaitForLabel("Roll", 40_000).Tap("Roll").Frames(90);
        return [.. road.DrawnItems().Where(d => d.Texture == "ludo-pawn-highlight")];
    }

    [Fact]
    public void Of_two_pawns_on_neighbouring_squares_the_one_nearer_the_own_corner_is_drawn_over_the_other()
    {
        using var platform = BriskPlatform(turnTime: 15000);
        // Own turns: a six brings pawn A out and a one walks it on by itself; then a six brings B out and a two
        // takes B a square past A: A on the second square of the own arm, B on the third, next to it and farther up.
        platform.Control.Queue("dice", [6, 1, 6, 2], Own);
        using var road = IntoAFreeMatch(platform);
        TapAYardPawn(road, Roll(road));
        road.Frames(60);
        var mark = road.Control.Mark;
        Assert.Empty(Roll(road));
        road.WaitForServer(r => r.Kind == "emit" && r.Event == "movePawn" && r.UserId == Own, mark);
        TapAYardPawn(road, Roll(road));
        road.Frames(60);
        var rings = Roll(road);
        Assert.Equal(2, rings.Count);
        TapAYardPawn(road, rings); // the lower of the two: B on the start square
        road.Frames(120);

        var onTheTrack = road.DrawnItems().Select((d, i) => (d, i)).Where(x => x.d.Texture == "ludo-pawn-0").ToList();
        var screen = road.Screen();
        // The two pawns out of the yard stand on the own arm, one square apart, right of the yard.
        var track = onTheTrack.Where(x => x.d.Centre.X > screen.Width * 0.4f).OrderByDescending(x => x.d.Centre.Y).ToList();
        Assert.Equal(2, track.Count);
        var (nearer, farther) = (track[0], track[1]);
        Assert.InRange(nearer.d.Centre.Y - farther.d.Centre.Y, nearer.d.Height * 0.8f, nearer.d.Height * 2f);
        Assert.True(nearer.i > farther.i, "the pawn nearer the own corner is drawn after (over) its neighbour. " + road.Describe());
    }

    [Fact]
    public void A_league_of_three_rounds_joined_from_the_league_lobby_shows_each_rounds_name_on_its_board()
    {
        using var platform = LocalPlatformFixture.Start(new LocalPlatformOptions { Pacing = "brisk" });
        // Two moves a round and twos all along: nobody moves, the moves run out and the player wins on its seat.
        platform.Control.Post("/contests/leagues/board", new { moves = 2, botThinkMs = 100, turnTime = 15000 });
        platform.Control.Queue("dice", Enumerable.Repeat<object>(2, 12));
        using var road = IntoTheLeagueLobby(platform);
        // The Knockout League's card: its prize pool; then its entry and the confirmation.
        road.WaitFor("₹300", 20_000).Tap("₹300").Tap("₹10 JOIN NOW").Tap("JOIN");

        foreach (var round in new[] { "Quarter Final", "Semi Final", "Final" })
        {
            // Each round opens on the same board, the last round's result put away.
            road.WaitForScene(StringConstants.LudoLeague_LudoBoard, 30_000).WaitUntilGone("You Won", 30_000).WaitFor(round, 30_000);
            Assert.Contains(road.Texts, t => t.Text == round);
            Assert.False(road.Sees("Prize"), "the round takes the prize's place. " + road.Describe());
            var mark = road.Control.Mark;
            road.WaitForLabel("Roll", 30_000).Tap("Roll");
            road.WaitForServer(r => r.Kind == "push" && r.Event == "gameEnd" && r.UserId == Own, mark, timeoutMs: 30_000);
            road.WaitFor("You Won", 10_000);
        }
        var entries = road.Control.Get("/contests/leagues").GetProperty("entries").GetProperty(Own);
        Assert.Equal(3, entries[0].GetProperty("round").GetInt32());
    }

    /// <summary>Signed in on the dashboard, then launched on the Ludo listing and into the league lobby.</summary>
    private static PlayerRoad IntoTheLeagueLobby(LocalPlatformFixture platform)
    {
        return LudoRoads.OpenListing(platform).Tap("Ludo League");
    }

    [Fact]
    public void A_league_board_shows_the_others_pawn_scores_on_request_and_the_connection_panel_offers_Reconnect()
    {
        using var platform = LocalPlatformFixture.Start(new LocalPlatformOptions { Pacing = "brisk" });
        platform.Control.Post("/contests/leagues/board", new { turnTime = 15000, botThinkMs = 100 });
        using var road = IntoTheLeagueLobby(platform);
        // The Mega League: one round, its board a league board.
        road.WaitFor("₹500", 20_000).Tap("₹500").Tap("₹10 JOIN NOW").Tap("JOIN");
        road.WaitForScene(StringConstants.LudoLeague_LudoBoard, 30_000).WaitForLabel("Pawn scores", 20_000);
        int Scores() => road.Texts.Count(t => t.Text == "0" && t.Size < 30);
        var own = Scores();
        road.Tap("Pawn scores").Frames(10);
        Assert.Equal(own + 4, Scores());
        road.Tap("Pawn scores").Frames(10);
        Assert.Equal(own, Scores());

        // The game server goes away for a while: the panel says so and offers to reconnect, which connects again.
        platform.Control.Restart("ludo", delayMs: 4000);
        road.WaitForLabel("Reconnect", 20_000);
        var mark = road.Control.Mark;
        road.Tap("Reconnect");
        road.WaitForServer(r => r.Kind == "connect" && r.Service == "ludo" && r.UserId == Own, mark, timeoutMs: 30_000);
        road.WaitUntilGone("Connection lost. Reconnecting...", 20_000);
    }
}
