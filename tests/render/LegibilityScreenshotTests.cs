namespace Pelmora.Render.Tests;

/// <summary>
/// The legibility check reads the headless host's draw list; these shots show that the window draws the same
/// frame: the same size, and a text's ink inside the rectangle the check measured for it (position from the
/// draw list, width from the window's face), not a line above or below it.
/// </summary>
public sealed class LegibilityScreenshotTests
{
    /// <summary>A text as the check saw it: its rectangle (pixels, top left) and its colour.</summary>
    private sealed record Seen(string Text, int X, int Y, int Width, int Height, (int r, int g, int b) Ink);

    [Fact]
    public void Portrait_the_snake_boards_tile_numbers_sit_where_the_check_measured_them()
    {
        var shot = WindowShot.Capture("SnakeBoardShowcase", 40, "--dev").Image;
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        AssertDrawnWhereSeen(shot, new Seen("01", 38, 683, 12, 14, (30, 30, 40)));
        AssertDrawnWhereSeen(shot, new Seen("02", 86, 683, 12, 14, (30, 30, 40)));
    }

    [Fact]
    public void Landscape_the_fruit_result_cards_home_label_sits_where_the_check_measured_it()
    {
        var shot = WindowShot.Capture("FruitSliceResultShowcase", 40, "--dev").Image;
        Assert.Equal((960, 540), (shot.Width, shot.Height));
        AssertDrawnWhereSeen(shot, new Seen("Home", 463, 458, 33, 16, (255, 255, 255)));
    }

    [Fact]
    public void At_21_to_9_the_rummy_tables_buttons_carry_their_labels_where_the_check_measured_them()
    {
        // The window's size setting is its portrait size; the table turns it to landscape, 1260×540. The size is
        // taken as set, not fitted to the test display's 1024 rows.
        var shot = WindowShot.Capture("RummyTableShowcase", 40,
            new Dictionary<string, string> { ["PELMORA__Window__Width"] = "540", ["PELMORA__Window__Height"] = "1260", ["PELMORA__Window__FitScreen"] = "false" }, "--dev").Image;
        Assert.Equal((1260, 540), (shot.Width, shot.Height));
        AssertDrawnWhereSeen(shot, new Seen("Sort", 1189, 153, 22, 15, (255, 255, 255)));
        AssertDrawnWhereSeen(shot, new Seen("Discards", 1181, 378, 38, 13, (255, 255, 255)));
    }

    /// <summary>The text's ink fills part of its measured rectangle and none of the same-sized one a line below it.</summary>
    private static void AssertDrawnWhereSeen(StbImageSharp.ImageResult shot, Seen seen)
    {
        var inside = Ink(shot, seen, 0);
        var below = Ink(shot, seen, seen.Height + 4);
        var area = seen.Width * seen.Height;
        Assert.True(inside > area / 12, $"'{seen.Text}' has {inside} ink pixels of {area} where the check measured it");
        Assert.True(below < inside / 4, $"'{seen.Text}' has {below} ink pixels a line below its measured place, {inside} in it");
    }

    private static int Ink(StbImageSharp.ImageResult shot, Seen seen, int down)
    {
        var n = 0;
        for (var y = seen.Y + down; y < seen.Y + down + seen.Height; y++)
            for (var x = seen.X; x < seen.X + seen.Width; x++)
            {
                var (r, g, b) = shot.Pixel(x, y);
                if (Math.Abs(r - seen.Ink.r) < 60 && Math.Abs(g - seen.Ink.g) < 60 && Math.Abs(b - seen.Ink.b) < 60) n++;
            }
        return n;
    }
}
