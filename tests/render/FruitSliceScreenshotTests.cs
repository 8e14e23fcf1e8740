namespace Pelmora.Render.Tests;

/// <summary>
/// "Fruit Slice" in the window, turned to landscape (960×540): fruits of every kind, a bomb, the two player
/// tiles, the combo pop-up and the buttons during play; the result of a won coin match after it.
/// </summary>
public sealed class FruitSliceScreenshotTests
{
    [Fact]
    public void Play_shows_the_fruits_a_bomb_both_tiles_the_combo_and_labelled_buttons_in_landscape()
    {
        var shot = WindowShot.Capture("FruitSliceShowcase", 20, "--dev").Image;
        Assert.Equal((960, 540), (shot.Width, shot.Height));
        shot.AssertNear("a red fruit", 156, 189, 220, 40, 50);
        shot.AssertNear("a yellow fruit", 318, 324, 245, 210, 40);
        shot.AssertNear("a green fruit", 642, 324, 70, 170, 60);
        shot.AssertNear("the bomb", 804, 160, 25, 25, 30);
        shot.AssertNear("the own tile", 200, 40, 40, 52, 96);
        shot.AssertNear("the leave button", 860, 520, 170, 60, 60);
        shot.AssertNear("the backdrop", 800, 420, 52, 34, 24);
        Assert.True(shot.LightPixels(20, 10, 240, 60) > 100, "the own tile carries the name and score");
        Assert.True(shot.LightPixels(380, 130, 580, 170) > 60, "the combo pop-up carries its count");
        Assert.True(shot.LightPixels(20, 490, 110, 520) > 40, "the settings button is labelled");
    }

    [Fact]
    public void The_result_shows_the_won_header_the_card_with_its_coin_line_and_rows_and_the_buttons()
    {
        var shot = WindowShot.Capture("FruitSliceResultShowcase", 20, "--dev").Image;
        shot.AssertNear("the won picture", 130, 120, 253, 202, 22);
        shot.AssertNear("the result card", 480, 380, 28, 36, 72);
        shot.AssertNear("the coin line's coin", 325, 132, 253, 202, 22);
        shot.AssertNear("the Home button", 425, 460, 70, 90, 160);
        shot.AssertNear("the Play Again button", 745, 360, 70, 90, 160);
        Assert.True(shot.LightPixels(440, 460, 520, 478) > 40, "the Home button carries its label");
        Assert.True(shot.LightPixels(330, 190, 630, 270) > 200, "the rows carry the players");
    }
}
