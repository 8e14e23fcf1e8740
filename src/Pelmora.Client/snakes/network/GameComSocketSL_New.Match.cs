using LudoNet = ServerLudo.NetworkConstant;

using Session = ServerLudo.MatchSession<NewSnakeAndLadder.GameSyncResponseData, NewSnakeAndLadder.GameSyncData, NewSnakeAndLadder.PlayerData>;

namespace NewSnakeAndLadder;

/// <summary>The game server's pushes, the course of a match, game over and teardown.</summary>
public partial class GameComSocketSL_New
{
    public override void InitSocketEvents()
    {
        Utility.myLog("Initialize GameCom Events");
        base.InitSocketEvents();
        var socket = GameSocket;
        if (socket is null) return;
        socket.On(LudoNet.WaitingTimeout, OnWaitingTimeout);
        Bind(socket, LudoNet.PreStartGame, OnPreStartGame);
        Bind(socket, LudoNet.StartGame, OnGameStart);
        Bind(socket, LudoNet.GameSync, OnGameSync);
        Bind(socket, LudoNet.ExitGame, OnGameExit);
        Bind(socket, LudoNet.EndGame, OnGameEnd);
        Bind(socket, LudoNet.LastRound, OnLastRound);
        Bind(socket, LudoNet.RollDice, OnRollDice);
        Bind(socket, LudoNet.MovePawn, OnPawnMove);
    }

    private static void NoState(GameSyncResponseData r, string eventName) => Session.NoState(r, eventName);

    // ---- start

    public override void OnPreStartGame(GameSyncResponseData r) => Match.PreStart(r, "OnPreStartGame ----> ");

    // ---- state messages

    public override void OnGameSync(GameSyncResponseData r)
    {
        RaiseDisconnection(false);
        Utility.myLog("### OnGame Sync -->  " + r);
        // Statuses first: a refusal ends here whatever the state carries, and the board is not waited for.
        if (r.statusCode is 8 or 9)
        {
            isGameSyncing = false;
            Match.EndedByStatus(r);
            return;
        }
        if (r.statusCode == 400)
        {
            isGameSyncing = false;
            Match.Rejected();
            return;
        }
        // A message without a state keeps the last one.
        if (r.data is not { } state)
        {
            NoState(r, LudoNet.GameSync);
            return;
        }
        if (!Enum.IsDefined(state.state))
        {
            Utility.myLogWarning("\"gameSync\" with an unknown match state " + (int)state.state + "; the last state is kept");
            return;
        }
        isGameSyncing = true;
        _gameSyncData = state;
        if (Match.SeatMissing(state)) return;
        // A league rejoined after a restart names no board: the server's state does, and the requests need it.
        if (string.IsNullOrWhiteSpace(_boardId) && !string.IsNullOrWhiteSpace(state._id)) SetBoardId(state._id);
        Match.Take(r, state);
    }

    // ---- turn pushes

    private void OnRollDice(GameSyncResponseData r) => Match.Roll(r, waitLine: "************************************");
}
