/*
 * Checks how the board seats players, passes turns, drains the turn ring and shows skips and
 * scores. Each test builds a state with Running, adjusts it and hands it over through Start; later
 * changes go straight to the board's own methods or through a socket event. Timed effects are
 * checked by stepping the host to just before and just after the expected moment. The tests share
 * static engine state and so run in the "Engine" collection.
 */
using NewSnakeAndLadder;
using static Pelmora.Client.Tests.Snakes.Board.SnakeBoardBed;

namespace Pelmora.Client.Tests.Snakes.Board;

/// <summary>Seats, turns, the turn ring, skips and scores of the Snake and Ladder board.</summary>
[Collection("Engine")]
public sealed class SeatAndTurnTests
{
    /// <summary>
    /// Pawn squares shared by the tests; Running copies the array for each player, so a change to
    /// one player's pawns does not reach another's.
    /// </summary>
    private static readonly int[] Start = [0, 0];

    [Theory]
    // Two players, own at server seat 1: seat 0 still shows the own player, with the pawns of seat 1.
    [InlineData(2, 1, new[] { 1, 0 })]
    // Four players, own at 2: the others follow in seat order.
    [InlineData(4, 2, new[] { 2, 3, 0, 1 })]
    // Three players are seated too, rotated like four.
    [InlineData(3, 1, new[] { 1, 2, 0 })]
    public void The_own_player_takes_seat_zero_and_the_others_follow(int players, int ownPos, int[] seatPositions)
    {
        using var bed = new SnakeBoardBed();
        bed.Start(Running(ownPos, 0, [.. Enumerable.Range(0, players).Select(p => (p, Start))]));
        // indexPos holds the server position. With four players and the own one at 2, the seats
        // read 2, 3, then wrap round to 0 and 1.
        Assert.Equal(seatPositions, bed.Board.AllPlayer.Select(s => s.indexPos));
        Assert.Equal(Own, bed.Board.AllPlayer[0].PlayerId);
        // Each seat walks the pawn set of its server seat, in its colour.
        foreach (var seat in bed.Board.AllPlayer)
        {
            Assert.Same(bed.Board.AllPawns[seat.indexPos], seat.m_Pawns);
            Assert.All(seat.m_Pawns, p => Assert.True(p.GameObject.ActiveSelf));
        }
        Assert.Equal(players, bed.Board.AllPlayer.Count);
    }

