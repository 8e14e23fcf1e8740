using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// The league details as a player walks them from the listing's league banner: the two tabs each ask the
/// server (the leaderboard, the prize breakup), and a player without an entry is told so; a paid league's join
/// reaches the board of its own game server (Ludo or Snake and Ladder), and a crash comes back to it.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.AccountRoads.Accounts)]
public sealed class LeagueRoadTests
{
    [Fact]
    public void The_league_tabs_ask_for_the_leaderboard_and_the_prizes_and_a_player_without_entry_is_told_so()
    {
        using var platform = PaidJoinRoadTests.Brisk();
        using var road = PaidJoinRoadTests.OpenListing(platform, 1);
        road.WaitForLabel("Ludo League Play all day, climb the leaderboard").Tap("Ludo League Play all day, climb the leaderboard");
        road.WaitForScene("LudoLeague").WaitFor("₹40").Tap("₹40");
        road.WaitForLabel("LEADERBOARD");
        var mark = road.Control.Mark;
        road.Tap("LEADERBOARD");
        road.WaitForServer(e => e.Event == "getLeaderBoard", mark);
        road.WaitFor("No entries yet").WaitFor("₹100 Prize Pool");
        mark = road.Control.Mark;
        road.Tap("LEAGUE");
        road.WaitForServer(e => e.Path == "/api/tournament/prizeBreakUp", mark);
        road.WaitUntilGone("No entries yet");
    }

    [Fact]
    public void A_stored_league_whose_game_server_is_held_after_a_crash_ends_on_go_to_lobby_and_stays_forgotten()
    {
        using var platform = PaidJoinRoadTests.Brisk();
        using var road = PaidJoinRoadTests.OpenListing(platform, 1);
        road.WaitForLabel("Ludo League Play all day, climb the leaderboard").Tap("Ludo League Play all day, climb the leaderboard");
        road.WaitForScene("LudoLeague").WaitFor("₹40").Tap("₹40");
        road.WaitForLabel("LEADERBOARD").Tap("FREE", near: "Prize Distribution").WaitForLabel("JOIN").Tap("JOIN");
        road.WaitForScene("LudoLeague_LudoBoard", 60_000);

        road.Control.Post("/ludo/hold", new { held = true });
        road.Restart();
        road.WaitForScene("LudoLeague", 30_000).WaitFor("Syncing your league game…");
        road.WaitFor("Could not reach the game server", 30_000).Tap("GO TO LOBBY");
        road.WaitUntilGone("Syncing your league game…");

        // Back on the listing, the league is not opened again.
        road.Tap("Back").WaitForScene("ContestListing").WaitFor("Quick Games").Frames(120);
        Assert.True(road.Screen().Scene == "ContestListing", road.Describe());
    }

    [Theory]
    [InlineData(1, "Ludo League", "LudoLeague_LudoBoard", "ludo")]
    [InlineData(5, "Snake & Ladder League", "League_NewSnakeAndLadder", "snakes")]
    public void A_paid_league_joined_from_its_banner_plays_on_its_game_servers_board_and_a_crash_returns_to_it(int gameId, string banner, string board, string service)
    {
        using var platform = PaidJoinRoadTests.Brisk();
        platform.Control.Post("/wallet/balance", new { winning = 300, networkEarned = 120.5, deoposited = 79.5, bonus = 25 });
        platform.Control.Post("/contests/leagues/game", new { cid = "lv2-mega", gameId });
        using var road = PaidJoinRoadTests.OpenListing(platform, gameId);
        var mark = road.Control.Mark;
        var label = banner + " Play all day, climb the leaderboard";
        road.WaitForLabel(label).Tap(label);
        road.WaitForScene("LudoLeague").WaitFor("₹150").Tap("₹150");
        road.WaitForLabel("LEADERBOARD").Tap("₹10 JOIN NOW");
        // The fee of 12 less the usable bonus of 2 (its discount shown apart), against the wallet's 500.
        road.WaitFor("Current Balance : ₹500.00").WaitFor("₹8.00").Tap("JOIN");
        road.WaitForScene(board, 60_000);

        var sub = Assert.Single(road.Control.Emits("subToTournament", mark));
        Assert.Equal("lv2-mega", sub.Args[0].GetProperty("contestId").GetString());
        var join = Assert.Single(road.Control.Log(mark, "emit", service), e => e.Event == "joinGame");
        Assert.Equal(45000, join.Args[0].GetProperty("gameServerTimeoutIn").GetInt64());
        var boardId = join.Args[0].GetProperty("gameId").GetString();
        // The game socket joins only after the league's joining socket has gone, and only the league's game server.
        var gone = road.Control.Log(mark).Last(e => e.Kind == "disconnect" && e.Service == "contests" && e.Json.GetRawText().Contains("/v1/game/socket.io/", StringComparison.Ordinal));
        Assert.True(gone.Seq < join.Seq, road.Describe());
        if (service != "ludo") Assert.Empty(road.Control.Log(mark, "emit", "ludo"));

        // A crash mid-match: the stored league brings the next launch back to the running match, pushed by its game
        // server, with no second join and no second fee.
        var crash = road.Control.Mark;
        road.Restart();
        road.WaitForScene(board, 60_000);
        Assert.Empty(road.Control.Emits("subToTournament", crash));
        Assert.DoesNotContain(road.Control.Log(crash, "emit", service), e => e.Event == "joinGame");
        Assert.All(road.Control.Log(crash, "emit", service).Where(e => e.Args.ValueKind == System.Text.Json.JsonValueKind.Array && e.Args[0].ValueKind == System.Text.Json.JsonValueKind.Object && e.Args[0].TryGetProperty("gameId", out _)),
            e => Assert.Equal(boardId, e.Args[0].GetProperty("gameId").GetString()));
    }
}
