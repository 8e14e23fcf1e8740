/*
 * Feeds hand-made server messages straight into the network object and the bridge of a KnifeBed,
 * with no server running. The play side queues numbered events, and a broadcast both sets the
 * tiles and removes the own event it names. A finished match goes on to the result screen, which
 * can be reached through the bridge and through a game sync. The helpers list the opponent before
 * the own player, so code that trusted the order of rows instead of the user id would fail.
 */
using System.Text.Json;
using Pelmora.Platform.Host;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Casual.Knife;

/// <summary>The knife match side: tiles, scores only from the server's broadcasts, the leave and result screens.</summary>
[Collection("Engine")]
public sealed class KnifeMatchTests
{
    /// <summary>
    /// The defaults describe a player in the middle of a match with no points, so a test names just
    /// what matters to it.
    /// </summary>
    private static PlayerData Player(string id, string name, int score = 0, PlayerState state = PlayerState.PLAYING, float prize = 0, int rank = 0) =>
        new() { userId = id, name = name, score = score, state = state, prize = prize, rank = rank, imgUrl = "" };

    /// <summary>
    /// eventId is an object because the tests send it as a JSON string, a JSON number or nothing.
    /// The rows run opponent first, and the own id is in lower case while the tile holds "U1".
    /// </summary>
    private static GameSyncResponseData Broadcast(string? playedBy, object? eventId, int ownScore, int otherScore, int status = 200) => new()
    {
        statusCode = status,
        data = new GameSyncData { state = GameState.RUNNING, playedBy = playedBy, eventId = eventId, players = [Player("u2", "bobbybob", otherScore), Player("u1", "alice12", ownScore)] },
    };

    [Fact]
    public void Tiles_put_the_own_player_first_and_broadcasts_alone_set_the_scores_acknowledging_own_events_with_the_stage_as_board()
    {
        using var bed = new KnifeBed();
        bed.Socket._mPlayer = Player("u1", "alice12");
        // "U1" must be recognised as the own "u1", ignoring case, and moved from second place to
        // the first tile.
        bed.Network.SetGameData([Player("u2", "bobbybob", -2), Player("U1", "alice12")]);
        var tiles = bed.Network.AllPlayers;
        Assert.Equal(("U1", "A", "alice12", "0 Pts"), (tiles[0].UserId, tiles[0].MyNameFirstLetter!.Value, tiles[0].MyName!.Value, tiles[0].MyScore!.Value));
        // The opponent's eight-letter name is cut to seven letters and three dots, while "alice12"
        // with seven stays whole. A negative score is shown as it is.
        Assert.Equal(("u2", "bobbybo...", "-2 Pts"), (tiles[1].UserId, tiles[1].MyName!.Value, tiles[1].MyScore!.Value));
        bed.Network.SetGameIds("700123");
        Assert.Equal("Game ID : #700123", bed.Network.GameIdList[0].Value);

        // The stage is sent as the event's board number, so 3 must appear in the three events
        // below.
        GameManagerKnife.Stage = 3;
        // These three calls queue events 1, 2 and 3 with scores 1, 2 and -2.
        bed.Hud.IncreaseBoardHitScore();
        bed.Hud.KnifeHitApple();
        bed.Hud.KnifeCollidedWithOtherKnife();
        Assert.Equal([(1, 3), (2, 3), (-2, 3)], bed.Events);
        Assert.Equal(["0 Pts", "-2 Pts"], tiles.Select(t => t.MyScore!.Value)); // nothing shown before the server says so

        // The id arrives as a JSON string here and as a number in the next call; both must
        // acknowledge their event and leave 3 waiting.
        bed.Network.UpdateScoreUsingSockets(Broadcast("U1", JsonSerializer.SerializeToElement("1"), 1, 0));
        bed.Network.UpdateScoreUsingSockets(Broadcast("u1", JsonSerializer.SerializeToElement(2), 3, 0));
        Assert.Equal([3], bed.Bridge._eventsQueue.Select(e => e.EventId));
        // The tiles take the broadcast's totals as they stand: the opponent goes from -2 to 0
        // without any adding up.
        Assert.Equal(["3 Pts", "0 Pts"], tiles.Select(t => t.MyScore!.Value));
        // Event ids are counted per player. This is the opponent's event 3, so the own event 3
        // must stay queued although the scores are taken over.
        bed.Network.UpdateScoreUsingSockets(Broadcast("u2", JsonSerializer.SerializeToElement(3), 3, 6));
        Assert.Equal([3], bed.Bridge._eventsQueue.Select(e => e.EventId));
        Assert.Equal("6 Pts", tiles[1].MyScore!.Value);
        // An id that is no number is logged and acknowledges nothing.
        bed.Network.UpdateScoreUsingSockets(Broadcast("u1", JsonSerializer.SerializeToElement("x"), 3, 6));
        // With status 400 neither the id nor the scores count: 3 stays queued, and 50 and 90 do
        // not reach the tiles.
        bed.Network.UpdateScoreUsingSockets(Broadcast("u1", JsonSerializer.SerializeToElement(3), 50, 90, status: 400));
        // A message without data must be passed over without an exception.
        bed.Network.UpdateScoreUsingSockets(new GameSyncResponseData { statusCode = 200 });
        Assert.Contains(bed.LogLines, l => l.Contains("is not a number", StringComparison.Ordinal));
        Assert.Equal([3], bed.Bridge._eventsQueue.Select(e => e.EventId));
        Assert.Equal(["3 Pts", "6 Pts"], tiles.Select(t => t.MyScore!.Value));
        bed.Network.SetDataOnGameSync(Broadcast("u1", null, 3, 6)); // not finished: nothing
        Assert.False(bed.Network.GameEndScene!.ActiveSelf);
    }

