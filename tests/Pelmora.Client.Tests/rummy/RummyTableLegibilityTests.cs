using Pelmora.Client.Tests.Legibility;
using Rummy;
using Rummy.Matchmaking;

namespace Pelmora.Client.Tests.Rummy;

/// <summary>What the Rummy table draws in its landscape window: one header line, at the top.</summary>
[Collection("Engine")]
public sealed class RummyTableLegibilityTests : IDisposable
{
    private readonly RummyTableBed t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void The_table_header_is_drawn_once_at_the_top_edge()
    {
        t.ShowTable();
        t.Parts.Seats.UpdateValueFromServer("T9", new RummyMetaData { gameMode = 1, betValue = 10f, playedRound = 0, round = 5 });
        t.Bed.Headless.StepSeconds(0.2, 0.05);
        var header = t.Parts.Seats.headerText!.Value;
        var drawn = DrawnRuns.Of(t.Bed.Headless.Renderer).Where(r => r.Text.Contains("Game id: T9", StringComparison.Ordinal)).ToList();
        Assert.Single(drawn);
        Assert.Equal(header, drawn[0].Text);
        Assert.True(drawn[0].Box.Y < t.Bed.Headless.Height / 4f, $"{drawn[0]} is not at the top");
    }
}
