namespace Pelmora.Render.Tests;

/// <summary>
/// The Rummy table in the window (turned to landscape, 960×540) without a skin: the felt, the header, the
/// seats with their first-letter avatars, the closed stack's drawn back and a hand laid out in labelled groups.
/// </summary>
public sealed class RummyTableScreenshotTests
{
    [Fact]
    public void The_table_shows_seats_header_decks_and_a_grouped_hand_in_landscape()
    {
        // The showcase publishes each point with the colour the table's part gives it.
        var probed = WindowShot.Capture("RummyTableShowcase", 60, "--dev");
        var shot = probed.Image;
        Assert.Equal((960, 540), (shot.Width, shot.Height));
        string[] coloured = ["the felt", "the board", "an opponent's avatar", "the own avatar", "the closed stack's drawn back", "a card face",
            "a pure sequence's green bar", "an invalid group's red bar"];
        Assert.Equal([.. coloured, "the header", "an opponent's name", "the Sort button's label"], probed.Probes.Select(p => p.Name));
        // The back's lattice is smoothed to its mean when drawn at half size.
        foreach (var name in coloured) probed.AssertProbe(name, name.Contains("back", StringComparison.Ordinal) ? 40 : 30);
        Assert.True(probed.CountNearAround("the header", 200, 20, 55) > 60, "the header carries the table's id, mode and stake");
        Assert.True(probed.CountNearAround("an opponent's name", 60, 20, 55) > 15, "an opponent's seat carries the name");
        Assert.True(probed.CountNearAround("the Sort button's label", 75, 25, 55) > 20, "the Sort button carries its label");
    }

    [Fact]
    public void The_busiest_table_shows_the_deal_flying_and_then_a_card_lifted_out_of_its_group_while_dragged()
    {
        // The scene publishes its points where its parts are at the captured frame.
        var dealing = WindowShot.Capture("RummyBusiest", 25, "--dev");
        Assert.True(dealing.CountNearBetween("the backs in flight", 39) > 200, "placeholders' backs in flight over the decks");

        var dragging = WindowShot.Capture("RummyBusiest", 110, "--dev");
        // Turned face up on the way, they lie in their row showing the dealt cards.
        dragging.AssertProbe("a placeholder laid face up in its row");
        Assert.True(dragging.LightPixelsAround("the pressed card's place") < 50, "the pressed card has left its place in the group");
        Assert.True(dragging.LightPixelsAround("the dragged card") > 2000, "the dragged card is drawn in the air beside the hand");
    }
}