    /// <summary>
    /// Builds a finished two-player match in which the opponent's state and rank mirror the own
    /// ones. The own player is second in the list, at index 1.
    /// </summary>
    private static GameSyncData Final(PlayerState own, ModeType contest, float prize, int fee, bool offer = false)
    {
        var me = Player("U1", "alice", 30, own, prize, own == PlayerState.WON ? 1 : 2);
        if (offer) me.spinWheelData = new SpinWheelData();
        var other = Player("u2", "bob", 20, own == PlayerState.WON ? PlayerState.LOST : PlayerState.WON, 0, own == PlayerState.WON ? 2 : 1);
        return new GameSyncData { state = GameState.FINISHED, contestType = contest, ja = fee, roomId = 700777, players = [other, me] };
    }

    /// <summary>
    /// The reported change is prize minus fee: 40 - 20 = 20 for a win and 0 - 20 = -20 for a loss.
    /// The free match has no change and must report nothing, not 0.
    /// </summary>
    [Theory]
    [InlineData(PlayerState.WON, ModeType.Coin, 40f, 20, "YOU WON 40 COINS", 20.0)]
    [InlineData(PlayerState.LOST, ModeType.Coin, 0f, 20, null, -20.0)]
    [InlineData(PlayerState.LOST, ModeType.Free, 0f, 0, null, null)]
    public void The_result_shows_the_own_row_first_and_reports_the_coin_change_once_though_built_twice(
        PlayerState own, ModeType contest, float prize, int fee, string? coinLine, double? change)
    {
        using var bed = new KnifeBed();
        var host = new RecordingHostActivity();
        // Replaces the host with a recorder, so the coin reports can be counted afterwards.
        HostBridge.Activity = host;
        bed.Network.SetGameOver();
        Assert.True(bed.Network.PreparingResultsPanel!.ActiveSelf);
        Assert.False(AudioController.instance!.isSFXOn);
        // The same result is delivered twice, first through the bridge and then as a game sync.
        // The screen may be built again, but the log entry and the coin report must not be
        // repeated.
        bed.Bridge.SetGameOverData(Final(own, contest, prize, fee));
        bed.Network.SetDataOnGameSync(new GameSyncResponseData { statusCode = 200, data = Final(own, contest, prize, fee) });
        bed.Seconds(0.1);

        var result = bed.Network._resultDetails!;
        Assert.True(bed.Network.GameEndScene!.ActiveSelf);
        Assert.False(bed.Network.GameScene!.ActiveSelf);
        Assert.False(bed.Network.PreparingResultsPanel.ActiveSelf);
        Assert.Equal(own == PlayerState.WON ? "You Won" : "You Lost", result.Header!.Value);
        Assert.Equal(own == PlayerState.WON ? Pelmora.Platform.Rendering.Color.FromBytes(253, 202, 22) : Pelmora.Platform.Rendering.Color.FromBytes(253, 255, 255), result.Header.Color);
        Assert.Single(LogCreator.Instance.AllLogs, l => l.LM == "Result Screen Enabled for GameId -->3");
        Assert.Equal("Game ID : #<color=#FFFFFF>700777</color>", result.GameIdText!.Value);
        Assert.Equal(coinLine is not null, result.CoinLine!.ActiveSelf);
        if (coinLine is not null) Assert.Equal(coinLine, result.CoinText!.Value);
        // The whole list of calls is compared, so a second report would fail the test as surely as
        // a wrong amount.
        Assert.Equal(change is null ? [] : [change.Value], host.CallsOf("updateCoins").Select(c => Convert.ToDouble(c.Args[0])));
        // The own row comes first even after a loss, so the order follows the player and not the
        // rank.
        Assert.Equal(["alice", "bob"], result.PlayerDetails.Take(2).Select(r => r.m_PlayerName!.Value));
        Assert.True(result.GotoHome!.GameObject.ActiveSelf);
        // The stored event queue must be gone once the match is over, or old events would still be
        // kept in the preferences.
        Assert.False(PlayerPrefs.HasKey(CasualScoreBridge.QueueData));
    }

    [Fact]
    public void A_wheel_offer_hides_home_a_result_without_the_own_player_warns_and_the_lobby_clears_the_contest()
    {
        using var bed = new KnifeBed();
        // A win with a wheel offer: the wheel takes the place of the home button.
        bed.Network.SetResultData(Final(PlayerState.WON, ModeType.Coin, 40, 20, offer: true));
        bed.Seconds(0.1);
        Assert.True(bed.Network._resultDetails!.SpinWinCoin!.ActiveSelf);
        Assert.False(bed.Network._resultDetails.GotoHome!.GameObject.ActiveSelf);

        using var other = new KnifeBed();
        var strangers = Final(PlayerState.WON, ModeType.Coin, 40, 20);
        // Index 1 is the own row in Final, so changing its id leaves a result without the own
        // player. That must give a warning and a usable home button, not a failure.
        strangers.players![1].userId = "u9";
        other.Network.SetResultData(strangers);
        Assert.Contains(other.LogLines, l => l.Contains("own player is not in the match", StringComparison.Ordinal));
        Assert.True(other.Network._resultDetails!.GotoHome!.GameObject.ActiveSelf);

        PlayerPrefs.SetString("joinedcontest", "{\"cid\":\"c1\"}");
        // An empty scene is enough for GoToLobby to have something to load.
        SceneManager.Register(ListingController.SceneName, () => { });
        other.Network.GoToLobby();
        other.Seconds(0.2);
        Assert.Equal("{\"Status\":-1000}", PlayerPrefs.GetString("joinedcontest"));
        // The default of 5 tells a stored 0 from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt("JoinGameSent", 5));
        Assert.Equal(ListingController.SceneName, SceneManager.GetActiveScene().name);
    }
}
