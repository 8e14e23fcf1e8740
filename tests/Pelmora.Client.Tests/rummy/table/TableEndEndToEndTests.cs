using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Rummy;
using Rummy.Matchmaking;

namespace Pelmora.Client.Tests.Rummy.Table;

/// <summary>
/// The client's own "Rummy" scene against the stand-in's game server to the table's end: the toss and its
/// bubble, the turn rings, a bot's wrong show, the own declaration sent by the clock, the result sheet and
/// leaving to the lobby root in portrait; a Deal Rummy game over its deals with the countdown between them;
/// a bot leaving mid-deal while the own clock and sounds go on.
/// The stand-in runs on a manual clock stepped with the client's frames.
/// </summary>
[Collection("Engine")]
public sealed class TableEndEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    private readonly LocalPlatformFixture platform = stepped.Platform;

    private static object Table(int mode, int bots, int deals = 1) => new
    {
        mode, seats = new[] { new { userId = RummyBed.UserId, name = "Asha" } }, bots, deals, betValue = 2, commission = 10,
        turnTime = 8000, declareTime = 6000, roundTime = 3000, tossTime = 1500, startDelay = 50, botThinkMs = 100,
    };

    private static RummyScene.Parts Start(RummyBed bed, object table)
    {
        var scene = bed.Scene!;
        bed.Until(() => scene.Skin.Applied, "the skin applied");
        bed.Open(table);
        bed.HandOver();
        return scene;
    }

    /// <summary>
    /// The bot shows a wrong hand on its turn (an own turn before it is ended at once); the own clock runs out
    /// first (the client jumps ahead), so the hand declares itself.
    /// </summary>
    private static void WrongShowAndOwnDeclaration(RummyBed bed, long mark)
    {
        var timers = bed.Client._timerBaseDemo!;
        bed.Control.Post($"/rummy/tables/{bed.TableId}/bot", new { userId = bed.BotId, how = "wrong" });
        var ended = -1;
        bed.Until(() =>
        {
            if (timers.Declare) return true;
            var t = bed.Table();
            var turn = t.GetProperty("turnCount").GetInt32();
            if (t.GetProperty("currentTurnIndex").GetInt32() == bed.Client.Index && t.GetProperty("gameState").GetInt32() == 2 && turn != ended)
            {
                ended = turn;
                bed.Control.Post($"/rummy/tables/{bed.TableId}/end-turn", new { });
            }
            return false;
        }, "the declaration phase", 30000);
        bed.Jump(6.5);
        bed.Until(() => bed.Emits("declare", mark).Count > 0, "the own declaration sent by the clock");
        Assert.False(timers.Declare);
    }

    [Fact]
    public void A_point_table_runs_from_the_toss_over_its_rings_to_the_result_sheet_and_leaves_to_the_lobby_in_portrait()
    {
        using var bed = new RummyBed(platform, realScene: true);
        var scene = Start(bed, Table(1, bots: 1));
        var toss = bed.Client.ChanceDistributorIns!;
        bed.Until(() => toss.WinnerDialogue!.GameObject.ActiveInHierarchy, "the toss bubble");
        Assert.Equal(2, toss.MyCounter);
        Assert.EndsWith("Won the toss and will start the game", toss.WinnerText!.Value);
        bed.Until(() => bed.Called("CardDistributor.StartAnimation"), "the deal");
        Assert.False(toss.GameObject.ActiveSelf);

        // The seat on turn shows its ring running down with its seconds.
        var timers = bed.Client._timerBaseDemo!;
        bed.Until(() => timers.MyPlayerData is { } seat && seat.Timer!.FillAmount is > 0f and < 1f && seat.TimeLeftText!.Value != "", "a running ring");
        var ring = timers.MyPlayerData!;
        Assert.True(ring.TimeLeft!.ActiveSelf);
        Assert.Equal(TimerBaseDemo.ColorGreenAlpha, ring.Timer!.Color);

        var mark = bed.Control.Mark;
        WrongShowAndOwnDeclaration(bed, mark);
        var sheet = scene.Data._lastDealInfoSetterInstance!;
        bed.Until(() => sheet.Shown && sheet.AllDealsData.Count(r => r.GameObject.ActiveSelf) == 2, "the result sheet");
        Assert.Contains(" has an Invalid Declaration", sheet.DeclarationMessage!.Value);
        var ownRow = sheet.AllDealsData.Single(r => r.m_Player!.Enabled);
        Assert.Equal(LastDealInfoSetter.Winner, ownRow._result!.Value);
        Assert.StartsWith("₹", ownRow._status!.Value);
        Assert.True(bed.Client.soundManager!.GameEnded);
        Assert.True(sheet.ExitButton!.ActiveInHierarchy);

        // Exit: the window turns back to portrait and the scene opens again on its lobby root.
        sheet.ExitButton.GetComponent<Pelmora.Platform.UI.Button>()!.OnClick.Invoke();
        bed.Until(() => bed.SceneBuilds == 2, "the scene loaded again");
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        var again = bed.Scene!;
        Assert.True(again.Data.Lobby!.ActiveSelf);
        Assert.False(again.Data.Game!.ActiveSelf);
    }

    [Fact]
    public void A_deal_game_counts_down_between_its_deals_and_ends_with_the_exit_after_the_last()
    {
        using var bed = new RummyBed(platform, realScene: true);
        var scene = Start(bed, Table(2, bots: 1, deals: 2));
        var sheet = scene.Data._lastDealInfoSetterInstance!;
        bed.Until(() => bed.Called("CardDistributor.StartAnimation"), "the first deal");
        WrongShowAndOwnDeclaration(bed, bed.Control.Mark);
        bed.Until(() => sheet.Shown && sheet.NextRoundWaitingTime!.Value.StartsWith("Next Round Starting in ", StringComparison.Ordinal), "the countdown to the next deal");
        Assert.False(sheet.ExitButton!.ActiveSelf);
        Assert.Contains("Deal Rummy", sheet.GameId!.Value);
        var from = bed.Calls.Count;
        bed.Until(() => !sheet.Shown, "the sheet closed at the countdown's end");
        bed.Until(() => bed.Called("CardDistributor.StartAnimation", from), "the second deal", 30000);

        WrongShowAndOwnDeclaration(bed, bed.Control.Mark);
        bed.Until(() => sheet.Shown && sheet.ExitButton.ActiveSelf, "the last deal's sheet with its exit");
        bed.For(1.5);
        Assert.Equal("", sheet.NextRoundWaitingTime!.Value);
        Assert.Equal(3, bed.Table().GetProperty("gameState").GetInt32());
    }

    [Fact]
    public void A_bot_leaving_mid_deal_is_marked_and_the_own_clock_and_sounds_go_on()
    {
        using var bed = new RummyBed(platform, realScene: true);
        Start(bed, Table(1, bots: 2));
        bed.Until(() => bed.Called("CardDistributor.StartAnimation"), "the deal");
        var timers = bed.Client._timerBaseDemo!;
        var bot = bed.BotId;
        bed.Control.Post($"/rummy/tables/{bed.TableId}/bot", new { userId = bot, how = "leave", now = true });
        var seat = timers.AllPlayer.Single(s => s.UserId == bot);
        bed.Until(() => seat.LeftGame!.ActiveSelf, "the leaver's mark");
        Assert.True(timers.Enabled);
        Assert.False(bed.Client.soundManager!.GameEnded);
        Assert.Equal(GameState.RUNNING, bed.Client._currentState);
        Assert.All(timers.AllPlayer.Where(s => s.UserId != bot && s.UserId != ""), s => Assert.False(s.LeftGame!.ActiveSelf));
        bed.Until(() => timers.MyPlayerData is { } running && running.Timer!.FillAmount is > 0f and < 1f, "a ring still running");
    }
}
