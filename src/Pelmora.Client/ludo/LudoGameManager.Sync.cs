using System.Globalization;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Json;
using Pelmora.Platform.Storage;

namespace ServerLudo;

/// <summary>The board brought back in line with a full match state, players who left, and the end of the match.</summary>
public partial class LudoGameManager
{
    public void SetDataOnGameSync(GameSyncResponseData responseData)
    {
        Utility.myLog("SetDataOnGameSync");
        if (responseData.data is not { } state) return;
        isTournament_v2 = state.isTournament;
        ShowMovesLeft(state.gameTurnRemaining);
        if (state.state == GameState.FINISHED)
        {
            if (isOfflineMode)
            {
                // Offline the device declares the result; the server's answer opens the result screen.
                CurrentPlayer = AllPlayer.FirstOrDefault(s => s.indexPos == state.turnIndex) ?? CurrentPlayer;
                isGameRunning = false;
                DeclareOfflineResult(forced: false);
            }
            else SetGameOverData(state);
            return;
        }
        foreach (var seat in AllPlayer)
        {
            var player = state.players?.FirstOrDefault(p => p.userId == seat.PlayerId);
            if (player?.pawnStack is not { } stack) continue;
            for (var j = 0; j < seat.m_Pawns.Length && j < stack.Count; j++)
            {
                var pawn = seat.m_Pawns[j];
                if (!pawn.GameObject.ActiveSelf) continue;
                // The lock in the base is the offline referee's; online the server's six rule is the only gate.
                if (stack[j] == 100) { pawn.IsFinished = true; pawn.IsLocked = false; }
                else if (stack[j] == -1) pawn.IsLocked = isOfflineMode;
                else if (isOfflineMode) pawn.IsLocked = false;
                if (pawn.SquareOf(stack[j]) is { } square) pawn.Settle(square);
            }
        }
        gameTimerFree?.Initialize(state.gameTime, state.gameTimeRemaining);
        gameTimerCoin?.Initialize(state.gameTime, state.gameTimeRemaining);
        lastTurnKey = "";
        if (state.phase == GamePhase.MOVE_PAWN)
        {
            Utility.myLog("Set Turn from GameSync when game phase == move pawn");
            SetPlayerTurn(state.turnIndex);
            if (CurrentPlayer?.m_Dice is { } dice && state.rolledValues is { Count: > 0 } rolled)
            {
                dice.RollOutValue = rolled[0];
                dice.ShowFace(rolled[0]);
                if (dice.m_Button) dice.m_Button!.Interactable = false;
                DiceThrowEvent.Invoke();
                dice.TurnIndicator?.SetActive(false);
                dice.Highlight?.SetActive(false);
            }
        }
        else if (state.phase == GamePhase.ROLL_DICE)
        {
            Utility.myLog("Set Turn from GameSync");
            SetPlayerTurn(state.turnIndex);
        }
        turnStartTime = Time.time - (SecondsPerTurn - state.timeRemaining / 1000);
        var own = OwnPlayer;
        foreach (var seat in AllPlayer)
        {
            var skips = state.players?.FirstOrDefault(p => p.pos == seat.indexPos)?.skip ?? 0;
            var ownSkips = state.players?.FirstOrDefault(p => p.userId == own?.userId)?.skip ?? 0;
            var show = seat.PlayerId == own?.userId && mySkips < ownSkips;
            SetSkipTurn(seat.indexPos, skips, show);
        }
        SetAllPlayerScore(state.players);
        ScaleAllPawns();
    }

    /// <summary>The moves-left counter; at 10 or less it turns red, unless <paramref name="redWhenLow"/> is off.</summary>
    public void ShowMovesLeft(int remaining, bool redWhenLow = true)
    {
        if (gameTurn?.turn is not { } text) return;
        text.Value = remaining.ToString(CultureInfo.InvariantCulture);
        if (redWhenLow && remaining <= SocketCommunication.LowMovesLeft) text.Color = GameTurn.Red;
    }

    public void SetLeaveGameStatus(PlayerData player)
    {
        Utility.myLog("SetLeaveGameStatus : " + player);
        foreach (var seat in AllPlayer.Where(s => s.PlayerId == player.userId))
        {
            seat.LeftGameStatus?.SetActive(true);
            foreach (var pawn in seat.m_Pawns)
            {
                pawn.DisablePawn();
                pawn.DeactivatePawn();
                pawn.Transform.SetParent(EmptyParent, true);
            }
            if (seat.ScoreText) seat.ScoreText!.Value = ScoreLine(seat, 0);
            // The push that auto-exits a player carries its last skip; the roll push of that skip need not reach it.
            SetSkipTurn(seat.indexPos, player.skip, false);
        }
    }

    public void EnableTimeOutPanel() => TimeOutPanel?.SetActive(true);

    public const string ResultDateFormat = "MMMM dd,yyyy HH:mm";
    public const int OfferWaitMs = 50;

