/*
 * Measures the laid-out board through world rectangles and the renderer's draw commands, not
 * through game state. Each test builds a bed of its own and drops it at the end. Two tests compare
 * rectangles as soon as the bed stands; the third first plays a state in and steps frames, because
 * number sizes depend on how the pawns share a square.
 */
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using SnakeAndLadder;
using static Pelmora.Client.Tests.Snakes.FirstVersion.FirstVersionBed;

namespace Pelmora.Client.Tests.Snakes.FirstVersion;

/// <summary>
/// Where the first Snake and Ladder board puts its parts: the power cards inside their seat, the test dice field
/// clear of the home slots, the pawns' numbers readable at their smallest.
/// </summary>
[Collection("Engine")]
public sealed class FirstVersionLegibilityTests
{
    [Fact]
    public void Every_card_box_lies_inside_its_seat_panel()
    {
        using var bed = new FirstVersionBed();
        foreach (var seat in bed.Board.AllSeats)
        {
            // Both rectangles are in world space, so they compare directly although box and panel
            // have different parents. Touching edges count as inside.
            var panel = ((RectTransform)seat.TurnScaleObj!).WorldRect;
            foreach (var box in seat.PowerCardsBox)
            {
                var r = box.RectTransform().WorldRect;
                Assert.True(r.XMin >= panel.XMin && r.XMax <= panel.XMax && r.YMin >= panel.YMin && r.YMax <= panel.YMax,
                    $"seat {seat.indexPos}: card box '{box.Name}' {r} leaves its panel {panel}");
            }
        }
    }

    [Fact]
    public void The_test_dice_field_stays_off_the_home_slots()
    {
        using var bed = new FirstVersionBed(testDice: true);
        // The lookup is by name, and this bed is the one built with testDice on.
        var field = GameObject.Find("TestDice")!.RectTransform().WorldRect;
        foreach (var slot in bed.Board.RPawnHome.Concat(bed.Board.GPawnHome))
            Assert.False(field.Overlaps(((RectTransform)slot).WorldRect), $"the test dice field {field} covers home slot '{slot.Name}'");
    }

    [Fact]
    public void Four_pawns_on_one_square_still_show_their_numbers_at_a_readable_size()
    {
        using var bed = new FirstVersionBed();
        // Both pawns of both players stand on square 10, hence the four numbers expected below.
        var state = Running(0, [10, 10], [10, 10]);
        bed.Start(state);
        bed.Sync(state);
        bed.Host.StepFrames(30, 0.05);
        // The pawn copies of the choose pop-up are left out by isChooseCopy, so that only the
        // numbers of pawns on the board are counted.
        var numbers = bed.Host.Renderer.Commands
            .Where(c => c.Kind == DrawKind.Text && c.Owner is Text { Name: "Number" } t && t.GetComponentInParent<PawnSL>() is { isChooseCopy: false })
            .Select(c => c.Dest.Height).ToList();
        Assert.Equal(4, numbers.Count);
        var height = bed.Host.Height;
        Assert.All(numbers, size => Assert.False(Legibility.LegibilityRules.TooSmall(size, height),
            $"a pawn's number is drawn at {size} px in a window {height} rows tall"));
    }
}
