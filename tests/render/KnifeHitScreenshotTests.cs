namespace Pelmora.Render.Tests;

/// <summary>
/// "Knife Hit" in the window (540×960): the wooden target with its placed knives and an apple, both tiles, the
/// clock, the stage and the labelled buttons during play; the board variant's board with its knives and apple;
/// the result of a won coin match after it.
/// </summary>
public sealed class KnifeHitScreenshotTests
{
    // The scenario publishes each point with the colour the scene's part gives it; the picture and text checks
    // count pixels in a region placed from a part's point.
    [Fact]
    public void Play_shows_the_target_an_apple_knives_both_tiles_the_clock_and_labelled_buttons()
    {
        var shot = WindowShot.Capture("KnifeHitShowcase", 40, "--dev");
        var image = shot.Image;
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.Equal(["the target's centre", "the own tile's letter disc", "the clock's panel", "the leave button", "the settings button"], shot.Probes.Select(p => p.Name));
        shot.AssertProbes();
        var target = shot["the target's centre"];
        // The target turns, so the apple is looked for all around it, and the knives by their light blades.
        Assert.True(Count(image, Around(target, -170, -202, 170, 228), Red) > 200, "an apple on the target");
        Assert.True(Light(image, Around(target, -170, -202, 170, 228)) > 150, "knives on the target");
        Assert.True(Light(image, Around(shot["the own tile's letter disc"], -20, -13, 210, 47)) > 60, "the own tile carries the name and score");
        Assert.True(Light(image, Around(shot["the clock's panel"], 15, 60, 95, 80)) > 20, "the stage label");
        Assert.True(Light(image, Around(shot["the settings button"], 18, -15, 108, 15)) > 40, "the settings button is labelled");
    }

    [Fact]
    public void The_result_shows_the_won_header_its_coin_line_the_rows_and_home()
    {
        var shot = WindowShot.Capture("KnifeHitResultShowcase", 20, "--dev");
        Assert.Equal(["the result card", "the coin line's coin", "the own row", "the Home button"], shot.Probes.Select(p => p.Name));
        shot.AssertProbes();
        Assert.True(Count(shot.Image, Around(shot["the result card"], 143, -330, 323, -290), (r, g, b) => r > 200 && g > 160 && b < 80) > 100, "the gold \"You Won\"");
        Assert.True(Light(shot.Image, Around(shot["the Home button"], 48, -10, 128, 10)) > 30, "the Home button carries its label");
        Assert.True(Light(shot.Image, Around(shot["the own row"], 100, -15, 250, 90)) > 150, "the rows carry the players");
    }

    [Fact]
    public void Boards_show_the_wood_its_knives_an_apple_and_the_indicator_below()
    {
        var shot = WindowShot.Capture("KnifeBoardShowcase", 40, "--dev");
        var image = shot.Image;
        Assert.Equal(["the board's wood at its centre", "the leave button", "the settings button"], shot.Probes.Select(p => p.Name));
        shot.AssertProbes();
        var centre = shot["the board's wood at its centre"];
        var wood = centre.Expected;
        image.AssertNear("the board's rim wood", centre.X - 80, centre.Y, wood.r, wood.g, wood.b);
        // The board is held still at a fixed angle: its apple lies to the left, four knives around it.
        Assert.True(Count(image, Around(centre, -230, 0, -110, 120), Red) > 800, "an apple on the board's rim");
        Assert.True(Light(image, Around(centre, -210, -280, 250, 220)) > 250, "knives in the board");
        Assert.True(Light(image, Around(centre, -40, -300, 40, -280)) > 20, "the stage label");
    }

    private static bool Red(int r, int g, int b) => r > 190 && g < 80 && b < 80;

    /// <summary>A window rectangle given by its corners' offsets from a published point.</summary>
    private static (int x0, int y0, int x1, int y1) Around(WindowShot.Probe p, int dx0, int dy0, int dx1, int dy1) => (p.X + dx0, p.Y + dy0, p.X + dx1, p.Y + dy1);

    private static int Light(StbImageSharp.ImageResult image, (int x0, int y0, int x1, int y1) r) => image.LightPixels(r.x0, r.y0, r.x1, r.y1);

    private static int Count(StbImageSharp.ImageResult image, (int x0, int y0, int x1, int y1) region, Func<int, int, int, bool> match)
    {
        var n = 0;
        for (var y = region.y0; y < region.y1; y++)
            for (var x = region.x0; x < region.x1; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (match(r, g, b)) n++;
            }
        return n;
    }
}
