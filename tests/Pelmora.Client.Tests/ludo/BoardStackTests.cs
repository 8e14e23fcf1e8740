using System.Numerics;
using Pelmora.Platform.Scenes;
using ServerLudo;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>Pawns sharing a square: sizes, offsets from the square, the grid and the drawing order.</summary>
[Collection("Engine")]
public sealed class BoardStackTests
{
    private static (BoardBed bed, Transform square, List<Pawn> pawns) Stack(int n)
    {
        var bed = new BoardBed();
        bed.Start(BoardBed.Running(0, 0, (0, [-1, -1, -1, -1]), (1, [-1, -1, -1, -1]), (2, [-1, -1, -1, -1]), (3, [-1, -1, -1, -1])));
        bed.Board.screenSize = () => new Vector2(1440, 2960);
        var square = bed.Pawn(0, 0).SquareOf(20)!;
        var pawns = bed.Board.AllPlayer.SelectMany(s => s.m_Pawns).Take(n).ToList();
        foreach (var p in pawns) p.Settle(square);
        return (bed, square, pawns);
    }

    /// <summary>A pawn's offset from its square in board units, so the figures read as the lay-out's own.</summary>
    private static Vector2 Offset(LudoGameManager board, Transform square, Pawn pawn)
    {
        var d = pawn.Transform.Position - square.Position;
        var unit = board.StackUnit * square.LossyScale.X;
        return new Vector2(d.X / unit, d.Y / unit);
    }

    [Fact]
    public void One_two_and_three_pawns_stand_centred_or_on_the_diagonals_at_their_sizes()
    {
        for (var n = 1; n <= 3; n++)
        {
            var (bed, square, pawns) = Stack(n);
            using var _ = bed;
            bed.Board.ScalePathChildern(square);
            var s = pawns[0].pawnSize.X;
            var e = s * 0.75f;
            var expected = n switch
            {
                1 => new[] { Vector2.Zero },
                2 => [new(-e / 13.2f, e / 13.2f), new(e / 13.2f, -e / 13.2f)],
                _ => [new(-e / 8.8f, e / 8.8f), new(-e / 8.8f, -e / 8.8f), new(e / 8.8f, -e / 8.8f)],
            };
            for (var i = 0; i < n; i++)
            {
                var at = Offset(bed.Board, square, pawns[i]);
                Assert.True(Vector2.Distance(expected[i], at) < 1e-3f, $"{n} pawns, pawn {i}: {at} instead of {expected[i]}");
                Assert.Equal(n == 1 ? s : e, pawns[i].Transform.LocalScale.X, 3);
            }
        }
    }

    [Theory]
    [InlineData(4, 2, 2)]
    [InlineData(5, 2, 3)]
    [InlineData(6, 2, 3)]
    [InlineData(7, 3, 3)]
    [InlineData(9, 3, 3)]
    [InlineData(10, 3, 4)]
    [InlineData(12, 3, 4)]
    [InlineData(13, 4, 4)]
    [InlineData(16, 4, 4)]
    public void More_than_three_pawns_make_a_grid(int n, int rows, int columns) =>
        Assert.Equal((rows, columns), LudoGameManager.GridSize(n));

