using System.Globalization;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using ServerLudo;
using Text = Pelmora.Platform.UI.Text;

namespace SnakeAndLadder;

/// <summary>
/// The first Snake and Ladder board's bridge to the Ludo game-socket client: it listens to the client's
/// match events while its scene lives, hands them to the board manager, and carries the leave, home,
/// disconnection and test-dice controls.
/// </summary>
public class SocketCommunicationSL : GameSocketBridge
{
    public const int TurnChangeMs = 1500;
    public const int MaxDesiredDice = 5;
    public const string JoinedContest = "joinedcontest";
    public const string JoinGameSent = "JoinGameSent";

    public GameObject? DisconnectionPanel;
    public GameObject? GameScene;
    public PlayerData? _cPlayer;
    public GamesAssistant? GAInstance;
    public int DesiredDiceValue;
    public GameManagerSL? gameManagerSLInstance;

    private GameManagerSL? Board => gameManagerSLInstance;

    // ---- match events

    protected override void OnGameSync(GameSyncResponseData response) => Board?.SetDataOnGameSync(response);

    public override void GameInitialize(GameSyncResponseData response)
    {
        if (response.data is not { } state || Board is not { } b)
        {
            Utility.myLogWarning("Game initialise without a match state or a board; nothing laid out");
            return;
        }
        Utility.myLog("GameInitialize : " + response);
        GameScene?.SetActive(true);
        b.SecondsPerTurn = GameManagerSL.SecondsOf(state.turnTime);
        b.GameObject.SetActive(true);
        b.SetAllPlayersIds(state);
        b.SetUpPowerCardsRandomly(state);
        gameComSocket?.SendGameEntry();
        b.SetSnakesAndLadders(state);
    }

    public override async void OnRollDice(GameSyncResponseData response)
    {
        if (response.data is not { } state || Board is not { } b) return;
        // The roll shows on the seat that rolled it: when the board still shows an earlier turn (a walk or a
        // pause not finished on screen), that seat's turn is shown now.
        var (roller, step) = b.Turns.Rolled(state.turnIndex, state.changeTurn, state.skip?.turnIndex);
        var seat = b.SeatAt(roller);
        if (seat is not null && seat != b.CurrentPlayer) b.PassTurn(roller, step);
        if (seat?.m_Dice is { } dice)
        {
            dice.diceValueReceived = true;
            dice.OnDiceDataReceived(state);
        }
        if (state.skip is { } skip)
        {
            Utility.myLog("Skip is not null");
            b.SetSkipTurn(skip.turnIndex, state.players?.FirstOrDefault(p => p.pos == skip.turnIndex)?.skip ?? 0);
        }
        if (state.changeTurn)
        {
            b.SecondsPerTurn = GameManagerSL.SecondsOf(state.turnTime);
            seat?.DisableEverything();
            b.ScaleAllPawns();
            await Delay.Ms(this, TurnChangeMs);
            Utility.myLog("Set Turn from Roll Dice");
            b.PassTurn(state.turnIndex, step);
        }
        _cPlayer = state.players?.FirstOrDefault(p => p.pos == state.turnIndex);
    }

    public override void OnPawnMove(GameSyncResponseData response)
    {
        Utility.myLog("OnPawnMove--------" + response);
        if (response.data is not { move: { } move } state || Board is not { } b) return;
        var step = b.Turns.Moved(state.turnIndex);
        b.HideChoosePanels();
        foreach (var seat in b.AllPlayer)
        {
            if (seat == b.CurrentPlayer) foreach (var pawn in seat.m_Pawns) pawn.DisablePawn();
            foreach (var copy in seat.m_PawnsChoose)
            {
                if (seat == b.CurrentPlayer) copy.DisablePawn();
                copy.GameObject.SetActive(false);
            }
        }
        _ = b.SetReceivedPawnsData(move, state.kill is not null, state.ladder is not null, null, state, step);
    }

    public override void SetGameId(string? roomId)
    {
        if (Board is null) return;
        foreach (var label in Board.GameIds) label.Value = "Game Id : #" + roomId;
    }

    public override void OnDisconnection(bool disconnected)
    {
        DisconnectionPanel?.SetActive(disconnected);
        if (!disconnected) LoaderManager.Instance?.ClosePanels(true, false, true);
        Utility.myLog("OnDisconnection " + (disconnected ? "True" : "False"));
    }

    public override void EnableTimeOutPanel() => Board?.TimeOutPanel?.SetActive(true);

    public override void SetGameOverData(GameSyncData state) => Board?.SetGameOverData(state.players);

    // ---- controls

    public void ExitGame()
    {
        var s = gameComSocket;
        if (s is null || !s.IsSocketConnected) return;
        s.ExitGame();
        Utility.myLog("game exit throught online");
    }

    /// <summary>
    /// Home: leaves for the mode selection. The Ludo client stays alive (Ludo and the casual games need it),
    /// closed and without the match; the joined contest and the game-server address are forgotten.
    /// </summary>
    public void ReloadScene()
    {
        try
        {
            if (gameComSocket is { } s)
            {
                s.CloseSocketStopPing();
                s.ResetData();
                s._gameSyncData = null;
                s._mPlayer = null;
            }
            NativeFunction.SendNativeData(GamesAssistant.gameID, false);
            ServerLudo.NetworkConstant.GameServerIP = null;
            (GAInstance ?? GamesAssistant.Asset).JoinedContestStart = null;
            PlayerPrefs.Save();
            GameComSocketLudo.DeleteContest();
            _ = SceneManager.LoadSceneAsync(StringConstants.ModeSelection);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            Utility.myLog("Exception : " + e.Message);
        }
    }

    /// <summary>The test dice field (developer builds): a whole number up to 5, else none.</summary>
    public void OnEndEditNumber(string text)
    {
        DesiredDiceValue = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? Math.Min(v, MaxDesiredDice) : 0;
        Utility.myLog("OnEndEditNumber--->" + DesiredDiceValue.ToString(CultureInfo.InvariantCulture));
    }
}