    [Fact]
    public void A_placeholder_seat_is_hidden_with_its_pawns_and_leaves_the_turn_order()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, Start), (1, Start));
        // The id has to be set before Start, because seats are given out when the match is
        // initialised.
        state.players![1].userId = "0000000";
        bed.Start(state);
        Assert.Single(bed.Board.AllPlayer);
        Assert.All(bed.Board.AllPawns[1], p => Assert.False(p.GameObject.ActiveSelf));
        // The unused sets of the four-seat scene are hidden too.
        Assert.All(bed.Board.AllPawns[2].Concat(bed.Board.AllPawns[3]), p => Assert.False(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_own_turn_is_known_whatever_the_case_of_the_ids_and_the_name_shows_twelve_letters()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, Start), (1, Start));
        state.players![1].name = "Ravi Kumar Sharma";
        // Start still finds the own player under this id, because it compares ids without regard
        // to case.
        state.players[0].userId = "U1";
        bed.Start(state);
        Assert.True(bed.Board.IsMyTurn());
        // The space counts as a letter: "Ravi", a space, "Kumar", a space and "S" make twelve.
        Assert.Equal("Ravi Kumar S", bed.Seat(1).NameText!.Value);
        bed.Board.SetPlayerTurn(1);
        Assert.False(bed.Board.IsMyTurn());
    }

    [Fact]
    public void The_ring_empties_over_the_turn_green_then_red_with_the_warning_only_on_the_own_turn()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, Start), (1, Start));
        state.turnTime = 6000;
        bed.Start(state);
        // 6000 ms gives a ring of 5 s, as one second is taken off.
        Assert.Equal(5, bed.Board.SecondsPerTurn);
        var ring = bed.Seat(0).Timer!;
        bed.Host.StepSeconds(1.0);
        // One of five seconds gone leaves 0.8; the margin allows for whole frames.
        Assert.InRange(ring.FillAmount, 0.78f, 0.82f);
        Assert.Equal(bed.Board.colorGreen, ring.Color);
        // 2.6 s into the turn about 0.48 of the ring is left, which is already red.
        bed.Host.StepSeconds(1.6);
        Assert.Equal(bed.Board.colorRed, ring.Color);
        // This passes the end of the 5 s, so the fill must stop at 0 and not go below it.
        bed.Host.StepSeconds(3);
        Assert.Equal(0f, ring.FillAmount);
        Assert.Equal(1, bed.Sounds.Count(ServerLudo.ClipsName.Timer));
        // An opponent's turn turns red silently.
        bed.Board.SetPlayerTurn(1);
        // With 3 of 5 s gone the opponent's ring is red as well, yet the sound count stays at the
        // one from the own turn.
        bed.Host.StepSeconds(3);
        Assert.Equal(bed.Board.colorRed, bed.Seat(1).Timer!.Color);
        Assert.Equal(1, bed.Sounds.Count(ServerLudo.ClipsName.Timer));
    }

    /// <summary>
    /// 1000 ms less the second taken off leaves 0 s, and 0 ms leaves no length either. The fill
    /// must still be a plain 0 and not the result of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1000)]
    [InlineData(0)]
    public void A_turn_of_no_length_shows_an_empty_ring(int turnTime)
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, Start), (1, Start));
        state.turnTime = turnTime;
        bed.Start(state);
        bed.Host.StepFrames(3);
        Assert.Equal(0f, bed.Seat(0).Timer!.FillAmount);
    }

    [Fact]
    public void A_finished_match_and_an_unknown_seat_leave_the_turn_alone()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, Start), (1, Start));
        bed.Start(state);
        var turns = bed.Board.TurnNumber;
        // Only positions 0 and 1 are seated, so this call must log the miss and keep the current
        // player.
        bed.Board.SetPlayerTurn(3);
        Assert.Equal(1, bed.Logged("No seat has position 3"));
        Assert.Same(bed.Seat(0), bed.Board.CurrentPlayer);
        // The socket holds this same object, so the change is in force without a push.
        state.state = GameState.FINISHED;
        bed.Board.SetPlayerTurn(1);
        Assert.Same(bed.Seat(0), bed.Board.CurrentPlayer);
        // The number was read before both calls, so neither of them may have counted as a turn.
        Assert.Equal(turns, bed.Board.TurnNumber);
    }

    [Fact]
    public void Skips_mark_the_seat_and_a_third_six_shows_only_for_the_own_player()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, Start), (1, Start));
        bed.Start(state);
        // Long after the scene was built the burst's template still makes copies.
        bed.Host.StepSeconds(1);
        // Two skips for the seat at position 1: two dots turn red, the third stays green, and the
        // true asks for the sound too.
        bed.Board.SetSkipTurn(1, 2, true);
        var seat = bed.Seat(1);
        Assert.Equal([seat.Red, seat.Red, seat.Green], seat.SkipTurnArray.Select(d => d.Color));
        Assert.True(seat.FirstTurnSkipped!.ActiveSelf);
        Assert.True(seat.SecondTurnSkipped!.ActiveSelf);
        Assert.False(seat.ThirdTurnSkipped!.ActiveSelf);
        Assert.Equal(1, bed.Sounds.Count(ServerLudo.ClipsName.TurnSkip));
        // "p1" is the opponent's id, so the notice must stay hidden; only the own id brings it up,
        // for about a second.
        bed.Board.ShowTripleSixSkip("p1");
        Assert.False(bed.Board.tripleSixSkipObject!.ActiveSelf);
        bed.Board.ShowTripleSixSkip(Own);
        Assert.True(bed.Board.tripleSixSkipObject.ActiveSelf);
        bed.Host.StepSeconds(1.05);
        Assert.False(bed.Board.tripleSixSkipObject.ActiveSelf);
    }

    [Fact]
    public void Contest_scores_show_zero_for_a_player_who_left_and_the_message_box_goes_after_two_seconds()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, Start), (1, Start));
        state.players![0].score = 17;
        state.players[1].score = 40;
        // The 40 set above must not show once the player has left.
        state.players[1].state = PlayerState.EXIT;
        bed.Start(state);
        Assert.Equal("<b>17</b>", bed.Seat(0).scoreText!.Value);
        Assert.Equal("<b>0</b>", bed.Seat(1).scoreText!.Value);
        Assert.Equal("Game Id : #4242", bed.Board.GameIds[0].Value);
        Assert.Equal("180", bed.Board.PrizePoolText!.Value);
        bed.Socket.OnFinalMoveData.Invoke("A , B & C");
        Assert.Equal("Final move left for A , B & C \nto complete the game", bed.Board.MessageText!.Value);
        // 1.9 s and then 0.2 s more bracket the two seconds the box stays up.
        bed.Host.StepSeconds(1.9);
        Assert.True(bed.Board.MessageBox!.ActiveSelf);
        bed.Host.StepSeconds(0.2);
        Assert.False(bed.Board.MessageBox.ActiveSelf);
    }

    /// <summary>
    /// 10 to 14 is a rise of 4 and shows at once. 10 to 20 is more than six and counts. 10 to 8 is
    /// a small change but a fall, and it counts too.
    /// </summary>
    [Theory]
    [InlineData(10, 14, true)]
    [InlineData(10, 20, false)]
    [InlineData(10, 8, false)]
    public void A_league_score_jumps_up_to_six_at_once_and_counts_larger_changes(int from, int to, bool atOnce)
    {
        using var bed = new SnakeBoardBed(league: true);
        var state = Running(0, 0, (0, Start), (1, Start));
        state.isTournament = true;
        state.players![0].score = from;
        bed.Start(state);
        // Lets the starting score settle first, so that what follows shows only the second change.
        bed.Host.StepSeconds(0.8);
        var shown = bed.Board.tournamentMatchStats!.ScoreValue!;
        Assert.Equal(from.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.Value);
        state.players[0].score = to;
        bed.Board.SetAllPlayerScore(state.players);
        // Comparing two truth values lets one line check both kinds of row: equal at once, or not
        // yet equal.
        Assert.Equal(atOnce, shown.Value == to.ToString(System.Globalization.CultureInfo.InvariantCulture));
        bed.Host.StepSeconds(0.75);
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.Value);
    }
}
