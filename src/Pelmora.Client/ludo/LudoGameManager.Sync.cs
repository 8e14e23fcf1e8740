using System.Globalization;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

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
            SetGameOverData(state);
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
                if (stack[j] == 100) { pawn.IsFinished = true; pawn.IsLocked = false; }
                else if (stack[j] == -1) pawn.IsLocked = true;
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
        }
    }

    public void EnableTimeOutPanel() => TimeOutPanel?.SetActive(true);

    /// <summary>
    /// The end of the match as far as the board goes: no turn runs any more and every seat rests; the
    /// game-over panel names the result. The result screen takes over from here.
    /// </summary>
    public void SetGameOverData(GameSyncData state)
    {
        Utility.myLog("SetGameOverData : " + JsonAny.ToText(state.roomId));
        CancelInvoke();
        foreach (var seat in AllPlayer)
        {
            seat.DisableTimer();
            seat.m_Dice?.TurnIndicator?.SetActive(false);
            foreach (var pawn in seat.m_Pawns) pawn.DisablePawn();
        }
        var userId = Pelmora.Platform.Storage.PlayerPrefs.GetString(StringConstants.Pp_UserID);
        var own = state.players?.FirstOrDefault(p => string.Equals(p.userId, userId, StringComparison.OrdinalIgnoreCase));
        GameOverState = state;
        if (GameOverText) GameOverText!.Value = own?.state == PlayerState.WON ? "You Won" : "You Lost";
        GameOverPanel?.SetActive(true);
        if (own?.state == PlayerState.WON) WinnerParticlesObject?.SetActive(true);
    }

    /// <summary>The final state the board ended on; none while the match runs.</summary>
    public GameSyncData? GameOverState { get; private set; }
}
