using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// A coin contest from the Ludo tile as a player walks it: the modes, the entry panel with its steps and the device
/// key, a double tap on "Start" that subscribes once, the matchmaking that the device key does not leave, a whole
/// match against a bot and Home to the dashboard, with the one entry fee taken.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.AccountRoads.Accounts)]
public sealed class CoinContestRoadTests
{
    private const string LudoList = "/api/ludo/contest/getContest";
    private const string LudoSubscribe = "/api/ludo/contest/subscribe";
    // Dice that bring no pawn out, so every roll passes the turn and the short board ends on its moves.
    private static readonly int[] Dice = Enumerable.Repeat(3, 24).ToArray();

    private static bool Shows(PlayerRoad road, params string[] texts) => texts.All(t => road.Texts.Any(d => d.Text == t));

    [Fact]
    public void A_coin_contest_from_the_tile_to_a_whole_match_and_back_to_the_dashboard()
    {
        using var platform = PaidJoinRoadTests.Brisk();
        platform.Control.Post("/contests/modes/board", new { botFillMs = 3000, moves = 6, botThinkMs = 50, clientPace = false, preStartMs = 300, syncAfter = 1000 });
        platform.Control.Queue("dice", Dice.Cast<object>());
        using var road = PlayerRoad.Start(platform);
        SignInRoadTests.WaitForHome(road);
        var mark = road.Control.Mark;
        road.Tap("Play", near: "Ludo").WaitForScene("ModeSelection").WaitForLabel("Play with Coins");
        Assert.True(road.Sees("LUDO") && road.Labels.Contains("Play Free"), road.Describe());
        var list = Assert.Single(road.Control.Requests("contests", LudoList, mark));
        Assert.Equal("1", list.Query.GetProperty("gameId").GetString());

        // The entry panel: first entry, a step on, back with the device key, and the first entry again.
        road.Tap("Play with Coins").WaitForLabel("Start");
        Assert.True(Shows(road, "25", "45", "500"), road.Describe());
        road.Tap("+").Frames(5);
        Assert.True(Shows(road, "50", "90"), road.Describe());
        road.Back().WaitForLabel("Play with Coins");
        Assert.DoesNotContain("Start", road.Labels);
        road.Tap("Play with Coins").WaitForLabel("Start");
        Assert.True(Shows(road, "25"), road.Describe());
        road.Tap("+").Frames(5);

        // "Start" tapped twice: one subscription for the chosen entry.
        var start = road.Screen().Controls.Single(c => c.Label == "Start" && !c.Hidden);
        road.Tap("Start").TapAt(start.X, start.Y);
        var join = road.WaitForServer(e => e.Event == "joinGame" && e.Kind == "emit" && e.UserId == "u1001", mark, 30_000).Args[0];
        var subscribe = Assert.Single(road.Control.Requests("contests", LudoSubscribe, mark));
        Assert.Equal((112, 1), (subscribe.Body.GetProperty("contestId").GetInt32(), subscribe.Body.GetProperty("gameId").GetInt32()));
        Assert.Equal(45000, join.GetProperty("gameServerTimeoutIn").GetInt64());
        Assert.Equal(450, road.Control.State("players.u1001.balance").GetDouble());

        // The device key in matchmaking leaves it as it is.
        road.WaitFor("90");
        road.Back().Frames(10);
        Assert.DoesNotContain("Play with Coins", road.Labels);
        road.WaitForScene(PaidJoinRoadTests.LudoBoard, 60_000).WaitFor("Demo Player");
        var ended = DateTime.UtcNow.AddSeconds(60);
        while (!road.Labels.Contains("Home") && DateTime.UtcNow < ended)
        {
            if (road.Screen().Controls.Any(c => c is { Label: "Roll", Hidden: false, OffScreen: false, Interactable: true })) road.Tap("Roll");
            road.Frames(30);
        }
        Assert.True(road.Sees("You Won") || road.Sees("You Lost"), road.Describe());
        road.Tap("Home").WaitForScene("Dashboard", 30_000);
        Assert.Single(road.Control.Requests("contests", LudoSubscribe, mark));
        Assert.Equal([join.GetProperty("gameId").GetString()], PaidJoinRoadTests.Boards(road, "joinGame", mark).Distinct());
    }
}
