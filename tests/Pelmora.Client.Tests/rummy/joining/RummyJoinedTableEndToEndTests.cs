using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Device;
using Pelmora.Platform.Storage;
using Rummy;

namespace Pelmora.Client.Tests.Rummy.Joining;

/// <summary>
/// A table reached the way the lobby reaches it, in the client's own "Rummy" scene: the subscription, presence
/// and hand-over through the joining socket, then the toss, the deal and the turns, a bot's finish, the
/// declarations, the table's end, and leaving back to the scene's lobby.
/// </summary>
[Collection("Engine")]
public sealed class RummyJoinedTableEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    private static object Options => new
    {
        slotEndsInMs = 200, presenceEveryMs = 400, matchAfterMs = 300, gameServerTimeoutIn = 30000,
        table = new { deckOrder = "sorted", turnTime = 60000, declareTime = 60000, tossTime = 100, startDelay = 50, botThinkMs = 100 },
    };

    [Fact]
    public void A_joined_table_plays_from_the_toss_to_its_end_and_leaves_to_the_lobby()
    {
        using var j = new RummyJoiningBed(platform, options: Options, realScene: true);
        var bed = j.Bed;
        var scene = bed.Scene!;
        var mark = j.Control.Mark;
        j.Subscribe();
        bed.Until(() => j.Successes == 1, "joined");
        Assert.True(scene.Data.Lobby!.ActiveSelf);

        // Presence answered 7 while the server matches, then again after 3 s with the table.
        bed.Until(() => j.Emits("presence", mark).Count == 1, "the first presence answered");
        bed.Until(() => platform.Control.Log(mark, "ack", "rummy").Any(a => a.Event == "presence"), "answered 7");
        j.Advance(3.1);
        bed.Until(() => bed.Emits("joinGame", mark).Count == 1, "joinGame after the second presence");
        Assert.Equal(2, j.Emits("presence", mark).Count);
        var tableId = bed.Client._tableId!;

        // Toss, deal and turns on the table root, in landscape.
        bed.Until(() => GameConfiguration.IsLandscapeReady && scene.Configuration.TableStarts > 0, "the table in landscape");
        Assert.False(scene.Data.Lobby!.ActiveSelf);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
        Assert.True(bed.Client.tossReceived);
        bed.Until(() => bed.Client._currentState == GameState.RUNNING, "the deal");
        Assert.Contains("RummyJoiningSocket.CancelWaitingTimeOut()", bed.Calls);
        Assert.False(j.Joining.IsInvoking(nameof(RummyJoiningSocket.OnWaitingTimeOutNoNetwork)));
        var table = j.Control.Get("/rummy/tables/" + tableId);
        var bot = table.GetProperty("seats").EnumerateArray().First(s => s.GetProperty("bot").GetBoolean()).GetProperty("userId").GetString();
        bed.Until(() => bed.Client.CurrentIndex != -1 && bed.Client.turnNmber > 0, "a turn marked");

        // The bot shows its whole suit; every player declares; the declaration time is ended on the server.
        j.Control.Post($"/rummy/tables/{tableId}/bot", new { userId = bot, how = "valid", now = true });
        bed.Until(() =>
        {
            // The bot shows on its own turn: the own turns are ended for it.
            var t = j.Control.Get("/rummy/tables/" + tableId);
            if (t.GetProperty("turnState").GetString() == "start" && t.GetProperty("currentTurnIndex").GetInt32() == bed.Client.Index)
                j.Control.Post($"/rummy/tables/{tableId}/end-turn", new { });
            return bed.Client.TurnState == "finish";
        }, "the finish seen", 30000);
        j.Control.Post($"/rummy/tables/{tableId}/end-turn", new { });
        bed.Until(() => bed.Client._currentState == GameState.FINISHED, "the table finished", 30000);
        bed.Until(() => bed.Emits("appDisconnect", mark).Count > 0, "the table's end told");
        Assert.False(PlayerPrefs.HasKey(SocketCommunication.JoinGameSent) && PlayerPrefs.GetInt(SocketCommunication.JoinGameSent) == 1);

        // Leaving: the scene loads again on its lobby root.
        bed.Client.LeaveGameFinal();
        bed.Until(() => bed.SceneBuilds == 2, "the scene reloaded");
        bed.Step();
        Assert.True(bed.Scene!.Data.Lobby!.ActiveSelf);
    }
}
