using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// A paid Snake and Ladder contest joined from the listing, and the client crashing as soon as the match is made:
/// the second launch asks for its stored contest with a presence of its own and joins the same board.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.AccountRoads.Accounts)]
public sealed class SnakesJoinRoadTests
{
    private const string Board = "NewSnakeAndLadder";

    [Fact]
    public void A_client_started_again_after_the_match_was_made_presents_itself_and_joins_the_same_board()
    {
        using var platform = PaidJoinRoadTests.Brisk();
        using var road = PaidJoinRoadTests.OpenListing(platform, 5);
        var mark = road.Control.Mark;
        PaidJoinRoadTests.JoinPaid(road, "Quick Games", "₹10");
        var join = road.WaitForServer(e => e.Kind == "emit" && e.Event == "joinGame" && e.UserId == "u1001", mark, 60_000);
        Assert.Equal("snakes", join.Service);
        var board = join.Args[0].GetProperty("gameId").GetString();
        var contest = Assert.Single(road.Control.Emits("subToContest", mark)).Args[0].GetProperty("contestId").GetString();

        var crash = road.Control.Mark;
        road.Restart();
        road.WaitForScene(Board, 60_000).WaitFor("Demo Player");
        // The stored contest was asked for by a presence of the client's own (no app version, as the server's
        // presence answers carry), and the board it led to is the one the match was made on.
        var presence = road.Control.Emits("presence", crash).Where(e => e.UserId == "u1001").ToList();
        Assert.NotEmpty(presence);
        Assert.All(presence, p => Assert.Equal(contest, p.Args[0].GetProperty("contestId").GetString()));
        Assert.DoesNotContain(presence, p => p.Args[0].TryGetProperty("clientAppVersion", out _));
        Assert.Equal([board], PaidJoinRoadTests.Boards(road, "joinGame", crash).Concat(PaidJoinRoadTests.Boards(road, "gameSync", crash)).Distinct());
        Assert.NotEmpty(PaidJoinRoadTests.Boards(road, "joinGame", crash).Concat(PaidJoinRoadTests.Boards(road, "gameSync", crash)));
        // The fee was taken once: no second subscription.
        Assert.Single(road.Control.Emits("subToContest", mark));
    }
}
