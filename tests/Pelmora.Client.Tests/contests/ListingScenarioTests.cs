using Pelmora.Platform.Json;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests;

/// <summary>
/// The listing's scenario on the headless host against a loopback listing: once the cards are laid out it finds
/// the parts it probes (a renamed part fails here, not only in the window tests) and its points lie on the screen.
/// </summary>
[Collection("Engine")]
public sealed class ListingScenarioTests : IDisposable
{
    private readonly ListingBed bed = new(3);

    public void Dispose() => bed.Dispose();

    [Fact]
    public void A_game_without_modes_publishes_its_chip_and_card_points_on_the_screen()
    {
        var now = ListingController.ServerNowMilliseconds;
        MatchContest Contest(string cid, double ja, double wa, double mba = 0) => new()
        {
            cid = cid, cn = "Quick", catid = "1", ja = ja, jf = ja, wa = wa, mba = mba, mp = 2, total_winners = 50, IsStart = true,
            StartTime = now - 20000, WaitingTime = 60000, DelayTime = 30000, Duration = 300,
        };
        bed.ServeListing(_ => (200, Json.Serialize(new SubContest<Listing>
        {
            statusCode = 200,
            timestamp = now,
            data = new Listing
            {
                categorisation = [new ServerLudo.Categorisation { catid = "1", cn = "Quick", cm = "Fast games" }],
                match_contest = [Contest("p1", 0, 0), Contest("f1", 0, 10), Contest("c1", 12.5, 20, mba: 2)],
                socket_url = "",
            },
        })));
        ShowcaseProbes.Begin();
        ContestListingScenario.Open(3, 0);

        Assert.True(bed.StepUntil(() => ShowcaseProbes.Count > 0), "the scenario published no points");
        Assert.Equal(7, ScenarioPoints.OnScreen(bed.Host.Engine).Count);
    }
}