    [Fact]
    public void Four_pawns_make_a_two_by_two_grid_centred_on_the_square_and_a_walking_pawn_keeps_its_place()
    {
        var (bed, square, pawns) = Stack(5);
        using var _ = bed;
        var walker = pawns[4];
        walker.Transform.SetParent(bed.Board.EmptyParent, true);
        bed.Board.ScalePathChildern(square);
        var offsets = pawns.Take(4).Select(p => Offset(bed.Board, square, p)).ToList();
        Assert.All(pawns.Take(4), p => Assert.Equal(1.2f * 0.6f, p.Transform.LocalScale.X, 3));
        // Two columns and two rows, each a step apart, all within the square.
        Assert.Equal(offsets[0].Y, offsets[1].Y, 3);
        Assert.Equal(offsets[0].X, offsets[2].X, 3);
        Assert.True(offsets[1].X > offsets[0].X && offsets[2].Y < offsets[0].Y);
        Assert.All(offsets, o => Assert.True(MathF.Abs(o.X) < 0.2f && MathF.Abs(o.Y) < 0.2f, o.ToString()));

        // The fifth pawn arrives walking: the lay-out of five leaves it where it is and as large as it is.
        walker.Settle(square);
        walker.pawnMovementFinished = false;
        walker.Transform.Position = square.Position + new Vector3(30, 0, 0);
        walker.Transform.LocalScale = new Vector3(1.2f);
        bed.Board.ScalePathChildern(square);
        Assert.Equal(square.Position.X + 30, walker.Transform.Position.X, 3);
        Assert.Equal(1.2f, walker.Transform.LocalScale.X, 3);
        Assert.Equal(1.2f / 3 * 1.2f, pawns[0].Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_drawing_order_comes_from_the_own_colours_groups_whatever_the_pawns_colour()
    {
        var (bed, square, pawns) = Stack(2);
        using var _ = bed;
        var other = bed.Pawn(0, 1).SquareOf(30)!;
        bed.Geometry.BoardLayers =
        [
            new BoardSortingLayer { PathColor = ColorGroup.Green, Transforms = [new sortlayers { Data = [square] }] },
            new BoardSortingLayer { PathColor = ColorGroup.Red, Transforms = [new sortlayers { Data = [other] }, new sortlayers(), new sortlayers { Data = [square] }] },
        ];
        bed.Board.ScalePathChildern(square);
        Assert.All(pawns, p => Assert.Equal(2 + 8, p.SortingOrder));
        Assert.Equal([0f, -1f], pawns.Select(p => p.Transform.LocalPosition.Z));
    }

    public static TheoryData<int, int, int, int> Neighbours => new()
    {
        // own position, its pawn's square, the opponent's position and its pawn's square next to it
        { 0, 2, 2, 29 },  // upright: up the own arm, the own pawn a square nearer the own corner
        { 0, 8, 2, 33 },  // along the left arm, where the walk comes back towards the own corner
        { 1, 2, 3, 29 },  // turned a quarter: the same squares of the own colour
        { 2, 8, 0, 33 },  // turned half round
    };

    /// <summary>
    /// Of two pawns on neighbouring squares the one nearer the own corner of the screen (bottom left, where
    /// the turned board puts the own yard) is drawn over the other, and both under the board's panels.
    /// </summary>
    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Of_two_pawns_on_neighbouring_squares_the_one_nearer_the_own_corner_is_drawn_on_top(int ownPos, int ownSquare, int otherPos, int otherSquare)
    {
        using var bed = new BoardBed();
        var renderer = bed.Host.Renderer;
        bed.Start(BoardBed.Running(ownPos, ownPos, (ownPos, [ownSquare, -1, -1, -1]), (otherPos, [otherSquare, -1, -1, -1])));
        bed.Board.OpenLeaveGamePanel();
        bed.Host.Step();

        var commands = renderer.Commands;
        var mine = bed.Pawn(ownPos, 0);
        var theirs = bed.Pawn(otherPos, 0);
        int DrawnAt(Pawn p) => commands.FindLastIndex(c => c.Texture?.Name == ((Pelmora.Platform.UI.Image)p.pawnCollider!).Sprite!.Texture!.Name
            && c.Dest.Contains(ScreenCentre(bed, p)));
        var (a, b) = (DrawnAt(mine), DrawnAt(theirs));
        Assert.True(a >= 0 && b >= 0, "both pawns drawn");
        // Neighbours: a square apart on the screen.
        var (pa, pb) = (ScreenCentre(bed, mine), ScreenCentre(bed, theirs));
        var square = LudoBoardScene.Cell * renderer.Width / 1080f;
        Assert.InRange(Vector2.Distance(pa, pb), square * 0.8f, square * 1.2f);
        var nearer = pa.X - pa.Y < pb.X - pb.Y ? a : b; // screen y grows downwards: bottom left is small x, large y
        Assert.Equal(Math.Max(a, b), nearer);
        var panel = commands.FindIndex(c => c.Kind == Pelmora.Platform.Rendering.DrawKind.Text && c.Text == "Leave the match?");
        Assert.True(panel > Math.Max(a, b), "the leave panel is drawn over the pawns");
    }

    /// <summary>The pawn's centre on the screen, in pixels from the top left as the draw list has it.</summary>
    private static Vector2 ScreenCentre(BoardBed bed, Pawn pawn)
    {
        var world = ((Pelmora.Platform.UI.RectTransform)pawn.Transform).WorldRect;
        return new Vector2(world.Center.X, bed.Host.Renderer.Height - world.Center.Y);
    }
}
