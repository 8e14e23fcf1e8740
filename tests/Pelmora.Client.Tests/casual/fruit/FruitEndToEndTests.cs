using System.Numerics;
using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Client.Tests.Casual.Fruit;

/// <summary>
/// Fruit-slicing matches through the stand-in: from the dashboard's tile to "Fruit Slice" in landscape, real
/// swipes whose events reach the casual game server one at a time and come back on both tiles, the bot's
/// own events, the clock's end, the result with its one coin report, and Home to "Dashboard" in portrait;
/// and the faults: a 400 broadcast, ids in another form, and leaving by the panel.
/// The stand-in runs on a manual clock stepped with the client's frames.
/// </summary>
[Collection("Engine")]
public sealed class FruitEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    private readonly LocalPlatformFixture platform = stepped.Platform;

    private sealed class Match : CasualRoad
    {
        public Match(LocalPlatformFixture platform, double balance = 500) : base(platform, 2, "fruit", balance)
        {
            FruitSliceScene.Seed = 11;
            FruitSliceScene.Register();
        }

        public GameManager? Manager => GameManager.Instance;

        public void StartFromTheTile(bool coin) =>
            StartFromTheTile("Fruit Slice", StringConstants.FruitSlice, coin, () => Manager is { } m && m.AllPlayers[0].UserId.Length > 0);

        /// <summary>A fruit held at a world point and cut by a mouse swipe, the scene's own throwing held off.</summary>
        public void CutOne(float y = 0)
        {
            Bed.Shell.Call(() => Manager!.StopFruitSpawning());
            Bed.Step();
            Bed.Shell.Call(() => Manager!.spawner!.TakeFruit(0, new Vector3(0, y, 0)).GetComponent<Pelmora.Platform.Physics.Rigidbody2D>()!.GravityScale = 0);
            Bed.Step();
            var (w, h) = (Bed.Shell.Host.Width, Bed.Shell.Host.Height);
            var perUnit = h / (2 * FruitSliceScene.CameraSize);
            Vector2 At(float x) => new(w / 2f + x * perUnit, h / 2f - y * perUnit);
            Bed.Shell.Host.Drag(At(-4), At(4), steps: 12);
        }

        public override void Dispose()
        {
            base.Dispose();
            FruitSliceScene.Seed = null;
        }
    }

    [Fact]
    public void A_coin_match_from_the_tile_to_the_result_with_one_coin_report_and_home_in_portrait()
    {
        using var match = new Match(platform);
        var bed = match.Bed;
        var mark = platform.Control.Mark;
        match.StartFromTheTile(coin: true);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
        var manager = match.Manager!;
        Assert.Equal(ModesBed.UserId, manager.AllPlayers[0].UserId, ignoreCase: true);
        bed.Until(() => manager.GameIdList[0].Value.StartsWith("Game ID : #", StringComparison.Ordinal), "the game id shown");
        Assert.Contains(bed.Shell.Analytics.Events, e => e.Name == "InGame" && Equals(e["GameId"], 2L));

        // Two swipes: each event goes alone, after the broadcast of the one before, and shows on the own tile.
        platform.Control.Post("/casual/boards/" + match.BoardId + "/bot", new { scores = new[] { 4, 1, 9 }, everyMs = 400 });
        match.CutOne();
        bed.For(0.6);
        match.CutOne(1);
        bed.Until(() => manager.socketCommunctionFruit!._eventsQueue.Count == 0 && match.ServerScore(true) == 2, "both cuts counted", 20000);
        bed.Until(() => manager.AllPlayers[0].MyScore!.Value == "2 Pts", "the own tile shows the server's score");
        bed.Until(() => manager.AllPlayers[1].MyScore!.Value == "14 Pts", "the bot's scores on its tile");
        var flow = platform.Control.Log(mark).Where(e => e.UserId == ModesBed.UserId && (e.Event is "updateScoreV2" || e is { Kind: "push", Event: "updateScore" })).ToList();
        var ownFlow = flow.Where(e => e.Kind == "emit" || e.Args[0].GetProperty("data").GetProperty("playedBy").GetString() == ModesBed.UserId)
            .Select(e => e.Kind + " " + (e.Kind == "emit" ? e.Args[0] : e.Args[0].GetProperty("data")).GetProperty("eventId").GetInt32());
        Assert.Equal(["emit 1", "push 1", "emit 2", "push 2"], ownFlow);

        // The clock's end: preparing results, then the server's final state.
        platform.Control.Post("/casual/boards/" + match.BoardId + "/game-time", new { remainingMs = 0 });
        bed.Until(() => manager._resultDetails is { } r && r.GameObject.ActiveInHierarchy, "the result", 20000);
        var result = manager._resultDetails!;
        Assert.Equal("You Lost", result.Header!.Value);
        Assert.Equal(["Demo Player"], result.PlayerDetails.Take(1).Select(r => r.m_PlayerName!.Value));
        // A later "gameSync" answers the same final state: shown again, not reported again.
        bed.Shell.Call(() => bed.Socket!.GameSync());
        bed.For(1);
        Assert.Equal([-25.0], bed.Shell.HostActivity.CallsOf("updateCoins").Select(c => Convert.ToDouble(c.Args[0])));

        bed.Tap(result.GotoHome!);
        bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "the dashboard", 20000);
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        Assert.Single(bed.Emits("appDisconnect", mark));
    }

    [Fact]
    public void A_400_broadcast_asks_for_the_state_ids_in_another_form_still_acknowledge_and_leaving_by_the_panel_ends_the_match()
    {
        using var match = new Match(platform);
        var bed = match.Bed;
        match.StartFromTheTile(coin: false);
        var manager = match.Manager!;
        platform.Control.Post("/casual/boards/" + match.BoardId + "/bot", new { stop = true });
        var mark = platform.Control.Mark;

        platform.Control.Post("/casual/score-rules", new { mode = "status400" });
        match.CutOne();
        bed.Until(() => bed.Emits("gameSync", mark).Count > 0, "a gameSync after the 400");
        Assert.Equal("0 Pts", manager.AllPlayers[0].MyScore!.Value);
        // Unacknowledged, the event goes again 5 s after its creation, now with its id as text and the sender upper-cased.
        platform.Control.Post("/casual/score-rules", new { mode = "textEventId" });
        platform.Control.Post("/casual/score-rules", new { mode = "playedByCase" });
        bed.Until(() => manager.socketCommunctionFruit!._eventsQueue.Count == 0, "the event acknowledged", 20000);
        bed.Until(() => manager.AllPlayers[0].MyScore!.Value == "1 Pts", "the own score");

        bed.Tap(GameObject.Find("LeaveButton")!.GetComponent<Button>()!);
        Assert.True(manager.LeaveGamePanel!.ActiveSelf);
        bed.Tap(GameObject.Find("YesButton")!.GetComponent<Button>()!);
        // The server marks the leaver EXIT: the game socket says goodbye and takes the player home.
        bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "the dashboard after leaving", 20000);
        Assert.Single(bed.Emits("exitGame", mark));
        Assert.Single(bed.Emits("appDisconnect", mark));
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
    }

    [Fact]
    public void The_bot_leaving_wins_the_match_for_the_player_with_the_pool_of_a_coin_contest()
    {
        using var match = new Match(platform);
        var bed = match.Bed;
        match.StartFromTheTile(coin: true);
        var manager = match.Manager!;
        platform.Control.Post("/casual/boards/" + match.BoardId + "/bot", new { leave = true });
        bed.Until(() => manager._resultDetails is { } r && r.GameObject.ActiveInHierarchy, "the result after the bot left", 20000);
        Assert.Equal("You Won", manager._resultDetails!.Header!.Value);
        Assert.Equal("YOU WON 45 COINS", manager._resultDetails.CoinText!.Value);
        Assert.Equal([20.0], bed.Shell.HostActivity.CallsOf("updateCoins").Select(c => Convert.ToDouble(c.Args[0])));
        Assert.Equal("Left", manager._resultDetails.StateTexts[1]!.Value);
    }

    [Fact]
    public void Cuts_queued_across_a_kick_and_a_server_restart_reach_the_server_once_each_and_show_on_the_tile()
    {
        using var match = new Match(platform);
        var bed = match.Bed;
        match.StartFromTheTile(coin: false);
        var manager = match.Manager!;
        platform.Control.Post("/casual/boards/" + match.BoardId + "/bot", new { stop = true });
        // The first broadcast lost: its event stays in flight while the next waits behind it.
        platform.Control.Post("/casual/score-rules", new { mode = "drop", count = 1 });
        match.CutOne();
        bed.For(0.6);
        match.CutOne(1);
        bed.For(0.6);
        Assert.Equal(2, manager.socketCommunctionFruit!._eventsQueue.Count);
        Assert.True(platform.Control.Kick(ModesBed.UserId, service: "casual") > 0);
        platform.Control.Restart("casual");
        bed.Until(() => manager.socketCommunctionFruit._eventsQueue.Count == 0, "the queue drained after the reconnection", 30000);
        Assert.Equal(2, match.ServerScore(true));
        bed.Until(() => manager.AllPlayers[0].MyScore!.Value == "2 Pts", "the own tile");
        var counted = match.Board().GetProperty("received").EnumerateArray().Select(e => e.GetProperty("eventId").GetInt32()).Distinct().Order();
        Assert.Equal([1, 2], counted);
    }
}
