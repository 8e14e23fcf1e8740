using System.Text.Json;

namespace Pelmora.Render.Tests;

/// <summary>
/// The live listing's panels in a window against a small contest server on loopback: the prize panel of a
/// card, and a listing locked by its joined contest under the game-starting panel.
/// </summary>
public sealed class LiveListingScreenshotTests : IDisposable
{
    private readonly LoopbackReplies server;

    public LiveListingScreenshotTests() => server = new LoopbackReplies(url => url.AbsolutePath switch
    {
        "/api/v2/contest/getContest" => Listing(),
        "/server/contest/getContestPrizeBreakUp" => Breakup(),
        _ => null,
    });

    public void Dispose() => server.Dispose();

    private static string Listing()
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // c1's joining window ends within the second: the joined contest's game is starting.
        object Contest(string cid, double ja, double wa, int mp, long elapsedMs) => new
        {
            cid, cn = "Quick Games", catid = "1", ja, wa, mp, total_winners = 50, jf = ja, IsStart = true, StartTime = now - elapsedMs,
            WaitingTime = 60000, DelayTime = 30000, Duration = 300, GameMode = 1,
        };
        return JsonSerializer.Serialize(new
        {
            statusCode = 200,
            timestamp = now,
            data = new
            {
                categorisation = new object[] { new { catid = "1", cn = "Quick Games", cm = "Short matches, fast results", SortOrder = 1 } },
                match_contest = new[] { Contest("p1", 0, 0, 2, 20000), Contest("f1", 0, 10, 2, 20000), Contest("c1", 12.5, 20, 4, 59500) },
                socket_url = "",
            },
        });
    }

    private static string Breakup() => JsonSerializer.Serialize(new
    {
        statusCode = 200,
        data = new { contest = new { cid = "c1", mp = 4, ja = 12.5 }, breakup = new[] { new { wf = 1, wt = 1, wa = 12 }, new { wf = 2, wt = 2, wa = 8 } } },
    });

    private WindowShot.Shot Shot(string scene) => WindowShot.Capture(scene, 150, new Dictionary<string, string>
    {
        ["PELMORA__Client__ContestServer__Production"] = $"http://127.0.0.1:{server.Port}",
        ["PELMORA__Client__StaticContent"] = $"http://127.0.0.1:{server.Port}/static",
    }, "--dev");

    // The scenario publishes each point with the colour the listing's part gives it (under the veil where dimmed).
    [Fact]
    public void The_prize_panel_shows_over_the_dimmed_listing_with_its_close_button()
    {
        var shot = Shot("DevTest_ContestListing_PrizePanel");
        Assert.Equal(["panel card", "close button", "dimmed header"], shot.Probes.Select(p => p.Name));
        shot.AssertProbe("panel card");
        shot.AssertProbe("close button");
        shot.AssertProbe("dimmed header", 15);
    }

    [Fact]
    public void A_joined_listing_is_locked_under_the_game_starting_panel()
    {
        var shot = Shot("DevTest_ContestListing_Joined");
        Assert.Equal(["starting panel card", "locked pay button"], shot.Probes.Select(p => p.Name));
        shot.AssertProbe("starting panel card");
        // Grey (locked), not orange: the two differ far beyond this tolerance under the veil.
        shot.AssertProbe("locked pay button", 20);
    }
}