    /// <summary>
    /// The result screen: the board and its clocks put away, the final state stored for the spin-wheel page,
    /// the header and rows filled (own player first), Home or the wheel offer shown, the server told the
    /// client leaves. Its caller does not wait for it.
    /// </summary>
    public async void SetGameOverData(GameSyncData state)
    {
        AnalyticsService.Current.LogEvent(StringConstants.GameResultScreenEvent, new AnalyticsParameter(StringConstants.GameIdParameter, GamesAssistant.gameID));
        CancelInvoke();
        isGameRunning = false;
        LoaderManager.Instance?.DisableLoader();
        foreach (var clock in new[] { gameTimer, gameTimerFree, gameTimerCoin })
        {
            if (clock is null) continue;
            clock.ResetTimerColor();
            clock.Enabled = false;
        }
        gameTurn?.ResetTurnColor();
        var gameId = state.roomId is null ? "" : JsonAny.ToText(state.roomId);
        boardBackground?.Parent?.GameObject.SetActive(false);
        PrizePoolWindow?.SetActive(false);
        foreach (var seat in AllPlayer)
        {
            seat.DisableTimer();
            seat.m_Dice?.TurnIndicator?.SetActive(false);
            foreach (var pawn in seat.m_Pawns) pawn.DisablePawn();
        }

        var userId = PlayerPrefs.GetString(StringConstants.Pp_UserID);
        var players = state.players ??= [];
        var own = players.FirstOrDefault(p => string.Equals(p.userId, userId, StringComparison.OrdinalIgnoreCase));
        if (own is not null)
        {
            players.Remove(own);
            players.Insert(0, own);
            PlayerPrefs.SetString(StringConstants.Pp_PlayerData, Json.Serialize(own));
        }
        else Utility.myLogWarning("SetGameOverData: the own player is not in the final state");
        PlayerPrefs.SetString(StringConstants.Pp_GameData, Json.Serialize(state));
        PlayerPrefs.DeleteKey(StringConstants.Pp_BoardId);
        PlayerPrefs.DeleteKey(StringConstants.Pp_GameServerIp);
        PlayerPrefs.Save();
        GameOverState = state;

        var won = own?.state == PlayerState.WON;
        var result = _resultDetails;
        if (result is not null)
        {
            var date = now().ToString(ResultDateFormat, CultureInfo.InvariantCulture);
            result.SetResultPageData(won, date, gameId, won && state.contestType == ModeType.Coin, own?.prize ?? 0, state.ja);
            var shown = 0;
            foreach (var player in players)
                if (result.ShowRow(shown, player)) shown++;
            result.HideRowsFrom(shown);
            Utility.myLog("Results Detail Requested -->");
            result.GameObject.SetActive(true);
            if (own?.spinWheelData is not null)
            {
                result.SpinWinCoin?.SetActive(true);
                result.GotoHome?.GameObject.SetActive(false);
                await Delay.Ms(this, OfferWaitMs);
            }
            else
            {
                result.SpinWinCoin?.SetActive(false);
                if (result.GotoHome is { } home)
                {
                    home.GameObject.SetActive(true);
                    home.OnClick.RemoveAllListeners();
                    home.OnClick.AddListener(GoHome);
                }
            }
        }
        // A multi-round contest keeps the connection: the next round is asked for on it (as the socket does).
        if (!state.isMegaContest) socketCommunicationInstance?.gameComSocket?.AppDisconnect("SetGameOverData");
        if (won)
        {
            WinnerParticleImage?.SetActive(true);
            WinnerParticlesObject?.SetActive(true);
            SoundManager.instance?.PlaySound(ClipsName.ResultPage);
        }
    }

    /// <summary>
    /// The next round of a multi-round contest starts on this same board: the last round's result, its burst and
    /// the waiting view are put away and the board comes back, its seats and pawns as fresh as a new board's.
    /// </summary>
    public void PutAwayLastResult()
    {
        if (GameOverState is null) return;
        GameOverState = null;
        _resultDetails?.GameObject.SetActive(false);
        WinnerParticleImage?.SetActive(false);
        WinnerParticlesObject?.SetActive(false);
        TimeOutPanel?.SetActive(false);
        finalPanelStats?.WaitingObject?.SetActive(false);
        boardBackground?.Parent?.GameObject.SetActive(true);
        foreach (var clock in new[] { gameTimer, gameTimerFree, gameTimerCoin })
            if (clock is not null) clock.Enabled = true;
        foreach (var seat in players)
        {
            seat.LeftGameStatus?.SetActive(false);
            seat.ShowSkippedTurns(0);
            foreach (var marker in new[] { seat.FirstTurnSkipped, seat.SecondTurnSkipped, seat.ThirdTurnSkipped }) marker?.SetActive(false);
        }
        foreach (var pawn in RPawn.Concat(GPawn).Concat(YPawn).Concat(BPawn))
        {
            pawn.IsFinished = false;
            pawn.pawnKilled = false;
        }
    }

    private void GoHome()
    {
        LoaderManager.Instance?.EnableLoader();
        socketCommunicationInstance?.gameComSocket?.ReloadScene();
    }

    /// <summary>The wheel offer of the result: the stored final state and own player go with it to the wheel.</summary>
    public void OpenSpinWheelOffer()
    {
        LoaderManager.Instance?.EnableLoader();
        _ = SceneManager.LoadSceneAsync(StringConstants.SpinWheel);
    }

    /// <summary>The final state the board ended on; none while the match runs.</summary>
    public GameSyncData? GameOverState { get; private set; }
}
