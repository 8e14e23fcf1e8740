namespace Pelmora.Render.Tests;

/// <summary>
/// "Fruit Slice" in the window, turned to landscape (960×540): fruits of every kind, a bomb, the two player
/// tiles, the combo pop-up and the buttons during play; the result of a won coin match after it.
/// </summary>
public sealed class FruitSliceScreenshotTests
{
    // The scenario publishes each point with the colour the scene's part gives it; the text checks count light
    // pixels in a region placed from a part's point.
    [Fact]
    public void Play_shows_the_fruits_a_bomb_both_tiles_the_combo_and_labelled_buttons_in_landscape()
    {
        var shot = WindowShot.Capture("FruitSliceShowcase", 20, "--dev");
        var image = shot.Image;
        Assert.Equal((960, 540), (image.Width, image.Height));
        Assert.Equal(["a red fruit", "a yellow fruit", "a green fruit", "the bomb", "the own tile", "the leave button", "the settings button", "the backdrop", "the combo pop-up"],
            shot.Probes.Select(p => p.Name));
        shot.AssertProbes();
        var (tile, combo, settings) = (shot["the own tile"], shot["the combo pop-up"], shot["the settings button"]);
        Assert.True(image.LightPixels(tile.X - 110, tile.Y + 2, tile.X + 110, tile.Y + 52) > 100, "the own tile carries the name and score");
        Assert.True(image.LightPixels(combo.X, combo.Y, combo.X + 200, combo.Y + 40) > 60, "the combo pop-up carries its count");
        Assert.True(image.LightPixels(settings.X, settings.Y - 15, settings.X + 90, settings.Y + 15) > 40, "the settings button is labelled");
    }

    [Fact]
    public void The_result_shows_the_won_header_the_card_with_its_coin_line_and_rows_and_the_buttons()
    {
        var shot = WindowShot.Capture("FruitSliceResultShowcase", 20, "--dev");
        Assert.Equal(["the won picture", "the result card", "the coin line's coin", "the Home button", "the Play Again button"], shot.Probes.Select(p => p.Name));
        shot.AssertProbes();
        var (home, card) = (shot["the Home button"], shot["the result card"]);
        Assert.True(shot.Image.LightPixels(home.X + 36, home.Y - 12, home.X + 116, home.Y + 6) > 40, "the Home button carries its label");
        Assert.True(shot.Image.LightPixels(card.X + 50, card.Y - 80, card.X + 350, card.Y) > 200, "the rows carry the players");
    }
}
