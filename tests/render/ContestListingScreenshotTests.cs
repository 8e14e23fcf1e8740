/*
 * Draws the contest listing in a client window and checks it at points the scene publishes. The
 * constructor starts a loopback server that answers the contest request with Listing's JSON; Shot
 * hands its port to the client through environment variables and captures a developer scene. Each
 * test then compares the probe names, in order, before their colours. xUnit creates an instance
 * per test case, so each has its own server, which Dispose ends.
 */
using System.Text.Json;

namespace Pelmora.Render.Tests;

/// <summary>
/// The contest listing rendered in a window against a small contest server on loopback: Ludo in both modes
/// with its leagues, and knife hit with its chips and contest cards.
/// </summary>
public sealed class ContestListingScreenshotTests : IDisposable
{
    private readonly LoopbackReplies server;
    private readonly int port;

    public ContestListingScreenshotTests()
    {
        // Just this path gets a listing; for others, the static content's included, the callback
        // returns null.
        server = new LoopbackReplies(url => url.AbsolutePath == "/api/v2/contest/getContest" ? Listing(url.Query) : null);
        port = server.Port;
    }

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Builds the reply from the request's query, with times relative to the moment of the request,
    /// so that contests and leagues do not go stale as fixed dates would.
    /// </summary>
    private static string Listing(string query)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The mode is echoed into each contest; a query without gameMode=2 counts as mode 1.
        var mode = query.Contains("gameMode=2") ? 2 : 1;
        // A jf left at 0 takes the value of ja: f1 gets 0 for both, while c1 keeps ja 12.5 beside
        // jf 15. StartTime lies 20 seconds back, within the 60 seconds of WaitingTime.
        object Contest(string cid, string cn, string catid, double ja, double wa, int mp, double jf = 0, double mba = 0, bool start = true) => new
        {
            cid, cn, catid, ja, wa, mp, total_winners = 50, jf = jf == 0 ? ja : jf, mba, IsStart = start, StartTime = now - 20000,
            WaitingTime = 60000, DelayTime = 30000, Duration = 300, NoOfTurn = 24, GameMode = mode, total_joined = 12,
        };
        // The order also varies the joined count: 170, 220 and 270 for orders 1 to 3, all below
        // MaxUsers. The end lies 5 hours ahead and the result 8.
        object League(string cid, int order) => new
        {
            cid, cn = cid, catid = "15", SortOrder = order, IsStart = true, MaxUsers = 500, total_joined = 120 + order * 50, ja = 25, fw = 100000,
            wa = 500000, wp = 30, mate = 3, joinTime = now - 60000, endTime = now + 18_000_000, resultTime = now + 28_800_000, contestStart = now + 18_000_000,
        };
        // Leagues go out only when the query names gameId=1; otherwise the list is present but
        // empty.
        var leagues = query.Contains("gameId=1") ? new[] { League("Weekend Cup", 1), League("Daily Dash", 2), League("Night Owl", 3) } : [];
        return JsonSerializer.Serialize(new
        {
            statusCode = 200,
            timestamp = now,
            data = new
            {
                categorisation = new object[]
                {
                    new { catid = "15", cn = "Ludo League", cm = "Play all day, win big", SortOrder = 0 },
                    new { catid = "1", cn = "Quick Games", cm = "Short matches, fast results", SortOrder = 1 },
                    new { catid = "2", cn = "Mega Contests", cm = "Bigger pools", SortOrder = 2 },
                },
                match_contest = new[]
                {
                    Contest("p1", "Quick Games", "1", 0, 0, 2), Contest("f1", "Quick Games", "1", 0, 10, 2),
                    Contest("c1", "Quick Games", "1", 12.5, 20, 2, jf: 15, mba: 2), Contest("c2", "Mega Contests", "2", 50, 360, 4, start: false),
                },
                league = leagues,
                // No counter server here: the listing stays without live counts.
                socket_url = "",
                isUiBlocked = false,
            },
        });
    }

    /// <summary>
    /// Captures at frame 120. Both the contest server and the static content point at the loopback
    /// port, so these two settings lead to no outside host.
    /// </summary>
    private static WindowShot.Shot Shot(int port, string scene) => WindowShot.Capture("DevTest_ContestListing_" + scene, 120, new Dictionary<string, string>
    {
        ["PELMORA__Client__ContestServer__Production"] = $"http://127.0.0.1:{port}",
        ["PELMORA__Client__StaticContent"] = $"http://127.0.0.1:{port}/static",
    }, "--dev");

    // The scenario publishes each point with the colour the listing's part gives it.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Ludo_lists_its_leagues_under_the_selected_mode(int mode)
    {
        var shot = Shot(port, mode == 1 ? "LudoTime" : "LudoTurn");
        // The comparison is exact and ordered, so a probe added to, dropped from or moved in the
        // scenario fails here before any colour is checked.
        Assert.Equal(["header", "ludo logo, red quarter", "selected mode button", "other mode button", "league card", "league fee button"], shot.Probes.Select(p => p.Name));
        shot.AssertProbes();
        // The selected button is the mode's own: Time Mode left of Turn Mode.
        Assert.Equal(mode == 1, shot["selected mode button"].X < shot["other mode button"].X);
    }

    [Fact]
    public void Knife_hit_lists_chips_and_contest_cards()
    {
        var shot = Shot(port, "KnifeHit");
        // The probes are then asserted one by one, not with AssertProbes, because the trophy takes
        // an allowance of 60 where the others take 30.
        Assert.Equal(["selected All chip", "Practice chip", "practice card", "practice pay button", "paid pay button", "bonus chip", "trophy of the practice contest"],
            shot.Probes.Select(p => p.Name));
        // The trophy is a drawn picture, smoothed at its edges.
        foreach (var p in shot.Probes) shot.AssertProbe(p.Name, p.Name.StartsWith("trophy", StringComparison.Ordinal) ? 60 : 30);
    }
}
