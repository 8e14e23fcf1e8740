using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using SnakeAndLadder;

namespace Pelmora.Client.Tests.Snakes.FirstVersion;

/// <summary>Where the first Snake and Ladder board puts its parts: the power cards inside their seat, the test dice field clear of the home slots.</summary>
[Collection("Engine")]
public sealed class FirstVersionLegibilityTests
{
    [Fact]
    public void Every_card_box_lies_inside_its_seat_panel()
    {
        using var bed = new FirstVersionBed();
        foreach (var seat in bed.Board.AllSeats)
        {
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
        SnakeAndLadderScene.ShowTestDice = true;
        try
        {
            using var bed = new FirstVersionBed();
            var field = GameObject.Find("TestDice")!.RectTransform().WorldRect;
            foreach (var slot in bed.Board.RPawnHome.Concat(bed.Board.GPawnHome))
                Assert.False(field.Overlaps(((RectTransform)slot).WorldRect), $"the test dice field {field} covers home slot '{slot.Name}'");
        }
        finally
        {
            SnakeAndLadderScene.ShowTestDice = false;
        }
    }
}
