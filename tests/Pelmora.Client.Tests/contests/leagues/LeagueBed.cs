/*
 * Test bed for the league tests: a fake counter socket, sample leagues with their JSON replies,
 * and a ListingBed whose server answers the list and prize routes. Requests reach the List and
 * Prize delegates, which a test may replace at any time. Build creates the scene and binds the
 * fake socket; BuildAndList also waits for the league list. Times in the samples are offsets from
 * T0, the moment the device clock starts at, so whether a league is open, full or past follows
 * from these numbers.
 */
using System.Text;
using Pelmora.Platform.Json;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests.Leagues;

/// <summary>What the league scene asked of its counter socket, and a switch for its connection.</summary>
internal sealed class FakeLeagueCounter : ILeagueCounterSocket
{
    /// <summary>
    /// Calls in order, as text the tests compare word for word, such as "click 4" or
    /// "getLeaderBoard open-a".
    /// </summary>
    public readonly List<string> Seen = [];
    /// <summary>
    /// Set to false, a connect call is still noted but IsSocketConnected stays as it was, and the
    /// test can set it itself.
    /// </summary>
    public bool ConnectsAtOnce = true;
    public bool IsSocketConnected { get; set; }
    public bool disconnectingWillingly { get; set; }
    public bool isLeaderboardDataReceived { get; set; }
    public void ConnectToServer(string address) { Seen.Add("connect " + address); if (ConnectsAtOnce) IsSocketConnected = true; }
    public void SendClickEvent(int eventType) => Seen.Add("click " + eventType);
    public void GetLeaderboard(string leagueId) => Seen.Add("getLeaderBoard " + leagueId);
    public void CloseSocket() { Seen.Add("close"); IsSocketConnected = false; }
    /// <summary>
    /// Drops the connection just as CloseSocket does; only the noted text tells the two apart.
    /// </summary>
    public void CloseSocketStopPing() { Seen.Add("close-stop-ping"); IsSocketConnected = false; }
}

