using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Rummy.Roads;

/// <summary>
/// The Rummy table reached as a player reaches it: the real-money start with a minted session and gameId 4, the
/// Point listing, a contest paid from the wallet and joined, its slot's end, the table in landscape.
/// </summary>
internal static class RummyRoad
{
    public const string Contest = "rp-2";
    public const string UserId = "u1001";
    public const string DealContest = "rd-2";

    /// <summary>A fresh stand-in whose Point contest opens a table against a bot shortly after joining ("brisk": deals and bots at server time).</summary>
    public static LocalPlatformFixture Platform(object? table = null, string skin = "ok", string? pacing = null)
    {
        var platform = LocalPlatformFixture.Start(new LocalPlatformOptions { Pacing = pacing });
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        const int window = 120000;
        foreach (var contest in new[] { Contest, DealContest })
            platform.Control.Post("/rummy/joining/contest", new { templateid = contest, StartTime = now - window + 15000, WaitingTime = window, DelayTime = 60000 });
        platform.Control.Post("/rummy/lobby/wallet", new { deoposited = 500 });
        platform.Control.Post("/rummy/joining/options", new
        {
            matchAfterMs = 300, presenceEveryMs = 300,
            table = table ?? new { startDelay = 100, botThinkMs = 300, turnTime = 60000, declareTime = 60000 },
        });
        platform.Control.Post("/bundles/rummy-skin", new { mode = skin });
        return platform;
    }

    /// <summary>The client started from the real-money start in a window of that size (landscape once the table turns it).</summary>
    public static PlayerRoad Start(LocalPlatformFixture platform, int width = 1920, int height = 1080)
    {
        var token = platform.Control.Post("/auth/tokens", new { }).GetProperty("token").GetString()!;
        return PlayerRoad.Start(platform, new RoadOptions
        {
            FirstScene = "RealMoneyStart",
            Extras = { ["token"] = token, ["gameId"] = "4" },
            // The window opens portrait; the table turns it to landscape (width and height swap).
            Settings = { ["Window:Width"] = height.ToString(System.Globalization.CultureInfo.InvariantCulture), ["Window:Height"] = width.ToString(System.Globalization.CultureInfo.InvariantCulture) },
        });
    }
}

/// <summary>A hand card as drawn: its rank and suit sign and where its rank is written (the card's visible corner).</summary>
internal sealed record SeenCard(string Rank, string Suit, float X, float Y, float Size)
{
    public string Text => Rank + Suit;

    /// <summary>The stand-in's card id text ("1 - heart - Q") as the drawn face reads it.</summary>
    public static string Face(string suit, string rank) => rank + suit switch { "heart" => "♥", "diamond" => "♦", "club" => "♣", _ => "♠" };
}

/// <summary>A group's label bar as drawn: its text and its left edge (texts are placed by their box's left edge).</summary>
internal sealed record SeenBar(string Text, float X, float Y, float Width, float Height);

internal static class RummyScreen
{
    private static readonly HashSet<string> Ranks = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];
    private static readonly HashSet<string> Signs = ["♥", "♦", "♣", "♠"];
    private static readonly string[] BarLabels = ["PURE SEQUENCE", "SEQUENCE", "SET", "JOKERS", "INVALID"];

    /// <summary>The deck row's height on screen: the finish slot's caption is drawn at its middle.</summary>
    public static Drawn Caption(PlayerRoad road, string text) => road.Texts.First(t => t.Text == text);

    /// <summary>The cards drawn below the deck row (the hand), by their corner: a rank with its suit sign just under it.</summary>
    public static List<SeenCard> Hand(PlayerRoad road) => CardsIn(road.Texts, Caption(road, "OPEN").Y + Caption(road, "OPEN").Height);

    public static List<SeenCard> CardsIn(IReadOnlyList<Drawn> texts, float below)
    {
        var cards = new List<SeenCard>();
        foreach (var rank in texts.Where(t => t.Text is { } s && Ranks.Contains(s) && t.Y > below))
        {
            var cx = rank.X;
            var sign = texts.Where(t => t.Text is { } s && Signs.Contains(s) && MathF.Abs(t.X + t.Width / 2 - cx) < rank.Height * 0.4f
                                        && t.Y > rank.Y && t.Y < rank.Y + rank.Height * 1.8f).OrderBy(t => t.Y).FirstOrDefault();
            if (sign is not null) cards.Add(new SeenCard(rank.Text!, sign.Text!, cx, rank.Y, rank.Height));
        }
        return cards.OrderBy(c => c.X).ToList();
    }

    /// <summary>The groups' label bars below the deck row, left to right.</summary>
    public static List<SeenBar> Bars(PlayerRoad road)
    {
        var below = Caption(road, "OPEN").Y;
        return road.Texts.Where(t => t.Y > below && t.Text is { } s && BarLabels.Any(l => s.StartsWith(l, StringComparison.Ordinal)))
            .Select(t => new SeenBar(t.Text!, t.X, t.Y, t.Width, t.Height)).OrderBy(b => b.X).ToList();
    }

    /// <summary>The groups on screen, left to right, as the faces of their cards.</summary>
    public static List<string> Groups(PlayerRoad road) => Grouped(Hand(road)).Select(g => string.Join(",", g.Select(c => c.Text))).ToList();

    /// <summary>
    /// The hand's cards by group, left to right: within a group the corners lie a visible strip apart, between
    /// groups most of a card's width more, so a gap over twice the narrowest step starts a group.
    /// </summary>
    public static List<List<SeenCard>> Grouped(List<SeenCard> cards)
    {
        var groups = new List<List<SeenCard>>();
        if (cards.Count == 0) return groups;
        var steps = cards.Zip(cards.Skip(1), (a, b) => b.X - a.X).Where(d => d > 1).ToList();
        var step = steps.Count > 0 ? steps.Min() : 1;
        groups.Add([cards[0]]);
        for (var i = 1; i < cards.Count; i++)
        {
            if (cards[i].X - cards[i - 1].X > step * 2) groups.Add([]);
            groups[^1].Add(cards[i]);
        }
        return groups;
    }

    /// <summary>Every card of the hand drawn with its face (none left face down or hidden by the deal).</summary>
    public static void WaitForHand(PlayerRoad road, int count, int timeoutMs = 30_000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (Hand(road).Count < count)
        {
            if (DateTime.UtcNow > deadline) throw new RoadException($"{count} hand cards never showed: " + road.Describe());
            road.Frames(10);
        }
    }
}

