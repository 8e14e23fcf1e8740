/*
 * Checks the legibility of stacked pawns from the renderer's list of draw commands instead of a
 * screenshot. The test finds the command that drew each pawn, samples its rectangle at half-pixel
 * steps with Texel, and asks TopAt which command is uppermost at each point. A pawn passes when
 * enough of it stays uncovered and some uncovered point contrasts with the pawn colour.
 */
using Pelmora.Client.Tests.Legibility;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>Pawns of one colour sharing a square in the 540×960 window: each one can still be told apart from the others.</summary>
[Collection("Engine")]
public sealed class SameColourStackTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_pawn_of_a_same_colour_stack_shows_its_own_edge(int count)
    {
        using var bed = new BoardBed();
        bed.Host.SetScreenSize(540, 960);
        // The first count pawns share square 5 and the rest stay at -1; a count of 2 gives [5, 5,
        // -1, -1].
        var own = Enumerable.Range(0, 4).Select(i => i < count ? 5 : -1).ToArray();
        bed.Start(BoardBed.Running(0, 1, (0, own), (1, [-1, -1, -1, -1]), (2, [-1, -1, -1, -1]), (3, [-1, -1, -1, -1])));
        bed.Host.StepSeconds(0.5, 0.05);
        var bodies = Enumerable.Range(0, count).Select(i => (Image)bed.Pawn(0, i).pawnCollider!).ToList();
        var cmds = bed.Host.Renderer.Commands;
        // Last picks the uppermost command with the pawn's texture and box, and throws if the pawn
        // was not drawn at all.
        var drawn = bodies.Select(b => cmds.Select((c, i) => (c, i)).Last(x => x.c.Kind == DrawKind.Texture && x.c.Texture == b.Sprite!.Texture && Near(x.c.Dest, Box(bed, b)))).ToList();
        var body = LudoColour;
        foreach (var (c, index) in drawn)
        {
            var (mine, seen, edge) = (0, 0, false);
            for (var y = c.Dest.Y; y < c.Dest.Y + c.Dest.Height; y += 0.5f)
                for (var x = c.Dest.X; x < c.Dest.X + c.Dest.Width; x += 0.5f)
                {
                    // Transparent corners of the sprite belong neither to the pawn's area nor to
                    // what is seen of it.
                    if (Texel(c, x, y) is not { A: > 0.5f }) continue;
                    mine++;
                    var (top, colour) = TopAt(cmds, x, y);
                    if (top != index) continue;
                    seen++;
                    edge |= DrawnRuns.Contrast(colour, body) >= 3;
                }
            // A pawn without one opaque point gives 0 / 0f, which is NaN; NaN >= 0.25f is false,
            // so it fails the check too.
            var share = seen / (float)mine;
            Assert.True(share >= 0.25f, $"pawn drawn {index} shows {share:P0} of itself in a stack of {count}");
            Assert.True(edge, $"pawn drawn {index} shows no edge that stands out from a pawn of its colour in a stack of {count}");
        }
    }

    private static readonly Color LudoColour = Color.FromBytes(222, 50, 50);

    /// <summary>
    /// Returns the tinted nearest texel, or null without a texture or outside the rectangle. A
    /// point 10 px into a 40 px wide drawing of an 80 px texture reads column 20; the clamp keeps
    /// the far edge, column 80, at 79.
    /// </summary>
    private static Color? Texel(DrawCommand c, float x, float y)
    {
        if (c.Texture is not { } t || !c.Dest.Contains(new System.Numerics.Vector2(x, y))) return null;
        var px = Math.Clamp((int)((x - c.Dest.X) / c.Dest.Width * t.Width), 0, t.Width - 1);
        var py = Math.Clamp((int)((y - c.Dest.Y) / c.Dest.Height * t.Height), 0, t.Height - 1);
        return t.GetPixel(px, py) * c.Color;
    }

    /// <summary>The last opaque-enough drawing at a point (textures by their texel), with its index.</summary>
    private static (int Index, Color Colour) TopAt(IReadOnlyList<DrawCommand> cmds, float x, float y)
    {
        var found = (-1, Color.Clear);
        // Later commands paint over earlier ones, so each opaque hit replaces the one before it.
        // Rotated drawings, text, lines and triangles are passed over and never count as covering
        // a pawn.
        for (var i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            if (c.Rotation != 0 || c.Kind is DrawKind.Text or DrawKind.Line or DrawKind.Triangles) continue;
            if (c.Clip is { } clip && !clip.Contains(new System.Numerics.Vector2(x, y))) continue;
            var colour = c.Kind == DrawKind.Texture ? Texel(c, x, y) : c.Dest.Contains(new System.Numerics.Vector2(x, y)) ? c.Color : null;
            if (colour is { A: > 0.5f } seen) found = (i, seen);
        }
        return found;
    }

    /// <summary>
    /// Flips the vertical axis, as world rectangles count up from the bottom and draw commands down
    /// from the top: with a height of 960, a box at Y 100 and 40 high starts at 820.
    /// </summary>
    private static Rect Box(BoardBed bed, Image body)
    {
        var w = body.RectTransform!.WorldRect;
        return new Rect(w.X, bed.Host.Height - w.Y - w.Height, w.Width, w.Height);
    }

    private static bool Near(Rect a, Rect b) => MathF.Abs(a.X - b.X) < 1 && MathF.Abs(a.Y - b.Y) < 1;
}
