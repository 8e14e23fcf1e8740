/*
 * Walks through the rule pages by tapping buttons found by their visible label, once on the normal
 * board and once on the league board. Both pages start hidden, and each tap is followed by one
 * step of the host before the pages are checked.
 */
using NewSnakeAndLadder;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Snakes.Board;

/// <summary>The rule pages of both current boards: "Rules" opens page 1, "Next" page 2, "Back" page 1, "Close" both.</summary>
[Collection("Engine")]
public sealed class RulesTests
{
    /// <summary>
    /// Single throws when no visible button or more than one carries the label. Hidden buttons are
    /// left out, so a label used on both pages is still found once.
    /// </summary>
    private static void TapLabel(SnakeBoardBed bed, string label)
    {
        var button = EngineObject.FindObjectsOfType<Button>()
            .Single(b => b.GameObject.ActiveInHierarchy && b.GetComponentsInChildren<Text>().Any(t => t.Value == label));
        bed.Host.Tap(button.GameObject);
        bed.Host.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rules_opens_page_one_then_page_two_and_closes(bool league)
    {
        using var bed = new SnakeBoardBed(league);
        var rules = EngineObject.FindObjectOfType<RulesControllerSL_New>()!;
        Assert.False(rules.Rules1!.ActiveSelf || rules.Rules2!.ActiveSelf);
        TapLabel(bed, "Rules");
        Assert.True(rules.Rules1.ActiveSelf);
        TapLabel(bed, "Next");
        Assert.True(rules.Rules2!.ActiveSelf);
        Assert.False(rules.Rules1.ActiveSelf);
        TapLabel(bed, "Back");
        Assert.True(rules.Rules1.ActiveSelf);
        TapLabel(bed, "Close");
        Assert.False(rules.Rules1.ActiveSelf || rules.Rules2.ActiveSelf);
    }
}
