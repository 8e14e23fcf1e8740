using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// The real-money Rummy lobby as the host opens it (the start scene with the host's token and game id 4): a paid
/// table joined from its card through the confirmation, the table dealt, a crash and the second launch back on the
/// same table through the lobby's syncing notice, then a drop that finishes the player's table. The fee was taken once.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.TableRoads.Tables)]
public sealed class RummyRoadTests
{
    /// <summary>The ₹40 card's join through its confirmation; a join that lands between two slots' windows is refused, and the player tries again.</summary>
    private static void JoinPaidTable(PlayerRoad road)
    {
        road.WaitForLabel("₹40", timeoutMs: 30_000);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                // The slot's Join shows only while its table takes players: a player waits for it to show.
                road.Tap("₹40").WaitForLabel("Join", timeoutMs: 10_000).Tap("Join");
                road.WaitForLabel("Joined", timeoutMs: 8_000);
                return;
            }
            catch (RoadException) when (road.Sees("Game id: 7"))
            {
                return;
            }
            catch (RoadException) when (attempt < 3)
            {
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_paid_table_from_the_lobby_through_a_restart_to_the_players_drop(bool brisk)
    {
        using var platform = RoadPlatform.Start(brisk);
        // The joined slot's window ends two seconds after the subscription, so the table is dealt at once.
        platform.Control.Post("/rummy/joining/options", new { slotEndsInMs = 2000 });
        var token = platform.Control.Post("/auth/tokens", new { }).GetProperty("token").GetString()!;
        var launch = new RoadOptions { FirstScene = "RealMoneyStart", Extras = { ["token"] = token, ["gameId"] = "4" } };
        using var road = PlayerRoad.Start(platform, launch);
        var mark = road.Control.Mark;

        JoinPaidTable(road);
        road.WaitFor("Game id: 7", timeoutMs: 60_000);
        var table = road.Texts.First(t => t.Text?.StartsWith("Game id: ", StringComparison.Ordinal) == true).Text!.Split(' ')[2];

        // The player stays on the table until the joined slot's start has passed (the lobby resumes a contest
        // whose start is still ahead at its next five-second mark, without the notice). The second launch's lobby
        // then resumes the stored contest behind its syncing notice; the server's answer to that presence is held
        // a few seconds so the notice stays long enough for a look at any pacing.
        JoinedStart.WaitPast(road, "Rummy joined contest saved : ");
        platform.Control.Post("/acks", new { @event = "presence", mode = "delay", delayMs = 3000, count = 1, service = "rummy", userId = "u1001" });
        var crash = road.Control.Mark;
        road.Restart();
        road.WaitFor("Syncing your game…", timeoutMs: 30_000);
        road.WaitFor("Game id: " + table, timeoutMs: 60_000);
        Assert.Contains(road.Control.Emits("presence", crash), e => e.UserId == "u1001" && e.Service == "rummy");

        road.Tap("Drop").Tap("Yes");
        road.WaitForServer(e => e.Kind == "emit" && e.UserId == "u1001" && e.Event is "exitGame" or "drop" or "finish", mark);
        // The fee was taken once: one subscription the joining server accepted.
        Assert.Single(road.Control.Log(mark, "ack"), e => e.Event == "subToContest" && e.UserId == "u1001" && e.Reply.GetProperty("statusCode").GetInt32() is 200 or 7);
    }
}
