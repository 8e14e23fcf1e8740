using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests.Leagues;

/// <summary>
/// The league scene's scenario on the headless host against a loopback league list: it walks to each state, finds
/// the parts it probes (a renamed part fails here, not only in the window tests) and its points lie on the screen.
/// </summary>
[Collection("Engine")]
public sealed class LeagueScenarioTests
{
    [Theory]
    [InlineData(LeagueDevStep.List, 5)]
    [InlineData(LeagueDevStep.Details, 4)]
    [InlineData(LeagueDevStep.Confirmation, 3)]
    [InlineData(LeagueDevStep.Leaderboard, 4)]
    public void Each_state_publishes_its_points_on_the_screen(LeagueDevStep step, int points)
    {
        using var bed = new LeagueBed(1);
        ShowcaseProbes.Begin();
        var listing = LudoLeagueScenario.Open(1, step);
        // The bed's counter in place of a socket, as its own build sets it.
        listing.tournamentCounterSocket = bed.Counter;
        listing.tournamentDetails!.tournamentCounter = bed.Counter;

        Assert.True(bed.Bed.StepUntil(() => ShowcaseProbes.Count > 0), "the scenario published no points");
        Assert.Equal(points, ScenarioPoints.OnScreen(bed.Bed.Host.Engine).Count);
    }
}
