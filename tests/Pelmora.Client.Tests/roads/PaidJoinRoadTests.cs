using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// A paid contest joined from the listing as a player walks it: the listing opened as the first scene with the
/// launch's game id, a paid card, "Join Contest" and the board; a game server that does not answer ends on
/// "GO TO LOBBY"; a crash mid-match comes back to the same board for the one fee.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.AccountRoads.Accounts)]
public sealed class PaidJoinRoadTests
{
    internal const string LudoBoard = "LudoPelmora_LudoBoard";

    internal static LocalPlatformFixture Brisk() => LocalPlatformFixture.Start(new LocalPlatformOptions { Pacing = "brisk" });

    /// <summary>The listing of <paramref name="gameId"/> as the first scene of a launch that has a stored session (the dashboard signed the device in first).</summary>
    internal static RoadOptions Listing(int gameId) => new() { FirstScene = "ContestListing", Extras = { ["gameId"] = gameId.ToString(System.Globalization.CultureInfo.InvariantCulture) } };

    internal static PlayerRoad OpenListing(LocalPlatformFixture platform, int gameId)
    {
        var road = PlayerRoad.Start(platform);
        SignInRoadTests.WaitForHome(road);
        road.Restart(Listing(gameId));
        return road;
    }

    /// <summary>Scrolls the listing to its paid cards and taps the one paying <paramref name="fee"/>, then "Join Contest".</summary>
    internal static void JoinPaid(PlayerRoad road, string section, string fee)
    {
        road.WaitFor(section);
        road.Drag(270, 800, 0, -500, 20).Frames(30);
        road.Tap(fee).WaitForLabel("Join Contest").Tap("Join Contest");
    }

    internal static IEnumerable<string> Boards(PlayerRoad road, string @event, long since) =>
        road.Control.Emits(@event, since).Where(e => e.UserId == "u1001").Select(e => e.Args[0].GetProperty("gameId").GetString() ?? "");

    [Theory]
    [InlineData(1, "Quick Games", "₹10", LudoBoard)]
    [InlineData(5, "Quick Games", "₹10", "NewSnakeAndLadder")]
    public void The_listing_as_first_scene_joins_a_paid_contest_and_reaches_the_board(int gameId, string section, string fee, string board)
    {
        using var platform = Brisk();
        using var road = OpenListing(platform, gameId);
        var mark = road.Control.Mark;
        JoinPaid(road, section, fee);
        road.WaitForScene(board, 60_000).WaitFor("Demo Player");
        Assert.Single(road.Control.Emits("subToContest", mark));
        Assert.Single(Boards(road, "joinGame", mark).Distinct());
    }

    [Fact]
    public void A_first_launch_on_the_listing_with_a_minted_token_plays_as_the_demo_player()
    {
        using var platform = Brisk();
        // As scripts/run.sh --lobby 1 starts it: a fresh data folder, the demo player's token and the game id.
        var token = platform.Control.Post("/auth/tokens", new { }).GetProperty("token").GetString()!;
        using var road = PlayerRoad.Start(platform, new RoadOptions { FirstScene = "ContestListing", Extras = { ["token"] = token, ["gameId"] = "1" } });
        JoinPaid(road, "Quick Games", "₹10");
        road.WaitForScene(LudoBoard, 60_000).WaitFor("Demo Player").WaitFor("Roll");
    }

    [Fact]
    public void A_held_game_server_ends_the_paid_join_on_go_to_lobby_and_forgets_the_joined_contest()
    {
        using var platform = Brisk();
        using var road = OpenListing(platform, 1);
        road.Control.Post("/ludo/hold", new { held = true });
        JoinPaid(road, "Quick Games", "₹10");
        road.WaitFor("GO TO LOBBY", 60_000).WaitFor("Could not reach the game server");
        // The subscription's notice came first and stays over the panel until the player closes it.
        if (road.Sees("Joined Successfully")) road.Tap("OK");
        road.Tap("GO TO LOBBY");

        road.Control.Post("/ludo/hold", new { held = false });
        road.WaitUntilGone("GO TO LOBBY");
        // The joined contest is forgotten: the listing takes joins again, and a restart rejoins nothing.
        road.Tap("₹12.5").WaitForLabel("Join Contest").Tap("Close");
        var mark = road.Control.Mark;
        road.Restart();
        road.WaitFor("Quick Games").Frames(120);
        Assert.False(road.Sees("Syncing your game…"), road.Describe());
        Assert.Empty(road.Control.Emits("presence", mark));
    }

    [Fact]
    public void A_crash_mid_match_comes_back_to_the_same_board_for_the_one_fee()
    {
        using var platform = Brisk();
        // A short board (four turns) whose dice bring no pawn out, so the match ends soon after the crash.
        platform.Control.Post("/contests/joining/options", new { board = new { moves = 4 } });
        platform.Control.Queue("dice", Enumerable.Repeat<object>(3, 12));
        using var road = OpenListing(platform, 1);
        var mark = road.Control.Mark;
        JoinPaid(road, "Quick Games", "₹10");
        road.WaitForScene(LudoBoard, 60_000).WaitFor("Demo Player");
        var board = Assert.Single(Boards(road, "joinGame", mark).Distinct());
        var contest = Assert.Single(road.Control.Emits("subToContest", mark)).Args[0].GetProperty("contestId").GetString();

        var crash = road.Control.Mark;
        road.Restart();
        road.WaitForScene(LudoBoard, 60_000).WaitFor("Demo Player");
        Assert.Single(road.Control.Emits("subToContest", mark));
        Assert.Equal([board], Boards(road, "joinGame", mark).Concat(Boards(road, "gameSync", mark)).Distinct());
        // The second launch found the stored contest and presented itself for it, as a presence of its own.
        var presence = road.Control.Emits("presence", crash).Where(e => e.UserId == "u1001").ToList();
        Assert.NotEmpty(presence);
        Assert.All(presence, p => Assert.Equal(contest, p.Args[0].GetProperty("contestId").GetString()));
        Assert.DoesNotContain(presence, p => p.Args[0].TryGetProperty("clientAppVersion", out _));

        // The match plays on to its end on the same board.
        var ended = DateTime.UtcNow.AddSeconds(60);
        while (!road.Sees("You Won") && !road.Sees("You Lost") && DateTime.UtcNow < ended)
        {
            if (road.Labels.Contains("Roll")) road.Tap("Roll");
            road.Frames(30);
        }
        Assert.True(road.Sees("You Won") || road.Sees("You Lost"), road.Describe());
        Assert.Equal([board], Boards(road, "joinGame", mark).Concat(Boards(road, "gameSync", mark)).Concat(Boards(road, "rollDice", mark)).Distinct());
    }
}
