namespace Pelmora.Render.Tests;

/// <summary>
/// "Knife Hit" in the window (540×960): the wooden target with its placed knives and an apple, both tiles, the
/// clock, the stage and the labelled buttons during play; the board variant's board with its knives and apple;
/// the result of a won coin match after it.
/// </summary>
public sealed class KnifeHitScreenshotTests
{
    [Fact]
    public void Play_shows_the_target_an_apple_knives_both_tiles_the_clock_and_labelled_buttons()
    {
        var shot = WindowShot.Capture("KnifeHitShowcase", 40, "--dev").Image;
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        shot.AssertNear("the target's wood", 200, 330, 170, 112, 60);
        shot.AssertNear("the own tile's letter disc", 40, 50, 70, 90, 160);
        shot.AssertNear("the clock's panel", 230, 120, 40, 52, 96);
        shot.AssertNear("the leave button", 435, 910, 170, 61, 61);
        // The target turns, so the apple is looked for all around it, and the knives by their light blades.
        Assert.True(Count(shot, 100, 220, 440, 650, (r, g, b) => r > 190 && g < 80 && b < 80) > 200, "an apple on the target");
        Assert.True(shot.LightPixels(100, 220, 440, 650) > 150, "knives on the target");
        Assert.True(shot.LightPixels(20, 20, 250, 80) > 60, "the own tile carries the name and score");
        Assert.True(shot.LightPixels(230, 180, 310, 200) > 20, "the stage label");
        Assert.True(shot.LightPixels(60, 895, 150, 925) > 40, "the settings button is labelled");
    }

    [Fact]
    public void The_result_shows_the_won_header_its_coin_line_the_rows_and_home()
    {
        var shot = WindowShot.Capture("KnifeHitResultShowcase", 20, "--dev").Image;
        shot.AssertNear("the result card", 270, 600, 28, 36, 72);
        shot.AssertNear("the coin line's coin", 90, 285, 253, 202, 22);
        shot.AssertNear("the own row", 75, 380, 44, 56, 104);
        Assert.True(Count(shot, 180, 150, 360, 190, (r, g, b) => r > 200 && g > 160 && b < 80) > 100, "the gold \"You Won\"");
        Assert.True(shot.LightPixels(230, 770, 310, 790) > 30, "the Home button carries its label");
        Assert.True(shot.LightPixels(150, 365, 300, 470) > 150, "the rows carry the players");
    }

    [Fact]
    public void Boards_show_the_wood_its_knives_an_apple_and_the_indicator_below()
    {
        var shot = WindowShot.Capture("KnifeBoardShowcase", 40, "--dev").Image;
        shot.AssertNear("the board's wood at its centre", 270, 480, 170, 112, 60);
        shot.AssertNear("the board's rim wood", 270 - 80, 480, 170, 112, 60);
        shot.AssertNear("the leave button", 435, 910, 170, 61, 61);
        // The board is held still at a fixed angle: its apple lies to the left, four knives around it.
        Assert.True(Count(shot, 40, 480, 160, 600, (r, g, b) => r > 190 && g < 80 && b < 80) > 800, "an apple on the board's rim");
        Assert.True(shot.LightPixels(60, 200, 520, 700) > 250, "knives in the board");
        Assert.True(shot.LightPixels(230, 180, 310, 200) > 20, "the stage label");
    }

    private static int Count(StbImageSharp.ImageResult image, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (match(r, g, b)) n++;
            }
        return n;
    }
}
