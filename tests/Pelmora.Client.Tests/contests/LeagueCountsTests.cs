/*
 * Checks two live updates for leagues: player counts arriving on the listing's cards, and
 * leaderboard pushes arriving on TournamentCounterSocket. The first test serves two leagues, waits
 * for their cards and passes counts straight to the listing, then steps frames while the numbers
 * move. The second sends pushes at chosen clock times and counts fetches by the lines they leave
 * in LogCreator's log. Both beds start at the fixed Device time.
 */
using Pelmora.Platform.Json;
using Pelmora.Platform.Scenes;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests;

/// <summary>League counts on the listing's league cards, and the league counter socket's leaderboard refresh rule.</summary>
[Collection("Engine")]
public sealed class LeagueCountsTests
{
    private static readonly DateTime Device = new(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);

    private static string Listing()
    {
        // Times are built around the bed's own clock, which puts both leagues an hour after
        // joinTime and five hours before endTime, whatever the real date.
        var now = new DateTimeOffset(Device).ToUnixTimeMilliseconds();
        MatchTournament League(string cid, int max, int joined) => new()
        {
            cid = cid, cn = cid, catid = "4", MaxUsers = max, total_joined = joined, IsStart = true, ja = 10,
            joinTime = now - 3_600_000, endTime = now + 18_000_000, resultTime = now + 28_800_000, contestStart = now + 18_000_000,
        };
        return Json.Serialize(new SubContest<Listing>
        {
            statusCode = 200,
            timestamp = now,
            data = new Listing { categorisation = [new ServerLudo.Categorisation { catid = "4", cn = "League" }], league = [League("L1", 12, 10), League("L2", 50, 5)] },
        });
    }

    private static SubContest<List<CounterData>> Counts(params (string cid, int n)[] items) =>
        new() { data = items.Select(i => new CounterData { contestId = i.cid, playerJoined = i.n }).ToList() };

    [Fact]
    public void League_counts_go_on_while_any_card_needs_a_step_and_a_fall_sets_the_cards_count()
    {
        using var bed = new ListingBed(2, Device);
        bed.ServeListing(_ => (200, Listing()));
        var listing = bed.Build();
        // No counter socket, so the only counts come from the call below.
        listing.counterSocket = null;
        listing.Initialize();
        // The cards exist only after the served listing has been fetched and built, so the test
        // waits for both and for the loader to go.
        Assert.True(bed.StepUntil(() => listing.AllTournamentDetails.Count == 2 && !bed.Overlay.LoaderObject!.ActiveSelf));
        var (full, fallen) = (listing.AllTournamentDetails[0], listing.AllTournamentDetails[1]);

        // The last item needs no step: the first still counts up to the end.
        listing.SetPlayerTournamentCounterData(Counts(("L1", 12), ("L2", 3)));
        // L1 climbs from 10 to 12 within these frames, and 12 of 12 leaves 0 entries and a full
        // card. L2 drops from 5 to 3, leaving 50 - 3 = 47.
        bed.Host.StepFrames(4);
        Assert.Equal((12, "0 entries left", ListingController.CONTEST_FULL), (full.playersJoined, full.entriesLeftValue!.Value, full.entryFeesValue!.Value));
        Assert.Equal(ListingController.ColorGrey, full.paymentButton!.GetComponent<Pelmora.Platform.UI.Image>()!.Color);
        Assert.Equal((3, "47 entries left"), (fallen.playersJoined, fallen.entriesLeftValue!.Value));
        // The slider is checked only after a further second, when it has settled at 3 / 50 = 0.06.
        bed.Host.StepSeconds(1);
        Assert.Equal(3f / 50, fallen.entriesSlider!.Value, 3);
    }

    private sealed class Board : ILeaderboardReceiver
    {
        public bool Shown;
        public bool GetLeaderboardActiveState() => Shown;
        public void SetLeaderboardData(SubContest<LeaderdoardData> responseData) { }
    }

    [Fact]
    public void A_leaderboard_push_refetches_the_selected_league_at_most_every_five_seconds_and_only_while_shown()
    {
        using var bed = new ListingBed(1, Device);
        var board = new Board { Shown = true };
        // The callback hands the board over while the component is being added, before the first
        // frame runs.
        var socket = new GameObject("LeagueCounter").AddComponent<TournamentCounterSocket>(s => s.leaderboardManager = board);
        bed.Host.Step();
        GamesAssistant.Asset.SelectedTournament = new MatchTournament { cid = "L1" };
        var fetches = 0;
        // Takes an absolute clock time and steps by the difference, so calls must go forward in
        // time. The fetch total grows by the log lines this push added.
        void PushAt(double second, string id = "L1")
        {
            bed.Host.StepSeconds(second - bed.Host.Clock.Now);
            var before = LogCreator.Instance.AllLogs.Count(l => l.LM == "GetLeaderboard - " + id);
            socket.OnUpdateLeaderboard(new UpdateLeaderboard { tournamentId = id });
            fetches += LogCreator.Instance.AllLogs.Count(l => l.LM == "GetLeaderboard - " + id) - before;
        }

        PushAt(3);                          // within 5 s of the client's creation
        Assert.Equal(0, fetches);
        PushAt(6);                          // fetched; the window starts again
        Assert.Equal(1, fetches);
        PushAt(9);                          // 3 s after the decision
        board.Shown = false;
        PushAt(12.5);                       // not shown: no fetch, but the window starts again
        board.Shown = true;
        // Only 2.5 s after the push at 12.5, so no fetch, though the last real fetch was 9 s ago.
        PushAt(15);
        Assert.Equal(1, fetches);
        // 5.5 s after the push at 12.5 and shown again, so this one fetches.
        PushAt(18);
        Assert.Equal(2, fetches);
        // 12 s have passed and the board is shown, so only the id differs from a push that would
        // fetch.
        PushAt(30, "L2");                   // another league
        Assert.Equal(2, fetches);
        bed.Host.StepSeconds(1);
        Assert.False(bed.Overlay.LoaderObject!.ActiveSelf);
    }
}
