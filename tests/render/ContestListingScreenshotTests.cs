using System.Text;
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
        server = new LoopbackReplies(url => url.AbsolutePath == "/api/v2/contest/getContest" ? Listing(url.Query) : null);
        port = server.Port;
    }

    public void Dispose() => server.Dispose();

    private static string Listing(string query)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var mode = query.Contains("gameMode=2") ? 2 : 1;
        object Contest(string cid, string cn, string catid, double ja, double wa, int mp, double jf = 0, double mba = 0, bool start = true) => new
        {
            cid, cn, catid, ja, wa, mp, total_winners = 50, jf = jf == 0 ? ja : jf, mba, IsStart = start, StartTime = now - 20000,
            WaitingTime = 60000, DelayTime = 30000, Duration = 300, NoOfTurn = 24, GameMode = mode, total_joined = 12,
        };
        object League(string cid, int order) => new
        {
            cid, cn = cid, catid = "15", SortOrder = order, IsStart = true, MaxUsers = 500, total_joined = 120 + order * 50, ja = 25, fw = 100000,
            wa = 500000, wp = 30, mate = 3, joinTime = now - 60000, endTime = now + 18_000_000, resultTime = now + 28_800_000, contestStart = now + 18_000_000,
        };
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

    private static StbImageSharp.ImageResult Shot(int port, string scene) => WindowShot.Capture("DevTest_ContestListing_" + scene, 120, new Dictionary<string, string>
    {
        ["PELMORA__Client__ContestServer__Production"] = $"http://127.0.0.1:{port}",
        ["PELMORA__Client__StaticContent"] = $"http://127.0.0.1:{port}/static",
    }, "--dev").Image;

    private static readonly (int r, int g, int b) Blue = (36, 65, 147), White = (250, 250, 252), LeagueCream = (255, 244, 214), Green = (35, 151, 70), Orange = (255, 128, 0);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Ludo_lists_its_leagues_under_the_selected_mode(int mode)
    {
        var image = Shot(port, mode == 1 ? "LudoTime" : "LudoTurn");
        image.AssertNear("header", 10, 10, Blue.r, Blue.g, Blue.b);
        image.AssertNear("ludo logo, red quarter", 85, 30, 220, 50, 50);
        var (selected, other) = mode == 1 ? ((140, 248), (400, 248)) : ((400, 248), (140, 248));
        image.AssertNear("selected mode button", selected.Item1, selected.Item2, Blue.r, Blue.g, Blue.b);
        image.AssertNear("other mode button", other.Item1, other.Item2, 255, 255, 255);
        image.AssertNear("league card", 300, 470, LeagueCream.r, LeagueCream.g, LeagueCream.b);
        image.AssertNear("league fee button", 400, 375, Green.r, Green.g, Green.b);
    }

    [Fact]
    public void Knife_hit_lists_chips_and_contest_cards()
    {
        var image = Shot(port, "KnifeHit");
        image.AssertNear("selected All chip", 40, 185, Blue.r, Blue.g, Blue.b);
        image.AssertNear("Practice chip", 120, 185, 255, 255, 255);
        image.AssertNear("practice card", 300, 385, White.r, White.g, White.b);
        image.AssertNear("practice pay button", 400, 330, Orange.r, Orange.g, Orange.b);
        image.AssertNear("paid pay button", 400, 600, Green.r, Green.g, Green.b);
        image.AssertNear("bonus chip", 60, 658, 255, 236, 200);
        image.AssertNear("trophy of the practice contest", 30, 330, 245, 190, 30, 60);
    }
}
