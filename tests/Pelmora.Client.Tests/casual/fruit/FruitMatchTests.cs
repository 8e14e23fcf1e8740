using System.Text.Json;
using Pelmora.Platform.Host;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Casual.Fruit;

/// <summary>The fruit manager's match side: tiles, scores from the server's broadcasts, and the result.</summary>
[Collection("Engine")]
public sealed class FruitMatchTests
{
    private static PlayerData Player(string id, string name, int score = 0, PlayerState state = PlayerState.PLAYING, float prize = 0, int rank = 0) =>
        new() { userId = id, name = name, score = score, state = state, prize = prize, rank = rank, imgUrl = "" };

    /// <summary>
    /// The event id is an object because the tests pass it as a JSON element, either text or
    /// number.
    /// </summary>
    private static GameSyncResponseData Broadcast(string? playedBy, object? eventId, int ownScore, int otherScore, int status = 200) => new()
    {
        statusCode = status,
        data = new GameSyncData
        {
            state = GameState.RUNNING,
            playedBy = playedBy,
            eventId = eventId,
            players = [Player("u2", "bob", otherScore), Player("u1", "alice", ownScore)],
        },
    };

    [Fact]
    public void The_own_player_takes_the_first_tile_and_broadcasts_acknowledge_own_events_whatever_the_case_or_form_of_the_id()
    {
        using var bed = new FruitBed();
        // The socket's player is "u1" while the list below says "U1", and comes second there; the
        // first tile must still be this player's and keep the id as the list spells it.
        bed.Socket._mPlayer = Player("u1", "alice");
        bed.Manager.SetGameData([Player("u2", "bob", 3), Player("U1", "alice")]);
        var tiles = bed.Manager.AllPlayers;
        Assert.Equal(("U1", "A", "alice", "0 Pts"), (tiles[0].UserId, tiles[0].MyNameFirstLetter!.Value, tiles[0].MyName!.Value, tiles[0].MyScore!.Value));
        Assert.Equal(("u2", "B", "3 Pts"), (tiles[1].UserId, tiles[1].MyNameFirstLetter!.Value, tiles[1].MyScore!.Value));
        bed.Manager.SetGameIds("500123");
        Assert.Equal("Game ID : #500123", bed.Manager.GameIdList[0].Value);

        // The bed cleared the stored last event id, so these three get ids 1, 2 and 3. The two
        // broadcasts below acknowledge 1 and 2, which leaves only 3 queued.
        bed.Bridge.AddToQueue(1);
        bed.Bridge.AddToQueue(4);
        bed.Bridge.AddToQueue(-5);
        bed.Manager.UpdateScore(Broadcast("U1", JsonSerializer.SerializeToElement("1"), 1, 0)); // a JSON text
        bed.Manager.UpdateScore(Broadcast("u1", JsonSerializer.SerializeToElement(2), 5, 0));   // a JSON number
        Assert.Equal([3], bed.Bridge._eventsQueue.Select(e => e.EventId));
        Assert.Equal(["5 Pts", "0 Pts"], tiles.Select(t => t.MyScore!.Value));

        // The opponent's event is not ours; a bad id is a warning; a 400 changes no score.
        bed.Manager.UpdateScore(Broadcast("u2", JsonSerializer.SerializeToElement(3), 5, 9));
        Assert.Equal([3], bed.Bridge._eventsQueue.Select(e => e.EventId));
        Assert.Equal("9 Pts", tiles[1].MyScore!.Value);
        // The id cannot be read, so event 3 stays queued and a warning is logged.
        bed.Manager.UpdateScore(Broadcast("u1", JsonSerializer.SerializeToElement("three"), 5, 9));
        Assert.Contains(bed.LogLines, l => l.Contains("is not a number", StringComparison.Ordinal));
        // Here the id does match the queued event, and 50 and 90 differ from the 5 and 9 on show,
        // so acting on any part of a 400 would fail the checks below.
        bed.Manager.UpdateScore(Broadcast("u1", JsonSerializer.SerializeToElement(3), 50, 90, status: 400));
        // A success status without data must change nothing and must not throw.
        bed.Manager.UpdateScore(new GameSyncResponseData { statusCode = 200 });
        Assert.Equal([3], bed.Bridge._eventsQueue.Select(e => e.EventId));
        Assert.Equal(["5 Pts", "9 Pts"], tiles.Select(t => t.MyScore!.Value));
    }

    /// <summary>
    /// Gives the two players opposite outcomes and ranks: an own WON is rank 1 against a LOST rank
    /// 2, anything else the reverse. The own player sits at index 1.
    /// </summary>
    private static GameSyncData Final(PlayerState own, ModeType contest, float prize, int fee, bool offer = false)
    {
        var me = Player("U1", "alice", 30, own, prize, own == PlayerState.WON ? 1 : 2);
        if (offer) me.spinWheelData = new SpinWheelData();
        var other = Player("u2", "bob", 20, own == PlayerState.WON ? PlayerState.LOST : PlayerState.WON, 0, own == PlayerState.WON ? 2 : 1);
        return new GameSyncData { state = GameState.FINISHED, contestType = contest, ja = fee, roomId = 500777, players = [other, me] };
    }

