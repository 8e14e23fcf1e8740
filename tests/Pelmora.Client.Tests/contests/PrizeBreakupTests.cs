/*
 * Runs the prize breakup request against a scripted local server and checks what reaches the
 * panel, the loader and the shared GamesAssistant record. Bed registers a handler that logs each
 * request and then answers from the Server object, so a test steers replies by changing Body,
 * Status or FailNext between calls. Replies arrive while the engine is stepped, so each test sends
 * with GetPrizeBreakup, steps until a visible sign of completion, and only then asserts. The flag
 * passed to GetPrizeBreakup separates the prize button, which uses loader and panel, from the
 * confirm step, which reports through its two callbacks.
 */
using System.Collections.Concurrent;
using System.Text;
using Pelmora.Platform.Json;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests;

/// <summary>The prize breakup: the bare request, five tries per request, the shared record, and the panel's rows.</summary>
[Collection("Engine")]
public sealed class PrizeBreakupTests
{
    private const string Path = "/server/contest/getContestPrizeBreakUp";

    /// <summary>
    /// State shared by the test and the request handler, which may run on different threads; hence
    /// the volatile fields and the concurrent queue.
    /// </summary>
    private sealed class Server
    {
        /// <summary>
        /// Filled before the failure check, so refused tries count too. Header names are stored in
        /// lower case so that comparisons ignore casing.
        /// </summary>
        public readonly ConcurrentQueue<(string query, string[] headers)> Seen = new();
        public volatile int FailNext;
        public volatile string Body = Reply((1, 1, 100));
        public volatile int Status = 200;
    }

    /// <summary>
    /// Each tuple is one row: first rank, last rank and amount. The fixed mp of 4 and ja of 12.5
    /// are what the panel's player and entry texts are checked against.
    /// </summary>
    private static string Reply(params (int wf, int wt, float wa)[] rows) => Json.Serialize(new GetContestResponse<PrizeBreakups>
    {
        statusCode = 200,
        data = new PrizeBreakups { contest = new MatchContest { cid = "c1", mp = 4, ja = 12.5 }, breakup = rows.Select(r => new Breakup { wf = r.wf, wt = r.wt, wa = r.wa }).ToList() },
    });

    private static ListingBed Bed(Server server, out ListingController listing)
    {
        var bed = new ListingBed(1);
        bed.Server.On(Path, async c =>
        {
            server.Seen.Enqueue((c.Request.Url!.Query, c.Request.Headers.AllKeys.Select(k => k!.ToLowerInvariant()).ToArray()));
            // Each refused request uses up one failure and gets a bare 503; once the count is 0,
            // Body and Status apply again.
            if (server.FailNext > 0)
            {
                server.FailNext--;
                c.Response.StatusCode = 503;
                c.Response.Close();
                return;
            }
            var bytes = Encoding.UTF8.GetBytes(server.Body);
            c.Response.StatusCode = server.Status;
            c.Response.ContentLength64 = bytes.Length;
            await c.Response.OutputStream.WriteAsync(bytes);
            c.Response.Close();
        });
        // A stored session exists before the screen is built, so the check for a missing
        // authorization header would notice if it were sent.
        Pelmora.Platform.Storage.PlayerPrefs.SetString("Auth", "Bearer secret-session");
        listing = bed.Build();
        return bed;
    }

    private static MatchContest Contest(string cid = "c1") => new() { cid = cid };

    [Fact]
    public void The_prize_button_asks_with_no_headers_runs_the_loader_and_shows_the_rows()
    {
        // Three kinds of row: a single rank, a range and a zero amount. The range 2 to 3 is
        // expected under its first rank alone, "Rank 2", and the amount 0 as "Glory" instead of a
        // rupee sum.
        var server = new Server { Body = Reply((1, 1, 100), (2, 3, 50), (4, 10, 0)) };
        using var bed = Bed(server, out var listing);
        var panel = listing.DistributionDetails!;
        listing.GetPrizeBreakup(Contest(), 1, true, null, null);
        Assert.True(bed.Overlay.LoaderObject!.ActiveSelf);
        Assert.True(bed.StepUntil(() => panel.GameObject.ActiveSelf));
        bed.Host.StepSeconds(1);
        Assert.False(bed.Overlay.LoaderObject.ActiveSelf);

        // Single also proves that one request was enough, since a retry would have left a second
        // entry.
        var (query, headers) = Assert.Single(server.Seen);
        Assert.Equal("?contestId=c1&gameId=1", query);
        Assert.DoesNotContain(headers, h => h is "content-type" or "x-access-token" or "x-token" or "authorization");
        Assert.Equal("Players :  <b>4</b>", panel.Player!.Value);
        Assert.Equal("Entry : ₹<b>12.5</b>", panel.Entry!.Value);
        Assert.True(panel.RankListObject!.ActiveSelf);
        Assert.False(panel.OneWinnerImage!.ActiveSelf || panel.OneWinnerImageGlory!.ActiveSelf);
        Assert.Equal(["Rank 1", "Rank 2", "Rank 4"], panel.AllRankData.Take(3).Select(t => t.Value));
        Assert.Equal(["₹100", "₹50", "Glory"], panel.AllRankValueData.Take(3).Select(t => t.Value));
        Assert.True(panel.lines[1].ActiveSelf);
        // A row is hidden through the parent of its text, so the parent's state is checked. With
        // three rows, text rows from index 3 and lines from index 2 must be off.
        Assert.All(panel.AllRankData.Skip(3), t => Assert.False(t.Transform.Parent!.GameObject.ActiveSelf));
        Assert.All(panel.lines.Skip(2), l => Assert.False(l.ActiveSelf));
        // Nobody is joining: the reply is the breakup the match screens find.
        Assert.Equal(3, GamesAssistant.Asset.SavePrizeBreakup!.Count);

        panel.CloseButton!.OnClick.Invoke();
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Theory]
    // one row's amount, money picture shown, glory picture shown
    [InlineData(50f, true, false)]
    [InlineData(0f, false, true)]
    public void A_single_winner_shows_its_picture_and_no_list(float amount, bool money, bool glory)
    {
        // One row covering only rank 1 replaces the list with a picture; the amount picks which
        // one, 50 for money and 0 for glory.
        var server = new Server { Body = Reply((1, 1, amount)) };
        using var bed = Bed(server, out var listing);
        var panel = listing.DistributionDetails!;
        listing.GetPrizeBreakup(Contest(), 1, true, null, null);
        Assert.True(bed.StepUntil(() => panel.GameObject.ActiveSelf));
        Assert.Equal((money, glory, false), (panel.OneWinnerImage!.ActiveSelf, panel.OneWinnerImageGlory!.ActiveSelf, panel.RankListObject!.ActiveSelf));
    }

