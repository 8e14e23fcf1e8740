/*
 * Judges the board by what is drawn and not by its object state. Each test starts the same
 * four-seat board at a fixed window size and lets it settle, then examines either the renderer's
 * recorded commands or the pixels of the sprites. Text runs are checked for overlap, size and
 * drawing order, and images for contrast and for which one is visible at a point.
 */
using System.Numerics;
using Pelmora.Client.Tests.Legibility;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>What the Ludo board draws in the 540×960 window: seats whose marks and scores read together, a pawn's ring seen on any square, the centre's four colours.</summary>
[Collection("Engine")]
public sealed class BoardLegibilityTests
{
    /// <summary>
    /// The light background against which the ring's contrast is measured.
    /// </summary>
    private static readonly Color Track = Color.FromBytes(248, 248, 244);

    /// <summary>
    /// Four seats with their pawns in the base. The window size is set before the board starts, and
    /// half a second of frames then lets the layout settle before anything is measured. The caller
    /// disposes the bed.
    /// </summary>
    private static BoardBed Running()
    {
        var bed = new BoardBed();
        bed.Host.SetScreenSize(540, 960);
        bed.Start(BoardBed.Running(0, 0, (0, [-1, -1, -1, -1]), (1, [-1, -1, -1, -1]), (2, [-1, -1, -1, -1]), (3, [-1, -1, -1, -1])));
        bed.Host.StepSeconds(0.5, 0.05);
        return bed;
    }

    [Fact]
    public void A_player_who_left_shows_LEFT_apart_from_the_seats_name_and_score_at_readable_sizes()
    {
        using var bed = Running();
        bed.Board.SetLeaveGameStatus(new PlayerData { userId = "p2" });
        // The renderer holds what the last frames drew, so the change needs some frames before the
        // runs are read.
        bed.Host.StepSeconds(0.2, 0.05);
        var runs = DrawnRuns.Of(bed.Host.Renderer);
        Assert.Single(runs, r => r.Text == "LEFT");
        var overlaps = DrawnRuns.Overlaps(runs);
        Assert.True(overlaps.Count == 0, "overlapping: " + string.Join("; ", overlaps));
        var scores = runs.Where(r => r.Text == "Score").ToList();
        // One score label per seat; checking the count keeps the size check below from passing on
        // an empty list.
        Assert.Equal(4, scores.Count);
        Assert.All(scores, s => Assert.True(s.Size >= 14, s.ToString()));
    }

    [Fact]
    public void A_tappable_pawns_ring_stands_out_on_the_light_track()
    {
        using var bed = Running();
        var ring = bed.Pawn(0, 0).Highlight!.GetComponent<Image>()!;
        var t = ring.Sprite!.Texture;
        var best = 0.0;
        // Looks for the strongest contrast among nearly opaque pixels, each tinted by the image's
        // colour as when drawn. Fainter pixels are left out because the track would show through
        // them. One pixel at 3:1 is enough to pass.
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
                if (t.GetPixel(x, y) is { A: > 0.9f } c) best = Math.Max(best, DrawnRuns.Contrast(c * ring.Color, Track));
        Assert.True(best >= 3, $"the ring's strongest contrast on the track is {best:0.00}:1");
    }

    [Fact]
    public void Each_home_quarter_shows_its_own_colour_on_its_side_of_the_centre()
    {
        using var bed = Running();
        var quarters = Enumerable.Range(0, 4).Select(p => GameObject.Find("HomeQuarter" + p)!.GetComponent<Image>()!).ToList();
        var centre = GameObject.Find("HomeImage")!.Transform.Position;
        // Takes two sample points per quarter, one on either side of its axis. The axis vector is
        // half the depth, so 1.4 of it lies 70% of the way out, and 0.4 across is a fifth of the
        // depth to the side.
        for (var pos = 0; pos < 4; pos++)
        {
            var axis = quarters[pos].Transform.Position - centre; // half the quarter's depth
            var across = new Vector3(-axis.Y, axis.X, 0);
            foreach (var side in new[] { -0.4f, 0.4f })
            {
                var sample = centre + axis * 1.4f + across * side;
                // Later quarters are drawn over earlier ones, so the last one covering the point
                // is the one seen. When none covers it the default has index 0, which would pass
                // for quarter 0; the null check below rules that out.
                var top = quarters.Select((q, i) => (q, i)).LastOrDefault(x => Covers(x.q, sample));
                Assert.True(top.q is not null && top.i == pos, $"quarter {pos}'s side shows quarter {(top.q is null ? "none" : top.i.ToString(System.Globalization.CultureInfo.InvariantCulture))}");
            }
        }
    }

    [Fact]
    public void The_board_buttons_are_drawn_under_the_help_dialog_and_the_leave_panel()
    {
        using var bed = Running();
        bed.Host.TapLabel("Help");
        bed.Host.StepSeconds(0.2, 0.05);
        // Texts are compared whole, so "Help" finds the button's label and not the dialog's title.
        AssertDrawnBefore(bed, "Help", "Help and support");
        bed.Host.TapLabel("Close");
        bed.Board.LeaveGamePanel!.SetActive(true);
        bed.Host.StepSeconds(0.2, 0.05);
        // The panel's own first text serves as its marker, so the test does not depend on the
        // wording.
        var panel = bed.Board.LeaveGamePanel.GetComponentInChildren<Text>()!.Value;
        AssertDrawnBefore(bed, "Help", panel);
    }

    /// <summary>
    /// Commands are recorded in drawing order, so a lower index lies underneath. Both texts must be
    /// found first: a missing one has index -1 and could pass as drawn earlier.
    /// </summary>
    private static void AssertDrawnBefore(BoardBed bed, string under, string over)
    {
        var texts = bed.Host.Renderer.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToList();
        var a = texts.IndexOf(under);
        var b = texts.IndexOf(over);
        Assert.True(a >= 0 && b >= 0, $"'{under}' at {a}, '{over}' at {b}");
        Assert.True(a < b, $"'{under}' is drawn over '{over}'");
    }

    /// <summary>Whether the image draws an opaque pixel at the world point (its sprite stretched over its rect).</summary>
    private static bool Covers(Image image, Vector3 world)
    {
        var rt = image.RectTransform;
        var local = rt.InverseTransformPoint(world);
        var r = rt.Rect;
        if (local.X < r.XMin || local.X > r.XMax || local.Y < r.YMin || local.Y > r.YMax) return false;
        // Without a sprite the image fills its rect, so a point inside it is covered.
        if (image.Sprite is not { } sprite) return true;
        var t = sprite.Texture;
        // Scales the point to a texel. At the right edge the ratio is 1, which would give column
        // 100 in a texture 100 wide; the clamp brings it back to 99.
        var x = Math.Clamp((int)((local.X - r.XMin) / r.Width * t.Width), 0, t.Width - 1);
        var y = Math.Clamp((int)((r.YMax - local.Y) / r.Height * t.Height), 0, t.Height - 1); // texture rows run top down
        return t.GetPixel(x, y).A > 0.5f;
    }
}