    /// <summary>
    /// The expected coin change is the prize less the fee: 40 - 20 = 20 for a win, 0 - 20 = -20 for
    /// a loss. A free contest makes no report at all, which is not the same as reporting 0.
    /// </summary>
    [Theory]
    // own state, contest, prize, fee, coin line text (null: hidden), coin change told to the host (null: none)
    [InlineData(PlayerState.WON, ModeType.Coin, 40f, 20, "YOU WON 40 COINS", 20.0)]
    [InlineData(PlayerState.LOST, ModeType.Coin, 0f, 20, null, -20.0)]
    [InlineData(PlayerState.LOST, ModeType.Free, 0f, 0, null, null)]
    [InlineData(PlayerState.WON, ModeType.Free, 0f, 0, null, null)]
    public void The_result_shows_the_own_row_first_and_reports_the_coin_change_once_though_shown_twice(
        PlayerState own, ModeType contest, float prize, int fee, string? coinLine, double? change)
    {
        using var bed = new FruitBed();
        var host = new RecordingHostActivity();
        HostBridge.Activity = host;
        var final = Final(own, contest, prize, fee);
        bed.Bridge.SetGameOverData(final);
        // The server's later "gameSync" answers the same final state.
        bed.Manager.SetDataOnGameSync(new GameSyncResponseData { statusCode = 200, data = Final(own, contest, prize, fee) });
        bed.Frames(2);

        var result = bed.Manager._resultDetails!;
        Assert.True(bed.Manager.GameOverMenu!.ActiveSelf);
        Assert.False(bed.Manager.PreparingResultsPanel!.ActiveSelf);
        Assert.Equal(own == PlayerState.WON ? "You Won" : "You Lost", result.Header!.Value);
        Assert.Equal(own == PlayerState.WON ? GameManager.WonInstruction : GameManager.LostInstruction, bed.Manager.finalPageDetails!.InstructionText!.Value);
        Assert.Equal("Game ID : #<color=#FFFFFF>500777</color>", result.GameIdText!.Value);
        Assert.Equal(coinLine is not null, result.CoinLine!.ActiveSelf);
        if (coinLine is not null) Assert.Equal(coinLine, result.CoinText!.Value);
        Assert.Equal(change is null ? [] : [change.Value], host.CallsOf("updateCoins").Select(c => Convert.ToDouble(c.Args[0])));
        Assert.Equal(["alice", "bob"], result.PlayerDetails.Take(2).Select(r => r.m_PlayerName!.Value));
        Assert.True(result.GotoHome!.GameObject.ActiveSelf);
        Assert.False(result.SpinWinCoin!.ActiveSelf);
        Assert.Contains("\"roomId\":500777", PlayerPrefs.GetString(CasualScoreBridge.GameDataKey), StringComparison.Ordinal);
        // Once the match is over no queued score events may remain stored.
        Assert.False(PlayerPrefs.HasKey(CasualScoreBridge.QueueData));
    }

    [Fact]
    public void A_wheel_offer_replaces_home_and_a_result_without_the_own_player_still_shows_its_rows_and_home()
    {
        using var bed = new FruitBed();
        var host = new RecordingHostActivity();
        HostBridge.Activity = host;
        bed.Manager.SetResultData(Final(PlayerState.WON, ModeType.Coin, 40, 20, offer: true));
        var result = bed.Manager._resultDetails!;
        Assert.True(result.SpinWinCoin!.ActiveSelf);
        Assert.False(result.GotoHome!.GameObject.ActiveSelf);

        using var otherBed = new FruitBed();
        var strangers = Final(PlayerState.WON, ModeType.Coin, 40, 20);
        // Index 1 is the own player in what the helper builds; renamed to "u9", no row matches
        // "u1" any more.
        strangers.players![1].userId = "u9";
        otherBed.Manager.SetResultData(strangers);
        var shown = otherBed.Manager._resultDetails!;
        Assert.Contains(otherBed.LogLines, l => l.Contains("own player is not in the final state", StringComparison.Ordinal));
        // With nobody to move to the front, the rows keep the server's order.
        Assert.Equal(["bob", "alice"], shown.PlayerDetails.Take(2).Select(r => r.m_PlayerName!.Value));
        Assert.True(shown.GotoHome!.GameObject.ActiveSelf);
        // The header falls back to a loss, although the renamed player's state is WON.
        Assert.Equal("You Lost", shown.Header!.Value);
        Assert.Single(host.CallsOf("updateCoins")); // the first bed's only
    }

    [Fact]
    public void A_finished_sync_ends_the_match_so_a_late_combo_is_not_stored_for_the_next_one_and_the_contest_is_cleared_on_reload()
    {
        using var bed = new FruitBed();
        // Opens a combo that is still pending when the final state arrives.
        bed.Manager.CountCut();
        bed.Manager.SetDataOnGameSync(new GameSyncResponseData { statusCode = 200, data = Final(PlayerState.LOST, ModeType.Free, 0, 0) });
        bed.Seconds(1); // the open combo closes after the result
        Assert.False(PlayerPrefs.HasKey(CasualScoreBridge.QueueData));
        Assert.False(PlayerPrefs.HasKey(CasualScoreBridge.LastEventId));

        PlayerPrefs.SetString("joinedcontest", "{\"cid\":\"c1\"}");
        GameManager.DeleteContest();
        Assert.Equal("{\"Status\":-1000}", PlayerPrefs.GetString("joinedcontest"));
        // The default of 5 tells a stored 0 from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt("JoinGameSent", 5));
    }
}
