/*
 * Checks what the board animates when a move is pushed, and when. Moved builds a push from a
 * state, a seat, a pawn, the dice value and the square the server ends on. The board walks the
 * dice value hop by hop, plays a snake, ladder, home or capture where one applies, and then
 * settles the pawn on the server's square. Tests step the host to points just before and after
 * each stage, so a changed duration in the animation means new step times here. SquareOf reads the
 * pawn's square and gives 0 on a start slot.
 */
using System.Numerics;
using NewSnakeAndLadder;
using static Pelmora.Client.Tests.Snakes.Board.SnakeBoardBed;

namespace Pelmora.Client.Tests.Snakes.Board;

/// <summary>Pushed moves as the board animates them: walks, snakes, ladders, home, captures, and pushes it cannot show.</summary>
[Collection("Engine")]
public sealed class MoveTests
{
    /// <summary>
    /// Five hops of 150 ms end at 0.75 s, between the checks at 0.7 s and 0.8 s. Each hop sounds as
    /// it starts, the fifth at 0.6 s, so all five sounds are counted while the pawn is still
    /// walking.
    /// </summary>
    [Fact]
    public void A_walk_hops_every_150_ms_and_ends_on_the_servers_square_then_hands_the_turn_on()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, [10, 0]), (1, [0, 0]));
        bed.Start(state);
        var pawn = bed.Pawn(0, 0);
        bed.Move(Moved(state, 0, 0, 5, 15, s => { s.changeTurn = true; s.turnIndex = 1; }));
        bed.Host.StepSeconds(0.7);
        Assert.False(pawn.pawnMovementFinished);
        Assert.Equal(5, bed.Sounds.Count(ServerLudo.ClipsName.PawnMove));
        bed.Host.StepSeconds(0.1);
        Assert.True(pawn.pawnMovementFinished);
        // The pawn's final place and the change of turn are checked a little after the walk, not
        // in the frame that finishes it.
        bed.Host.StepSeconds(0.15);
        Assert.Equal(15, SquareOf(pawn));
        Assert.Equal(pawn.Transform.Parent!.Position.X, pawn.Transform.Position.X, 1);
        Assert.Same(bed.Seat(1), bed.Board.CurrentPlayer);
    }

    /// <summary>
    /// Entering the board uses up the first step of the roll, so a 1 ends on square 1 after a
    /// single hop and a single sound.
    /// </summary>
    [Fact]
    public void A_locked_pawn_enters_at_the_first_square_and_walks_the_roll()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, [0, 0]), (1, [0, 0]));
        bed.Start(state);
        var pawn = bed.Pawn(0, 1);
        Assert.True(pawn.IsLocked);
        Assert.Equal(0, SquareOf(pawn));
        bed.Move(Moved(state, 0, 1, 1, 1));
        bed.Host.StepSeconds(0.5);
        Assert.False(pawn.IsLocked);
        Assert.Equal(1, SquareOf(pawn));
        Assert.Equal(1, bed.Sounds.Count(ServerLudo.ClipsName.PawnMove));
    }

    [Fact]
    public void A_snake_head_bites_for_the_gulp_clips_length_then_the_pawn_grows_on_the_servers_tail()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, [14, 0]), (1, [0, 0]));
        bed.Start(state);
        var pawn = bed.Pawn(0, 0);
        var tail = bed.Board.GameBoard!.GetIndexPosition(7)!;
        // 14 + 3 lands on the snake's head at 17; the server says 7.
        bed.Move(Moved(state, 0, 0, 3, 7));
        bed.Host.StepSeconds(0.8);
        // The walk ended at 0.45 s, and 0.35 s later the pawn has shrunk to almost nothing. It
        // stays unfinished until the bite is over.
        Assert.True(pawn.Transform.LocalScale.X < 0.01f);
        Assert.Equal(1, bed.Sounds.Count(ServerLudo.ClipsName.SnakeBite));
        Assert.Equal("Bite", bed.Board.GameBoard.GetIndexPosition(17)!.GetComponent<PathClickHandlerSL_New>()!.SnakeAnimator!.LastTrigger);
        // The bite waits the gulp clip's second after the walk's 0.45 s.
        bed.Host.StepSeconds(0.6);
        Assert.False(pawn.pawnMovementFinished);
        bed.Host.StepSeconds(0.1);
        Assert.True(pawn.pawnMovementFinished);
        // Leaves time for the pawn to grow back and settle, so the place compared is the tail's
        // and not the head's.
        bed.Host.StepSeconds(0.3);
        Assert.Equal(7, SquareOf(pawn));
        Assert.Equal(tail.Position.X, pawn.Transform.Position.X, 1);
    }

    [Fact]
    public void The_bite_waits_for_the_last_gulp_clip_found_and_a_second_without_one()
    {
        using var bed = new SnakeBoardBed();
        var animator = new Pelmora.Platform.Scenes.GameObject("Snake").AddComponent<TriggerAnimator>();
        // An animator without clips gives the fallback of 1000 ms.
        Assert.Equal(1000, PawnSL_New.GulpMs(animator));
        // Idle is the longest clip but no gulp, so its 3 s must not count. Of the two gulp clips
        // the later one decides, and 1.25 s becomes 1250 ms.
        animator.Clips = [("Snake1_Gulp", 0.5f), ("Idle", 3f), ("Snake3_Gulp", 1.25f)];
        Assert.Equal(1250, PawnSL_New.GulpMs(animator));
    }

    [Fact]
    public void A_ladder_foot_climbs_to_the_servers_top_with_its_glow()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, [2, 0]), (1, [0, 0]));
        bed.Start(state);
        var pawn = bed.Pawn(0, 0);
        // The roll of 2 walks from 2 to the ladder's foot on 4, and the server's 14 is its top.
        bed.Move(Moved(state, 0, 0, 2, 14));
        // The two hops end at 0.3 s, so the glow is already on during the 200 ms before the climb.
        bed.Host.StepSeconds(0.35);
        Assert.True(pawn.LadderHighlight!.ActiveSelf);
        Assert.False(pawn.pawnMovementFinished);
        // The climb starts 200 ms after the walk and takes half a second.
        bed.Host.StepSeconds(0.6);
        Assert.False(pawn.pawnMovementFinished);
        bed.Host.StepSeconds(0.1);
        Assert.True(pawn.pawnMovementFinished);
        Assert.Equal(14, SquareOf(pawn));
        Assert.Equal(1, bed.Sounds.Count(ServerLudo.ClipsName.ClimbLadder));
        // The glow and the trail outlast the arrival, so they are checked only after a further 0.3
        // s.
        bed.Host.StepSeconds(0.3);
        Assert.False(pawn.LadderHighlight.ActiveSelf);
        Assert.False(pawn.Trail!.ActiveSelf);
    }

    [Fact]
    public void An_opponents_pawn_home_slides_away_with_the_celebration()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 1, (0, [0, 0]), (1, [96, 0]));
        bed.Start(state);
        var pawn = bed.Pawn(1, 0);
        // 96 + 4 lands exactly on 100, the last square, which is home.
        bed.Move(Moved(state, 1, 0, 4, 100));
        bed.Host.StepSeconds(0.7);
        Assert.True(pawn.IsFinished);
        Assert.True(bed.Board.HomeCelebration!.ActiveSelf);
        Assert.Equal(1, bed.Sounds.Count(ServerLudo.ClipsName.PawnSuccess));
        // At 0.7 s the pawn already counts as finished but is still in view, because the slide
        // comes first and the object is switched off after it.
        Assert.True(pawn.GameObject.ActiveSelf);
        bed.Host.StepSeconds(1.1);
        Assert.False(pawn.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The push holds the captured position from the start, but the victim must stay on 33 until
    /// the mover's three hops end at 0.45 s. The checks at 0.35 s and 0.55 s lie on either side.
    /// </summary>
    [Fact]
    public void A_capture_sends_the_victim_to_its_start_slot_locked_once_the_mover_arrives()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, [30, 0]), (1, [33, 0]));
        bed.Start(state);
        var victim = bed.Pawn(1, 0);
        bed.Move(Moved(state, 0, 0, 3, 33, s =>
        {
            // The capture is told twice, as it would be in a real state: the victim's square is
            // back to 0, and kill names both pawns by seat and index.
            s.players![1].pawnStack![0] = 0;
            s.kill = new KillData { killer = new Kill { playerIndex = 0, pawnIndex = 0 }, killed = new Kill { playerIndex = 1, pawnIndex = 0 } };
        }));
        bed.Host.StepSeconds(0.35);
        Assert.Equal(33, SquareOf(victim));
        bed.Host.StepSeconds(0.2);
        Assert.True(victim.IsLocked);
        Assert.Same(bed.Seat(1).StartingPoint[0], victim.Transform.Parent);
        Assert.True(bed.Board.PawnKillEffectObject!.ActiveSelf);
        Assert.Equal(1, bed.Sounds.Count(ServerLudo.ClipsName.PawnReturn));
        // Looks again once the mover has settled on 33, to show that arranging the pawns there
        // does not pull the victim back from its slot.
        bed.Host.StepSeconds(0.3);
        Assert.Equal(33, SquareOf(bed.Pawn(0, 0)));
        Assert.Same(bed.Seat(1).StartingPoint[0], victim.Transform.Parent);
    }

    [Fact]
    public void A_league_capture_flies_the_victims_badge_to_the_score_before_the_score_changes()
    {
        using var bed = new SnakeBoardBed(league: true);
        var state = Running(0, 0, (0, [30, 0]), (1, [33, 0]));
        state.isTournament = true;
        bed.Start(state);
        var badge = bed.Pawn(1, 0).ScoreCircle!;
        // The badge's parent is kept because the flight moves the badge under the score display
        // and has to put it back afterwards.
        var home = badge.Parent;
        bed.Move(Moved(state, 0, 0, 3, 33, s =>
        {
            s.players![1].pawnStack![0] = 0;
            // The push already carries the new score of 20, yet the display must go on showing 0
            // while the badge is in flight.
            s.players[0].score = 20;
            s.kill = new KillData { killer = new Kill { playerIndex = 0, pawnIndex = 0 }, killed = new Kill { playerIndex = 1, pawnIndex = 0 } };
        }));
        bed.Host.StepSeconds(0.6);
        Assert.Same(bed.Board.tournamentMatchStats!.Transform, badge.Parent);
        Assert.Equal("0", bed.Board.tournamentMatchStats.ScoreValue!.Value);
        // By 2.9 s the flight is over: the score has changed and the badge is back under its old
        // parent.
        bed.Host.StepSeconds(2.3);
        Assert.Equal("20", bed.Board.tournamentMatchStats.ScoreValue.Value);
        Assert.Same(home, badge.Parent);
    }

    [Fact]
    public void Pushes_the_board_cannot_show_move_nothing_and_say_why()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, [98, 0]), (1, [0, 0]));
        bed.Start(state);
        var pawn = bed.Pawn(0, 0);
        var place = pawn.Transform.Position;
        // Each push is wrong in one way: no move at all, seat 3 in a match of two seats, pawn 5 of
        // a player with two pawns, and a walk past the last square. Each must leave its own log
        // line.
        bed.Move(Next(state, s => s.move = null));
        bed.Move(Next(state, s => { s.rolledValue = 2; s.move = new MoveData { playerPos = 3, pawnIndex = 0, diceValue = 2 }; }));
        bed.Move(Next(state, s => { s.rolledValue = 2; s.move = new MoveData { playerPos = 0, pawnIndex = 5, diceValue = 2 }; }));
        // 98 + 4 would leave a board of 100 squares.
        bed.Move(Next(state, s => { s.rolledValue = 4; s.move = new MoveData { playerPos = 0, pawnIndex = 0, diceValue = 4 }; }));
        // Four hops would take 0.6 s, so a walk started by mistake would have moved the pawn and
        // made a sound by now.
        bed.Host.StepSeconds(1.5);
        Assert.Equal(place, pawn.Transform.Position);
        Assert.Equal(0, bed.Sounds.Count(ServerLudo.ClipsName.PawnMove));
        Assert.Equal(1, bed.Logged("A move push without a move"));
        Assert.Equal(1, bed.Logged("A move of pawn 0 of seat 3"));
        Assert.Equal(1, bed.Logged("A move of pawn 5 of seat 0"));
        Assert.Equal(1, bed.Logged("A walk of 4 from square 98"));
    }

    [Fact]
    public void A_square_name_that_is_no_number_starts_the_walk_at_the_first_square()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, [5, 0]), (1, [0, 0]));
        bed.Start(state);
        var pawn = bed.Pawn(0, 0);
        // The pawn is put on a slot whose name is not a number, and the lock is cleared by hand. A
        // locked pawn would simply enter the board, and the name would not be put to the test.
        pawn.Transform.SetParent(bed.Seat(0).StartingPoint[1], true);
        pawn.IsLocked = false;
        bed.Move(Moved(state, 0, 0, 2, 7));
        bed.Host.StepSeconds(0.1);
        Assert.Equal(1, bed.Logged("The square 'Start1' is no number"));
        bed.Host.StepSeconds(0.6);
        // A walk of 2 from the first square does not reach 7 by itself. The pawn is there because
        // the server's square decides the end.
        Assert.Equal(7, SquareOf(pawn));
    }

    [Fact]
    public void Stacked_pawns_spread_on_their_square_and_the_third_sits_lower_right()
    {
        using var bed = new SnakeBoardBed();
        // Three pawns share square 40: both of seat 0 and the first of seat 1. The other pawns are
        // on their start slots and do not join the stack.
        var state = Running(0, 0, (0, [40, 40]), (1, [40, 0]), (2, [0, 0]), (3, [0, 0]));
        bed.Start(state);
        var square = bed.Board.GameBoard!.GetIndexPosition(40)!;
        // The children's order is the stacking order, so index 2 is the third pawn.
        var pawns = square.Children.Select(c => c.GetComponent<PawnSL_New>()!).ToList();
        Assert.Equal(3, pawns.Count);
        var u = bed.Board.SizeMedium.X * bed.Board.WorldUnit;
        var third = pawns[2].Transform.LocalPosition;
        // The offsets scale with the pawn's medium size in world units. The third pawn goes right
        // by StackKy and down by StackKx, hence the minus sign on Y.
        Assert.Equal(u * GameManagerSL_New.StackKy, third.X, 2);
        Assert.Equal(-u * GameManagerSL_New.StackKx, third.Y, 2);
        // Every stacked pawn stays within its square's half width.
        Assert.All(pawns, p => Assert.True(new Vector2(p.Transform.LocalPosition.X, p.Transform.LocalPosition.Y).Length() < SnakeBoardScene.Cell / 2));
        Assert.All(pawns, p => Assert.Equal(bed.Board.SizeMedium, p.Transform.LocalScale));
    }
}