    [Fact]
    public void The_confirm_step_leaves_loader_and_panel_alone_and_a_prize_button_reply_keeps_the_joining_breakup()
    {
        var server = new Server { Body = Reply((1, 1, 12.5f), (2, 2, 5)) };
        using var bed = Bed(server, out var listing);
        // A contest in ProcessingContest marks a join in progress. The breakup is then expected in
        // PrizeBreakup, while the prize button test, which sets none, looks in SavePrizeBreakup.
        GamesAssistant.Asset.ProcessingContest = Contest();
        // Success adds 1 and failure adds 100, so one number tells which callbacks ran and how
        // often: 1 is a lone success, 101 is that success plus one failure.
        var done = 0;
        listing.GetPrizeBreakup(Contest(), 1, false, () => done++, () => done += 100);
        Assert.False(bed.Overlay.LoaderObject!.ActiveSelf);
        Assert.True(bed.StepUntil(() => done == 1));
        Assert.False(listing.DistributionDetails!.GameObject.ActiveSelf);
        // The rows are filled even though the panel stays hidden.
        Assert.Equal("₹12.5", listing.DistributionDetails.AllRankValueData[0].Value);
        var joining = GamesAssistant.Asset.PrizeBreakup;
        Assert.NotNull(joining);

        // The prize button of another card while joining: the panel shows it, the shared record keeps the join's.
        server.Body = Reply((1, 1, 999));
        listing.GetPrizeBreakup(Contest("c2"), 1, true, null, null);
        Assert.True(bed.StepUntil(() => listing.DistributionDetails.GameObject.ActiveSelf));
        // Compares references, so even an equal breakup stored anew would fail here.
        Assert.Same(joining, GamesAssistant.Asset.PrizeBreakup);

        // Another status is a failure: only the failure action runs.
        server.Status = 400;
        listing.GetPrizeBreakup(Contest(), 1, false, () => done++, () => done += 100);
        Assert.True(bed.StepUntil(() => done == 101));
        Assert.Same(joining, GamesAssistant.Asset.PrizeBreakup);
    }

    [Fact]
    public void Five_failed_tries_run_the_failure_action_once_and_a_later_request_has_its_own_five()
    {
        // Exactly five refusals: a sixth try would get a good reply and raise succeeded.
        var server = new Server { FailNext = 5 };
        using var bed = Bed(server, out var listing);
        var failed = 0;
        var succeeded = 0;
        listing.GetPrizeBreakup(Contest(), 1, false, () => succeeded++, () => failed++);
        Assert.True(bed.StepUntil(() => failed == 1));
        Assert.Equal(5, server.Seen.Count);
        Assert.Equal(5, listing._BreakupErrorCounter);
        // Steps on for half a second so that a late extra try or a second failure call would show
        // in the counts below.
        bed.Host.StepSeconds(0.5);
        Assert.Equal((1, 0, 5), (failed, succeeded, server.Seen.Count));

        // Four failures, then a reply: the earlier request's count does not shorten this one.
        server.FailNext = 4;
        listing.GetPrizeBreakup(Contest(), 1, false, () => succeeded++, () => failed++);
        Assert.True(bed.StepUntil(() => succeeded == 1));
        Assert.Equal((1, 10), (failed, server.Seen.Count));
    }

    [Fact]
    public void Leaving_the_screen_while_a_breakup_is_on_its_way_leaves_no_loader_up()
    {
        // Built without the Bed helper because this request must stay unanswered. The target scene
        // is registered before the screen tries to load it.
        using var bed = new ListingBed(1);
        bed.Server.Hang(Path);
        Pelmora.Platform.Scenes.SceneManager.Register(StringConstants.SpinWheel, () => new Pelmora.Platform.Scenes.GameObject("Wheel"));
        var listing = bed.Build();
        listing.GetPrizeBreakup(Contest(), 1, true, null, null);
        bed.Host.Step();
        // Confirms that the loader was up before leaving; otherwise the last assertion could pass
        // without proving anything.
        Assert.True(bed.Overlay.LoaderObject!.ActiveSelf);
        listing.Bt_LoadSpinWheel();
        Assert.True(bed.StepUntil(() => Pelmora.Platform.Scenes.GameObject.Find("Wheel") is not null));
        bed.Host.StepSeconds(1);
        Assert.False(bed.Overlay.LoaderObject.ActiveSelf);
    }
}
