using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Device;
using Pelmora.Platform.Storage;
using Rummy;

namespace Pelmora.Client.Tests.Rummy.Joining;

/// <summary>
/// A table reached the way the lobby reaches it, in the client's own "Rummy" scene: the subscription, presence
/// and hand-over through the joining socket, then the toss, the deal and the turns, a bot's finish, the
/// wrong show, the own declaration by the clock, the result sheet, and leaving to the scene's lobby in portrait.
/// </summary>
[Collection("Engine")]
public sealed class RummyJoinedTableEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    private static object Options => new
    {
        slotEndsInMs = 200, presenceEveryMs = 400, matchAfterMs = 300, gameServerTimeoutIn = 30000,
        table = new { turnTime = 60000, declareTime = 6000, tossTime = 100, startDelay = 50, botThinkMs = 100 },
    };

    [Fact]
    public void A_joined_table_plays_from_the_toss_to_its_end_and_leaves_to_the_lobby_in_portrait()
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

        // The bot shows a wrong hand on its turn (the own turns are ended for it); the own clock runs out and the
        // hand declares itself once.
        var timers = bed.Client._timerBaseDemo!;
        j.Control.Post($"/rummy/tables/{tableId}/bot", new { userId = bot, how = "wrong" });
        var ended = -1;
        bed.Until(() =>
        {
            if (timers.Declare) return true;
            var t = j.Control.Get("/rummy/tables/" + tableId);
            var turn = t.GetProperty("turnCount").GetInt32();
            if (t.GetProperty("currentTurnIndex").GetInt32() == bed.Client.Index && t.GetProperty("gameState").GetInt32() == 2 && turn != ended)
            {
                ended = turn;
                j.Control.Post($"/rummy/tables/{tableId}/end-turn", new { });
            }
            return false;
        }, "the declaration phase", 30000);
        var declared = j.Control.Mark;
        j.Advance(6.5);
        // On a loaded machine the declaration phase may have started late against the stand-in's clock: the clock
        // goes on, a quarter second at a time, until the hand declares itself (within the phase's 30 s).
        var extra = 0.0;
        bed.Until(() =>
        {
            if (bed.Emits("declare", declared).Count > 0) return true;
            if (extra < 30) { j.Advance(0.25); extra += 0.25; }
            return false;
        }, "the own declaration sent by the clock");
        bed.Until(() => bed.Client._currentState == GameState.FINISHED, "the table finished", 30000);
        bed.Until(() => bed.Emits("appDisconnect", mark).Count > 0, "the table's end told");
        Assert.Single(bed.Emits("declare", declared));

        // The result sheet: the own row won against the wrong show.
        var sheet = scene.Data._lastDealInfoSetterInstance!;
        bed.Until(() => sheet.Shown && sheet.AllDealsData.Count(r => r.GameObject.ActiveSelf) == 2, "the result sheet");
        Assert.Equal(LastDealInfoSetter.Winner, sheet.AllDealsData.Single(r => r.m_Player!.Enabled)._result!.Value);
        Assert.Null(JoinedContestStore.Load());

        // Exit: the window turns back to portrait and the scene opens again on its lobby root.
        sheet.ExitButton!.GetComponent<Pelmora.Platform.UI.Button>()!.OnClick.Invoke();
        bed.Until(() => bed.SceneBuilds == 2, "the scene loaded again");
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        Assert.True(bed.Scene!.Data.Lobby!.ActiveSelf);
        Assert.False(bed.Scene.Data.Game!.ActiveSelf);
    }
}