internal static class RummyTable
{
    /// <summary>The table the stand-in seated the player at.</summary>
    public static string TableId(PlayerRoad road) =>
        road.Control.Get("/rummy/joining/subs/" + RummyRoad.UserId).GetProperty("match").GetProperty("tableId").GetString()!;

    public static System.Text.Json.JsonElement Table(PlayerRoad road) => road.Control.Get("/rummy/tables/" + TableId(road));

    public static System.Text.Json.JsonElement OwnSeat(PlayerRoad road) =>
        Table(road).GetProperty("seats").EnumerateArray().Single(s => s.GetProperty("userId").GetString() == RummyRoad.UserId);

    /// <summary>The groups the stand-in holds for the player (its last "syncMelds"), as faces, non-empty ones.</summary>
    public static List<string> ServerGroups(PlayerRoad road) =>
        OwnSeat(road).GetProperty("melds").EnumerateArray()
            .Select(m => string.Join(",", m.GetProperty("cards").EnumerateArray().Select(c => FaceOfId(c.GetString()!))))
            .Where(g => g.Length > 0).ToList();

    /// <summary>"1 - heart - Q" as its drawn face "Q♥".</summary>
    public static string FaceOfId(string id)
    {
        var parts = id.Split(" - ");
        return SeenCard.Face(parts[1], parts[2]);
    }

    /// <summary>The faces of the player's cards as the stand-in holds them.</summary>
    public static List<string> OwnFaces(PlayerRoad road) =>
        OwnSeat(road).GetProperty("cards").EnumerateArray().Select(c => SeenCard.Face(c.GetProperty("suit").GetString()!, c.GetProperty("rank").GetString()!)).ToList();

    /// <summary>From joining to the dealt hand, as a player: the contest's price, "Join", the toss, the deal's end (Exit shows).</summary>
    public static void JoinAndDeal(PlayerRoad road, string price = "₹40")
    {
        road.WaitForScene("Rummy", 30_000).WaitForLabel(price);
        Assert.False(road.Sees("Prize Breakup"), road.Describe());
        road.Tap(price).Tap("Join");
        road.WaitFor("Won the toss", 60_000);
        road.WaitForLabel("Exit", 30_000);
        RummyScreen.WaitForHand(road, 13);
        road.Frames(30);
    }

    /// <summary>Bots' turns are ended until the player's turn starts.</summary>
    public static void OwnTurn(PlayerRoad road)
    {
        var id = TableId(road);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            var t = road.Control.Get("/rummy/tables/" + id);
            var own = t.GetProperty("seats").EnumerateArray().Single(s => s.GetProperty("userId").GetString() == RummyRoad.UserId).GetProperty("index").GetInt32();
            if (t.GetProperty("currentTurnIndex").GetInt32() == own && t.GetProperty("turnState").GetString() == "start") break;
            if (DateTime.UtcNow > deadline) throw new RoadException("the own turn never came: " + road.Describe());
            road.Control.Post($"/rummy/tables/{id}/end-turn", new { });
            road.Frames(30);
        }
        road.Frames(90);
    }
}
