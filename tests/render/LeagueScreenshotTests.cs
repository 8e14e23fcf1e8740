using System.Text.Json;

namespace Pelmora.Render.Tests;

/// <summary>
/// The league scene rendered in a window against a small contest server on loopback: the list of league
/// sections, a league's details, its confirmation and a sample leaderboard (the developer scenes walk there).
/// </summary>
public sealed class LeagueScreenshotTests : IDisposable
{
    private const long Hour = 3_600_000;
    private readonly LoopbackReplies server = new(url => url.AbsolutePath switch
    {
        "/api/tournament" => List(),
        "/api/tournament/prizeBreakUp" => Prize(),
        _ => null,
    });

    public void Dispose() => server.Dispose();

    private static object League(string cid, string cn, string catid, int order, long join, long end, long result, int joined = 120, int max = 500, int ja = 25)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        return new
        {
            cid, cn, catid, SortOrder = order, IsStart = true, MaxUsers = max, total_joined = joined, ja, jf = ja + 5, mba = 5, fw = 100000, wa = 500000, wp = 30, mate = 3,
            joinTime = now + join, endTime = now + end, resultTime = now + result, contestStart = now + end, GameStartTime = now + join,
        };
    }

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

    private StbImageSharp.ImageResult Shot(string scene) => WindowShot.Capture("DevTest_LudoLeague_" + scene, 150, new Dictionary<string, string>
    {
        ["PELMORA__Client__ContestServer__Production"] = $"http://127.0.0.1:{server.Port}",
        ["PELMORA__Client__StaticContent"] = $"http://127.0.0.1:{server.Port}/static",
    }, "--dev").Image;

    private static readonly (int r, int g, int b) Header = (11, 57, 142), Cream = (255, 244, 214), Green = (35, 151, 70), Grey = (165, 165, 165);

    [Fact]
    public void The_list_shows_league_sections_with_open_and_waiting_cards()
    {
        var image = Shot("Ludo");
        image.AssertNear("header", 300, 10, Header.r, Header.g, Header.b);
        image.AssertNear("section", 15, 130, 38, 50, 88);
        image.AssertNear("open league card", 300, 200, Cream.r, Cream.g, Cream.b);
        image.AssertNear("open league's fee", 390, 170, Green.r, Green.g, Green.b);
        image.AssertNear("waiting league's fee", 390, 345, Grey.r, Grey.g, Grey.b);
    }

    [Fact]
    public void The_details_show_the_live_banner_prize_rows_and_the_play_button()
    {
        var image = Shot("Details");
        image.AssertNear("header card", 300, 180, Cream.r, Cream.g, Cream.b);
        image.AssertNear("live banner", 400, 345, 1, 198, 68);
        image.AssertNear("prize row", 200, 578, 255, 255, 255);
        image.AssertNear("play button", 160, 915, Green.r, Green.g, Green.b);
    }

    [Fact]
    public void The_confirmation_shows_its_amounts_and_buttons()
    {
        var image = Shot("Confirmation");
        image.AssertNear("window", 270, 300, 250, 250, 252);
        image.AssertNear("join button", 300, 625, Green.r, Green.g, Green.b);
        image.AssertNear("close button", 160, 625, 190, 50, 50);
    }

    [Fact]
    public void The_leaderboard_marks_the_own_entry_in_the_winning_zone()
    {
        var image = Shot("Leaderboard");
        image.AssertNear("leaderboard tab indicator", 400, 326, 36, 65, 147, 40);
        image.AssertNear("another entry", 300, 470, 255, 255, 255);
        image.AssertNear("own entry", 300, 520, 231, 239, 253);
        image.AssertNear("winning zone marker", 470, 540, Green.r, Green.g, Green.b);
    }
}