/// <summary>
/// The league scene on the listing bed: the contest server's league routes answered by the test, the device
/// clock at <see cref="T0"/> (epoch ms) at the start, a fake counter socket bound to the screen.
/// </summary>
internal sealed class LeagueBed : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Static initialisers run in the order they are written, so this must stay below Start; above
    /// it, T0 would be computed from an unset date.
    /// </summary>
    public static readonly long T0 = new DateTimeOffset(Start).ToUnixTimeMilliseconds();
    public const long Hour = 3_600_000;

    public readonly ListingBed Bed;
    public readonly FakeLeagueCounter Counter = new();
    public Func<(int status, string body)> List;
    public Func<string, (int status, string body)> Prize;
    public readonly List<string> PrizeAsked = [];

    public LeagueBed(int gameId = 1, string? list = null)
    {
        Bed = new ListingBed(gameId, Start);
        PlayerPrefs.SetString("Auth", "Bearer token-a");
        PlayerPrefs.SetString("xToken", "Bearer token-x");
        List = () => (200, list ?? ListJson());
        // Finds the league by id among the samples, and First throws for an id that is not there.
        // A test with its own league must therefore set Prize before asking.
        Prize = cid => (200, PrizeJson(Leagues().First(l => l.cid == cid)));
        // The lambda reads the List field on each request; passing List itself would fix the first
        // delegate and ignore later replacements.
        Serve("/api/tournament", _ => List());
        Serve("/api/tournament/prizeBreakUp", q =>
        {
            // Takes the whole query as the id: "?contestId=a%26b%3Dc%20d" becomes "a&b=c d".
            var cid = Uri.UnescapeDataString(q.Replace("?contestId=", "", StringComparison.Ordinal));
            // The lock guards the list against handlers that add to it at the same time.
            lock (PrizeAsked) PrizeAsked.Add(cid);
            return Prize(cid);
        });
    }

    public void Serve(string path, Func<string, (int status, string body)> reply) => Bed.Server.On(path, async c =>
    {
        var (status, body) = reply(c.Request.Url!.Query);
        var bytes = Encoding.UTF8.GetBytes(body);
        c.Response.StatusCode = status;
        c.Response.ContentLength64 = bytes.Length;
        await c.Response.OutputStream.WriteAsync(bytes);
        c.Response.Close();
    });

    public TournamentListing Build()
    {
        var listing = LudoLeagueScene.Build();
        // The fake is bound before the first step, so code that runs in that step already finds
        // it.
        listing.tournamentCounterSocket = Counter;
        if (listing.tournamentDetails is { } d) d.tournamentCounter = Counter;
        Bed.Host.Step();
        return listing;
    }

    public TournamentListing BuildAndList()
    {
        var listing = Build();
        // The second condition ends the wait for a list that loaded without any cards; otherwise
        // an empty reply would look like a timeout.
        Assert.True(Bed.StepUntil(() => listing.AllTournamentDetails.Count > 0 || listing.isTournamentListUpdated), "no league list");
        Bed.Host.Step();
        return listing;
    }

    /// <summary>
    /// contestStart equals the end of the entry. `jf` is `ja` + 2 and `mba` is 2, so a fee of 10
    /// goes with 12 and 2; the play test passes the same sums to ConfirmationArithmetic.
    /// </summary>
    public static MatchTournament League(string cid, string name, string catid, int order, long join, long end, long result, int joined = 10, int max = 100, int ja = 10) => new()
    {
        cid = cid, cn = name, catid = catid, SortOrder = order, joinTime = join, endTime = end, resultTime = result,
        contestStart = end, total_joined = joined, MaxUsers = max, ja = ja, jf = ja + 2, mba = 2, wa = 500, fw = 150, wp = 40, mate = 5, IsStart = true,
    };

    /// <summary>
    /// A new list on each call, so a test may change its copy. Other tests take index 0 as
    /// "open-b", so keep it first. The order differs from SortOrder, and "orphan" names category
    /// c9, which Categories does not contain.
    /// </summary>
    public static List<MatchTournament> Leagues() =>
    [
        League("open-b", "Mega", "c1", 2, T0 - Hour, T0 + 2 * Hour, T0 + 3 * Hour),
        League("later", "Weekend", "c1", 1, T0 + Hour, T0 + 2 * Hour, T0 + 3 * Hour),
        League("open-a", "Mega", "c1", 1, T0 - Hour, T0 + 2 * Hour, T0 + 3 * Hour, ja: 0),
        League("full", "Full", "c2", 1, T0 - Hour, T0 + 2 * Hour, T0 + 3 * Hour, joined: 50, max: 50),
        League("past", "Past", "c2", 2, T0 - 3 * Hour, T0 - 2 * Hour, T0 - Hour),
        League("orphan", "Nobody's", "c9", 1, T0 - Hour, T0 + 2 * Hour, T0 + 3 * Hour),
    ];

    public static List<ServerLudo.Categorisation> Categories() =>
    [
        new() { catid = "c2", cn = "Quick", cm = "Fast", SortOrder = 2 },
        new() { catid = "c1", cn = "Mega Leagues", cm = "Big pools", SortOrder = 1 },
    ];

    /// <summary>
    /// `noCategories` wins over `categories` and sends null; passing null for `categories` sends
    /// the default pair instead.
    /// </summary>
    public static string ListJson(List<MatchTournament>? leagues = null, List<ServerLudo.Categorisation>? categories = null, bool noCategories = false) =>
        Json.Serialize(new SubContest<Listing>
        {
            statusCode = 200,
            timestamp = T0,
            data = new Listing
            {
                tournamentV2 = leagues ?? Leagues(),
                categorisation = noCategories ? null! : categories ?? Categories(),
                socket_url = "http://127.0.0.1:1/counter",
            },
        });

    /// <summary>
    /// Four default rows, one more than the details show at first. Totals are prize times places:
    /// ranks 3 to 5 give 3 × 50 = 150, and ranks 6 to 20 give 15 × 100000 = 1,500,000.
    /// </summary>
    public static string PrizeJson(MatchTournament league, List<Tournament_v2Breakup>? rows = null) => Json.Serialize(new SubContest<Tournament_v2Data>
    {
        statusCode = 200,
        timestamp = T0,
        data = new Tournament_v2Data
        {
            contest = league,
            breakup = rows ??
            [
                new() { StartRank = 1, EndRank = 1, Prize = 150, TotalPrize = 150 },
                new() { StartRank = 2, EndRank = 2, Prize = 100, TotalPrize = 100 },
                new() { StartRank = 3, EndRank = 5, Prize = 50, TotalPrize = 150 },
                new() { StartRank = 6, EndRank = 20, Prize = 100000, TotalPrize = 1_500_000 },
            ],
        },
    });

    public void Dispose() => Bed.Dispose();
}
