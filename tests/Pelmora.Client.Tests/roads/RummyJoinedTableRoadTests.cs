using Pelmora.Client.Tests.Rummy.Roads;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// A Point Rummy table joined from the lobby the real-money start opens, with the stand-in at server time: presence
/// answered "matching" first and then with the table, the deal in landscape, the bot's wrong show, the player's
/// declaration submitted once, the result sheet naming the player winner, and "Exit to Lobby" back to
/// the lobby in portrait with the joined contest forgotten. The fee was taken once.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.TableRoads.Tables)]
public sealed class RummyJoinedTableRoadTests
{
    [Fact]
    public void A_joined_table_plays_from_the_deal_to_its_result_and_leaves_to_the_lobby_in_portrait()
    {
        using var platform = RummyRoad.Platform(new { startDelay = 100, botThinkMs = 100, turnTime = 60000, declareTime = 6000 }, pacing: "brisk");
        // The joined window ends two seconds after the subscription; the server matches for a second and a half
        // after it, so the first presence is answered "matching" and the client's next one gets the table. The wait
        // for the game server (three seconds) is over long before the table ends: the table's start must cancel it.
        platform.Control.Post("/rummy/joining/options", new { slotEndsInMs = 2000, matchAfterMs = 1500, gameServerTimeoutIn = 3000 });
        using var road = RummyRoad.Start(platform);
        var mark = road.Control.Mark;
        road.WaitForScene("Rummy", 30_000).WaitForLabel("₹40");
        var portrait = road.Screen();
        Assert.True(portrait.Height > portrait.Width, $"{portrait.Width}x{portrait.Height}");
        road.Tap("₹40").Tap("Join");

        // The slot's end, the table: in landscape with the hand dealt.
        road.WaitForLabel("Exit", 60_000);
        RummyScreen.WaitForHand(road, 13);
        var table = road.Screen();
        Assert.True(table.Width > table.Height, $"{table.Width}x{table.Height}");
        Assert.False(road.Sees("₹40"), road.Describe());
        // Presence was answered "matching" first, then once with the table the player joined.
        var answers = road.Control.Log(mark, "ack", "rummy").Where(a => a.Event == "presence" && a.UserId == RummyRoad.UserId).Select(a => a.Reply.GetProperty("statusCode").GetInt32()).ToList();
        Assert.Equal(7, answers[0]);
        Assert.Equal(1, answers.Count(s => s == 200));
        var tableId = RummyTable.TableId(road);
        Assert.Contains(road.Control.Emits("joinGame", mark), e => e.UserId == RummyRoad.UserId && e.Service == "rummy");

        // The bot shows a wrong hand on its turn; the player's own turns run out (ended on the server, as its turn
        // clock would), until the declaration phase asks the player to arrange the cards.
        var bot = RummyTable.Table(road).GetProperty("seats").EnumerateArray().First(s => s.GetProperty("bot").GetBoolean()).GetProperty("userId").GetString();
        road.Control.Post($"/rummy/tables/{tableId}/bot", new { userId = bot, how = "wrong" });
        var ownIndex = RummyTable.OwnSeat(road).GetProperty("index").GetInt32();
        var ended = -1;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!road.Sees("ARRANGE YOUR CARDS IN SEQUENCE"))
        {
            if (DateTime.UtcNow > deadline) throw new RoadException("the declaration phase never came: " + road.Describe());
            var t = road.Control.Get("/rummy/tables/" + tableId);
            var turn = t.GetProperty("turnCount").GetInt32();
            if (t.GetProperty("currentTurnIndex").GetInt32() == ownIndex && t.GetProperty("turnState").GetString() == "start" && turn != ended)
            {
                ended = turn;
                road.Control.Post($"/rummy/tables/{tableId}/end-turn", new { });
            }
            road.Frames(20);
        }
        var declared = road.Control.Mark;

        // The player submits the hand as it lies; the declaration reaches the server once and the sheet follows.
        road.Tap("Declare");
        road.WaitForServer(e => e.Kind == "emit" && e.Event == "declare" && e.UserId == RummyRoad.UserId, declared, 10_000);
        road.WaitFor("has an Invalid Declaration", 30_000).WaitForLabel("Exit to Lobby");
        road.WaitForServer(e => e.Kind == "emit" && e.Event == "appDisconnect" && e.UserId == RummyRoad.UserId, mark);
        var name = road.Texts.Last(t => t.Text == "Demo Player");
        Assert.Contains(road.Texts, t => t.Text == "Winner" && MathF.Abs(t.Centre.Y - name.Centre.Y) < name.Size);

        // Exit: the lobby again, in portrait, with nothing joined to resume.
        road.Tap("Exit to Lobby").WaitForLabel("₹40", 30_000);
        var exited = road.Control.Mark;
        var lobby = road.Screen();
        Assert.True(lobby.Height > lobby.Width, $"{lobby.Width}x{lobby.Height}");
        Assert.DoesNotContain("Exit", road.Labels);
        road.Frames(180);
        Assert.False(road.Sees("Syncing your game…"), road.Describe());
        Assert.DoesNotContain(road.Control.Emits("presence", exited), e => e.UserId == RummyRoad.UserId);
        // The game server's wait was cancelled as the table started: no resync by its time-out.
        Assert.DoesNotContain(road.Control.Emits("gameSync", mark), e => e.UserId == RummyRoad.UserId);
        // The declaration reached the server once, and the fee was taken once: one subscription accepted.
        Assert.Single(road.Control.Emits("declare", declared), e => e.UserId == RummyRoad.UserId);
        Assert.Single(road.Control.Log(mark, "ack", "rummy"), e => e.Event == "subToContest" && e.UserId == RummyRoad.UserId && e.Reply.GetProperty("statusCode").GetInt32() == 200);
    }
}
