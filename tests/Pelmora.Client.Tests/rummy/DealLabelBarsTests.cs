/*
 * Deals three groups, notes their label texts while they are visible, then starts the deal and
 * samples the renderer's text runs and the groups' indicator images as it flies. The same texts
 * must be absent at each sample and drawn again after the deal object has switched itself off.
 */
using Pelmora.Client.Tests.Legibility;
using Rummy;
using Rummy.Matchmaking;
using static Pelmora.Client.Tests.Rummy.RummyTableBed;

namespace Pelmora.Client.Tests.Rummy;

/// <summary>While the deal flies its placeholders in, the groups' label bars are not drawn; once the hand takes over, they are.</summary>
[Collection("Engine")]
public sealed class DealLabelBarsTests
{
    [Fact]
    public void No_label_bar_or_its_text_is_drawn_until_the_deal_lands()
    {
        using var bed = new RummyTableBed();
        bed.Bed.Headless.SetScreenSize(1920, 1080);
        bed.ShowTable();
        bed.Deal(["Ah", "2h", "3h"], ["5c", "5d", "5s"], ["9s", "Kc"]);
        bed.Bed.Headless.StepFrames(2);
        // Read before the deal starts, since these texts are what the later samples search for;
        // seeing them drawn first proves that the search can find them.
        var labels = bed.Hand.AllCardsPool.Where(g => g.CardCount > 0).Select(g => g.TypeText!.Value).ToList();
        Assert.Equal(3, labels.Count);
        Assert.All(labels, l => Assert.Contains(DrawnRuns.Of(bed.Bed.Headless.Renderer), r => r.Text == l));

        bed.Parts.Client._currentState = GameState.RUNNING;
        var deal = bed.Parts.Client.CD_Instance!;
        deal.ResetData();
        deal.StartAnimation(new[] { "Ah", "2h", "3h", "5c", "5d", "5s", "9s", "Kc" }.Select(Card).ToList(), Card("5d*"), Card("9h"));
        // The steps add up, so the samples fall at 0.05, 0.55, 2.05 and 5.05 s.
        foreach (var seconds in new[] { 0.05, 0.5, 1.5, 3.0 })
        {
            bed.Bed.Headless.StepSeconds(seconds, 1 / 60.0);
            // Once the deal has ended, labels are expected, so a sample must fall inside it to
            // mean anything.
            Assert.True(deal.GameObject.ActiveSelf, "the deal ended before the check");
            var drawn = DrawnRuns.Of(bed.Bed.Headless.Renderer);
            Assert.DoesNotContain(drawn, r => labels.Contains(r.Text));
            var bars = bed.Hand.AllCardsPool.Select(g => g.IndicatorImage).Where(i => i is not null && i.GameObject.ActiveInHierarchy && i.Enabled).ToList();
            Assert.Empty(bars);
        }
        bed.Bed.Headless.StepSeconds(4, 1 / 60.0);
        Assert.False(deal.GameObject.ActiveSelf);
        var after = DrawnRuns.Of(bed.Bed.Headless.Renderer);
        Assert.All(bed.Hand.AllCardsPool.Where(g => g.CardCount > 0), g => Assert.Contains(after, r => r.Text == g.TypeText!.Value));
    }
}
