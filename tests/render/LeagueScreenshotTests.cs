/*
 * Serves canned contest replies over loopback and checks that the client, pointed at them through
 * settings passed to the capture, draws the expected league screens. The server field starts
 * before a test body runs, so its port is known when the capture builds the addresses. Each
 * request for the list or the prize table builds its JSON anew, with times relative to that
 * moment. The tests then compare the names of the points published by the scene, in order, and the
 * colours drawn there.
 */
using System.Text.Json;

namespace Pelmora.Render.Tests;

/// <summary>
/// The league scene rendered in a window against a small contest server on loopback: the list of league
/// sections, a league's details, its confirmation and a sample leaderboard (the developer scenes walk there).
/// </summary>
public sealed class LeagueScreenshotTests : IDisposable
{
    /// <summary>
    /// In milliseconds, the unit of the Unix times below: 60 × 60 × 1000.
    /// </summary>
    private const long Hour = 3_600_000;
    /// <summary>
    /// Only the path is matched, so a query string does not change the reply. Other paths,
    /// including those under /static, get null and thus a 404.
    /// </summary>
    private readonly LoopbackReplies server = new(url => url.AbsolutePath switch
    {
        "/api/tournament" => List(),
        "/api/tournament/prizeBreakUp" => Prize(),
        _ => null,
    });

    public void Dispose() => server.Dispose();

    /// <summary>
    /// The property names become the JSON keys, so renaming one changes the reply. The join, end
    /// and result arguments are millisecond offsets from now, negative for the past; with the
    /// default ja of 25, jf comes out as 30.
    /// </summary>
    private static object League(string cid, string cn, string catid, int order, long join, long end, long result, int joined = 120, int max = 500, int ja = 25)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        return new
        {
            cid, cn, catid, SortOrder = order, IsStart = true, MaxUsers = max, total_joined = joined, ja, jf = ja + 5, mba = 5, fw = 100000, wa = 500000, wp = 30, mate = 3,
            joinTime = now + join, endTime = now + end, resultTime = now + result, contestStart = now + end, GameStartTime = now + join,
        };
    }

    /// <summary>
    /// Three states: "mega" opened an hour ago and has places left, "weekend" opens in 20 hours,
    /// and "full" is open with 50 of 50 places taken.
    /// </summary>
    private static object[] Leagues() =>
    [
        League("mega", "Mega League", "c1", 1, -Hour, 5 * Hour, 8 * Hour),
        League("weekend", "Weekend League", "c1", 2, 20 * Hour, 40 * Hour, 50 * Hour, joined: 0),
        League("full", "Full House", "c2", 1, -Hour, 2 * Hour, 3 * Hour, joined: 50, max: 50, ja: 0),
    ];

    private static string List() => JsonSerializer.Serialize(new
    {
        statusCode = 200,
        timestamp = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
        data = new
        {
            categorisation = new object[]
            {
                new { catid = "c1", cn = "Mega Leagues", cm = "Big pools, long windows", SortOrder = 1 },
                new { catid = "c2", cn = "Quick Leagues", cm = "Short windows", SortOrder = 2 },
            },
            tournamentV2 = Leagues(),
            socket_url = "",
        },
    });

    /// <summary>
    /// Answers with the first league whichever one is asked for. TotalPrize is Prize times the
    /// ranks in the row: ranks 3 to 10 are 8 × 10000 = 80000.
    /// </summary>
    private static string Prize() => JsonSerializer.Serialize(new
    {
        statusCode = 200,
        data = new
        {
            contest = Leagues()[0],
            breakup = new object[]
            {
                new { StartRank = 1, EndRank = 1, Prize = 100000, TotalPrize = 100000 },
                new { StartRank = 2, EndRank = 2, Prize = 50000, TotalPrize = 50000 },
                new { StartRank = 3, EndRank = 10, Prize = 10000, TotalPrize = 80000 },
                new { StartRank = 11, EndRank = 150, Prize = 100, TotalPrize = 14000 },
            },
        },
    });

    private WindowShot.Shot Shot(string scene) => WindowShot.Capture("DevTest_LudoLeague_" + scene, 150, new Dictionary<string, string>
    {
        ["PELMORA__Client__ContestServer__Production"] = $"http://127.0.0.1:{server.Port}",
        ["PELMORA__Client__StaticContent"] = $"http://127.0.0.1:{server.Port}/static",
    }, "--dev");

    // The scenario publishes each point with the colour the scene's part gives it.
    [Theory]
    [InlineData("Ludo", new[] { "header", "section", "open league card", "open league's fee", "waiting league's fee" })]
    [InlineData("Details", new[] { "header card", "live banner", "prize row", "play button" })]
    [InlineData("Confirmation", new[] { "window", "join button", "close button" })]
    public void The_list_details_and_confirmation_show_their_parts(string scene, string[] points)
    {
        var shot = Shot(scene);
        // Names are compared first and in order, so a missing or extra point fails here before
        // colours are checked.
        Assert.Equal(points, shot.Probes.Select(p => p.Name));
        shot.AssertProbes();
    }

    [Fact]
    public void The_leaderboard_marks_the_own_entry_in_the_winning_zone()
    {
        var shot = Shot("Leaderboard");
        Assert.Equal(["leaderboard tab indicator", "another entry", "own entry", "winning zone marker"], shot.Probes.Select(p => p.Name));
        // The indicator is a thin bar that fills in as the tab opens.
        shot.AssertProbe("leaderboard tab indicator", 40);
        // These points keep the default tolerance; only the indicator gets its own.
        foreach (var name in new[] { "another entry", "own entry", "winning zone marker" }) shot.AssertProbe(name);
    }
}
