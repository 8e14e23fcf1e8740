/*
 * Plays a three-player match to its end on a board bed and checks what the player sees, what the
 * host is told and what is left in storage. Final starts the running match and derives the
 * finished state from it, so each test calls it after setting up the bed. One test hands that
 * state straight to SetGameOverData, the other brings it in by a resync. Both step a few frames
 * before they read the screen.
 */
using Pelmora.Platform.Host;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>The end of a match on the board: the result screen from the final state, the stored match and the way home.</summary>
[Collection("Engine")]
public sealed class BoardResultTests
{
    /// <summary>
    /// The own player sits at position 1, so a result list that merely followed the state's order
    /// would not pass for one with the own row first.
    /// </summary>
    private static GameSyncData Final(BoardBed bed, PlayerState ownState, ModeType contest, bool offer)
    {
        var state = BoardBed.Running(1, 0, (0, [-1, -1, -1, -1]), (1, [-1, -1, -1, -1]), (2, [-1, -1, -1, -1]));
        // The running state is played first, so the finished one reaches a board that is already
        // laid out.
        bed.Start(state);
        return BoardBed.Next(state, s =>
        {
            s.state = GameState.FINISHED;
            s.contestType = contest;
            s.ja = 50;
            s.roomId = 777;
            foreach (var p in s.players!)
            {
                // The opponents get the opposite of the own result: an own loss makes both of them
                // winners, with rank 1 and a prize of 180 each.
                p.state = p.userId == BoardBed.Own ? ownState : ownState == PlayerState.WON ? PlayerState.LOST : PlayerState.WON;
                p.rank = p.state == PlayerState.WON ? 1 : 2;
                p.prize = p.state == PlayerState.WON ? 180 : 0;
                p.score = 10 + p.pos;
            }
            if (offer) s.players!.Single(p => p.userId == BoardBed.Own).spinWheelData = new SpinWheelData { spinWheelId = "w1" };
        });
    }

    /// <summary>
    /// The coin change agrees with prize minus ja: 180 - 50 = 130 for a win, 0 - 50 = -50 for a
    /// loss. The coin line needs both a win and a coin contest, yet a win in a free contest still
    /// reports 130.
    /// </summary>
    [Theory]
    // own state, contest, offer, header, coin line, coin change told to the host (null: none), host fails
    [InlineData(PlayerState.WON, ModeType.Coin, false, "You Won", "YOU WON 180 COINS", 130.0, false)]
    [InlineData(PlayerState.WON, ModeType.Coin, false, "You Won", "YOU WON 180 COINS", 130.0, true)]
    [InlineData(PlayerState.LOST, ModeType.Free, false, "You Lost", null, -50.0, false)]
    [InlineData(PlayerState.LOST, ModeType.Coin, true, "You Lost", null, -50.0, false)]
    [InlineData(PlayerState.WON, ModeType.Free, true, "You Won", null, 130.0, false)]
    public void The_result_screen_shows_the_own_row_first_and_offers_home_or_the_wheel(
        PlayerState ownState, ModeType contest, bool offer, string header, string? coinLine, double? change, bool hostFails)
    {
        using var bed = new BoardBed();
        var host = new RecordingHostActivity();
        HostBridge.Activity = host;
        // The failing call is still recorded, so this row expects the same 130, with the exception
        // logged and the screen filled as usual.
        if (hostFails) host.Fails("updateCoins", () => new InvalidOperationException("no activity"));
        PlayerPrefs.SetString(StringConstants.Pp_BoardId, "b1");
        PlayerPrefs.SetString(StringConstants.Pp_GameServerIp, "http://127.0.0.1:1");
        var board = bed.Board;
        board.now = () => new DateTime(2026, 3, 5, 9, 7, 0);
        var final = Final(bed, ownState, contest, offer);

        // A null resource is allowed in a using statement, so the error is expected in the failing
        // row alone.
        using (hostFails ? LoggedErrors.Expect("no activity Exception caught.") : null)
        {
            board.SetGameOverData(final);
            bed.Host.StepFrames(5);
        }
        Assert.Equal(hostFails, bed.LogLines.Contains("no activity Exception caught."));

        var result = board._resultDetails!;
        Assert.True(result.GameObject.ActiveSelf);
        Assert.Equal(header, result.Header!.Value);
        Assert.Equal("March 05,2026 09:07", result.DateText!.Value);
        Assert.Equal("Game ID : #<color=#FFFFFF>777</color>", result.GameIdText!.Value);
        Assert.Equal(coinLine is not null, result.CoinLine!.ActiveSelf);
        if (coinLine is not null) Assert.Equal(coinLine, result.CoinText!.Value);
        // The cast to a nullable makes no call read as null instead of 0, and SingleOrDefault
        // throws if the coins were reported twice.
        Assert.Equal(change, host.CallsOf("updateCoins").Select(c => (double?)Convert.ToDouble(c.Args[0])).SingleOrDefault());

        // Own row first, then the others in the state's order; the fourth row hidden.
        Assert.Equal(["Player 1", "Player 0", "Player 2"], result.PlayerDetails.Take(3).Select(r => r.m_PlayerName!.Value));
        Assert.False(result.PlayerDetails[3].GameObject.ActiveSelf);
        Assert.Equal(ownState == PlayerState.WON ? "180" : "0", result.PrizeTexts[0]!.Value);
        Assert.Equal(ownState == PlayerState.WON ? "Won" : "Lost", result.StateTexts[0]!.Value);

        Assert.Equal(offer, result.SpinWinCoin!.ActiveSelf);
        Assert.Equal(!offer, result.GotoHome!.GameObject.ActiveSelf);
        Assert.Equal(ownState == PlayerState.WON, board.WinnerParticlesObject!.ActiveSelf);
        Assert.False(board.boardBackground!.Parent!.GameObject.ActiveSelf);

        var stored = Pelmora.Platform.Json.Json.Deserialize<GameSyncData>(PlayerPrefs.GetString(StringConstants.Pp_GameData))!;
        Assert.Equal(BoardBed.Own, stored.players![0].userId);
        Assert.Equal(BoardBed.Own, Pelmora.Platform.Json.Json.Deserialize<PlayerData>(PlayerPrefs.GetString(StringConstants.Pp_PlayerData))!.userId);
        // Both keys were set before the match ended, so their absence shows that the ending
        // removed them.
        Assert.False(PlayerPrefs.HasKey(StringConstants.Pp_BoardId));
        Assert.False(PlayerPrefs.HasKey(StringConstants.Pp_GameServerIp));
    }

    [Fact]
    public void The_wheel_offer_opens_the_wheel_and_a_finished_resync_ends_on_the_result()
    {
        using var bed = new BoardBed();
        // The wheel scene has to be registered before the tap that opens it.
        SceneManager.Register(StringConstants.SpinWheel, () => new GameObject("Wheel"));
        var final = Final(bed, PlayerState.WON, ModeType.Coin, offer: true);
        bed.Board.SetDataOnGameSync(new GameSyncResponseData { data = final, statusCode = 200 });
        bed.Host.StepFrames(5);
        var result = bed.Board._resultDetails!;
        Assert.Equal("You Won", result.Header!.Value);

        bed.Host.Tap(result.SpinWinCoin!);
        bed.Host.StepFrames(5);
        Assert.Equal(StringConstants.SpinWheel, SceneManager.GetActiveScene().Name);
        // The wheel's id reaches the next scene through the stored player data.
        Assert.Contains("w1", PlayerPrefs.GetString(StringConstants.Pp_PlayerData), StringComparison.Ordinal);
    }
}
