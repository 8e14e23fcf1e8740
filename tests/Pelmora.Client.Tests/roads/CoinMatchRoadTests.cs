using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// A coin match from the dashboard's tile as a player walks it: the mode selection (the entry panel logged only
/// once it shows), the entry, the matchmaking and the board; a crash in matchmaking or mid-match comes back to
/// the same board for the one fee, and after a board ended while the client was away the next paid match names
/// only its own board.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.AccountRoads.Accounts)]
public sealed class CoinMatchRoadTests
{
    private const string Subscribe = "/api/ludo/contest/subscribe";

    private static bool Logged(PlayerRoad road, string line) => road.Log.Any(l => l.Text.Contains(line, StringComparison.Ordinal));

    /// <summary>From the home: the Ludo tile, "Play with Coins", "Start"; returns the board the join named.</summary>
    private static string StartCoinMatch(PlayerRoad road, bool checkEntryLog = false)
    {
        road.Tap("Play", near: "Ludo").WaitForScene("ModeSelection").WaitForLabel("Play with Coins");
        if (checkEntryLog) Assert.False(Logged(road, "analytics event AmountSelection"), "the entry panel was logged before it showed");
        road.Tap("Play with Coins").WaitForLabel("Start");
        if (checkEntryLog) Assert.True(Logged(road, "analytics event AmountSelection GameId=1"), "the entry panel was not logged when it showed");
        var mark = road.Control.Mark;
        road.Tap("Start");
        var join = road.WaitForServer(e => e.Event == "joinGame" && e.Kind == "emit" && e.UserId == "u1001", mark);
        return join.Args[0].GetProperty("gameId").GetString()!;
    }

    private static IEnumerable<string> NamedBoards(PlayerRoad road, long since) =>
        PaidJoinRoadTests.Boards(road, "joinGame", since).Concat(PaidJoinRoadTests.Boards(road, "gameSync", since)).Distinct();

    [Fact]
    public void A_crash_in_matchmaking_and_one_mid_match_come_back_to_the_same_board_for_the_one_fee()
    {
        using var platform = PaidJoinRoadTests.Brisk();
        using var road = PlayerRoad.Start(platform);
        SignInRoadTests.WaitForHome(road);
        var mark = road.Control.Mark;
        var board = StartCoinMatch(road, checkEntryLog: true);
        road.WaitFor("Searching...");

        road.Restart();
        road.WaitForScene(PaidJoinRoadTests.LudoBoard, 60_000).WaitFor("Demo Player");
        road.Restart();
        road.WaitForScene(PaidJoinRoadTests.LudoBoard, 60_000).WaitFor("Demo Player");

        Assert.Single(road.Control.Requests("contests", Subscribe, mark));
        Assert.Equal([board], NamedBoards(road, mark));
    }

    [Fact]
    public void After_a_board_ended_while_the_client_was_away_the_next_paid_match_names_only_its_own_board()
    {
        using var platform = PaidJoinRoadTests.Brisk();
        using var road = PlayerRoad.Start(platform);
        SignInRoadTests.WaitForHome(road);
        var old = StartCoinMatch(road);
        road.WaitForScene(PaidJoinRoadTests.LudoBoard, 60_000);

        // The client hears no more of the board (its socket frozen) while the board ends; then it crashes.
        road.Control.Freeze(userId: "u1001", service: "ludo");
        Assert.Equal(3, road.Control.Post($"/ludo/boards/{old}/end", new { }).GetProperty("state").GetInt32());
        road.Restart();
        SignInRoadTests.WaitForHome(road);
        // The stored board is asked for once, found over and forgotten: the home stays, no panel of it.
        road.Frames(120);
        Assert.True(road.Screen().Scene == "Dashboard" && !road.Sees("Game Finished"), road.Describe());

        var mark = road.Control.Mark;
        var fresh = StartCoinMatch(road);
        road.WaitForScene(PaidJoinRoadTests.LudoBoard, 60_000).WaitFor("Demo Player");
        Assert.NotEqual(old, fresh);
        Assert.Equal([fresh], NamedBoards(road, mark));
    }
}
