/*
 * Captures the Rummy lobby's developer scenes against loopback servers that play both the contest
 * server and the wallet. Reply builds each answer from the path and query, and the two servers
 * differ only in the deposit they report. Shot sends the client to one of them, so choosing rich
 * or poor decides which window a join attempt must end in.
 */
using System.Text.Json;

namespace Pelmora.Render.Tests;

/// <summary>
/// The Rummy lobby rendered in a window against a small Rummy server and wallet on loopback: both listings, the
/// join confirmation and the not-enough-balance window.
/// </summary>
public sealed class RummyLobbyScreenshotTests : IDisposable
{
    /// <summary>
    /// A deposit of 100 lets the Join scene reach the confirmation, while 5 makes the same scene
    /// end in the not-enough window.
    /// </summary>
    private readonly LoopbackReplies rich = new(url => Reply(url, 100));
    private readonly LoopbackReplies poor = new(url => Reply(url, 5));

    public void Dispose()
    {
        rich.Dispose();
        poor.Dispose();
    }

    /// <summary>
    /// Answers the wallet and listing paths and returns null for others. The anonymous types'
    /// property names become the JSON keys letter for letter, so renaming one changes what the
    /// client receives.
    /// </summary>
    private static string? Reply(Uri url, double deposited)
    {
        if (url.AbsolutePath == "/api/Payment/getWalletBalance")
            return JsonSerializer.Serialize(new { res = new { balance = deposited, networkEarned = 0, winning = 0, deoposited = deposited, bonus = 3, gatewayId = 1 } });
        if (url.AbsolutePath != "/api/v2/contest/getContest") return null;
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Only a query containing gameMode=2, in that exact case, selects the Deal listing; any
        // other query, even an empty one, gets the Point listing.
        var deal = url.Query.Contains("gameMode=2", StringComparison.Ordinal);
        // Declared as object, yet serialised by its runtime type, so all properties are written.
        // StartTime lies 20 seconds before the reply's own timestamp.
        object Contest(string id, string catid, int sort, float pointsvalue = 0, double ja = 0, double wa = 0, int players = 2, int round = 0, float bonus = 0, float discount = 0) => new
        {
            cid = id, templateid = id, catid, cn = id, GameMode = deal ? 2 : 1, pointsvalue, maxpoints = 80, ja, wa, noofplayers = players, noofdecks = 1, round,
            bonuspercent = bonus, discountpercent = discount, commisionpercent = 10, SortOrder = sort, isactive = true, total_joined = 0,
            StartTime = now - 20000, WaitingTime = 600000, DelayTime = 30000,
        };
        object Category(string catid, string cn, string cm, int sort) => new { catid, cn, cm, SortOrder = sort };
        var categories = deal
            ? new[] { Category("2", "Deal Rummy", "Best of two deals", 1), Category("3", "Deal Rummy for 6", "Three deals, full tables", 2) }
            : [Category("1", "Practice", "No fee, no prize: just play", 1), Category("2", "Point Rummy", "Two players, quick tables", 2), Category("3", "Point Rummy for 6", "Full tables", 3)];
        // Each catid must name a category above. The paid Deal prizes follow from fee, players and
        // the 10 percent commission: rd-2 gives 2 × 10 − 2 = 18, rd-6 gives 6 × 20 − 12 = 108.
        var contests = deal
            ? new[] { Contest("rd-free", "2", 0, wa: 5, round: 2), Contest("rd-2", "2", 1, ja: 10, wa: 18, round: 2), Contest("rd-6", "3", 2, ja: 20, wa: 108, players: 6, round: 3, bonus: 5) }
            : [Contest("1", "1", 1), Contest("rp-2", "2", 2, pointsvalue: 0.5f, bonus: 10), Contest("rp-free", "2", 3, wa: 5), Contest("rp-6", "3", 4, pointsvalue: 1, players: 6, discount: 10)];
        return JsonSerializer.Serialize(new { statusCode = 200, timestamp = now, gameId = 4, data = new { categorisation = categories, match_contest = contests, socket_url = "", bannerRedirectUrl = "" } });
    }

    private static WindowShot.Shot Shot(LoopbackReplies server, string scene) => WindowShot.Capture("DevTest_RummyLobby_" + scene, 150, new Dictionary<string, string>
    {
        ["PELMORA__Client__RummyServer__Production"] = $"http://127.0.0.1:{server.Port}",
        ["PELMORA__Client__TransactionService__Production"] = $"http://127.0.0.1:{server.Port}",
    }, "--dev");

    [Theory]
    [InlineData("Point")]
    [InlineData("Deal")]
    public void Each_mode_lists_its_sections_chips_and_cards(string mode)
    {
        var shot = Shot(rich, mode);
        // One list serves both modes because the listings are arranged alike: the first contest
        // has no price and the second is paid. The last point is a bonus chip for rp-2 (bonus 10)
        // and a deals chip for rd-2 (round 2, no bonus).
        Assert.Equal(
            ["header", "chosen mode button", "other mode button", "selected All chip", "first card", "first card's zero-price button",
             "second card's paid button", "second card's bonus or deals chip"],
            shot.Probes.Select(p => p.Name));
        shot.AssertProbes();
    }

    [Fact]
    public void A_paid_card_opens_the_confirmation_with_its_amounts_and_buttons()
    {
        var shot = Shot(rich, "Join");
        foreach (var name in new[] { "confirmation sheet", "join button", "close button" }) shot.AssertProbe(name);
        var dimmed = shot["the dimmed lobby"];
        // Only the red channel is read, so the check is for darkness and not for a particular
        // colour.
        Assert.True(shot.Image.Pixel(dimmed.X, dimmed.Y).r < 120, "the lobby is dimmed behind the panel");
    }

    [Fact]
    public void A_short_wallet_shows_the_not_enough_window()
    {
        var shot = Shot(poor, "Join");
        // The last name covers an absence: the confirmation must not be open as well.
        foreach (var name in new[] { "not-enough sheet", "add money button", "not-enough close button", "no confirmation's join button" }) shot.AssertProbe(name);
    }
}
