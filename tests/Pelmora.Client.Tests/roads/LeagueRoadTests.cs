using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// The league details as a player walks them from the listing's league banner: the two tabs each ask the
/// server (the leaderboard, the prize breakup), and a player without an entry is told so.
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
}
