using Pelmora.Platform.Net;
using ServerLudo;

namespace Pelmora.Client.Tests.Core.Realtime;

/// <summary>The smallest game client: connection handlers as the match clients keep them, every match operation a no-op.</summary>
internal sealed class TestGameClient : GameSocketBase<GameSyncResponseData>
{
    public int Connects, Disconnects;
    public readonly List<string> Errors = [];
    public readonly List<string> Pushes = [];

    public override void InitSocketEvents()
    {
        base.InitSocketEvents();
        GameSocket!.On("gameSync", (SocketIOEvent e) => Pushes.Add(e.ArgsJson));
    }

    public override void OnConnected() { IsSocketConnected = true; Connects++; }
    public override void OnDisconnected() { IsSocketConnected = false; Disconnects++; }
    public override void OnError(SocketIOEvent error) => Errors.Add(Pelmora.Client.Realtime.RealtimeConnection.ErrorText(error));
    public override void CloseSocket() => CloseConnection();
    public override void CloseSocketStopPing() => CloseConnection();
    public override void UpdateScore(int value, bool fromLocal, int boardId, int eventId) { }
    public override void JoinGame(long gameServerTimeoutIn) { }
    public override void GameSync() { }
    public override void ExitGame() { }
    public override void SendGameEntry() { }
    public override void AppDisconnect(string reason) { }
    public override void SendEmojiEvent(int msgId) { }
    public override void OnWaitingTimeout() { }
    public override void SetBoardId(string id) => _boardId = id;
    public override void OnPreStartGame(GameSyncResponseData response) { }
    public override void OnGameStart(GameSyncResponseData response) { }
    public override void GameInitialize(GameSyncResponseData response, Action AfterCompletion) { }
    public override void OnGameSync(GameSyncResponseData response) { }
    public override void OnGameExit(GameSyncResponseData response) { }
    public override void OnGameEnd(GameSyncResponseData response) { }
    public override void OnLastRound(GameSyncResponseData response) { }
    public override void OnSuperTurn(GameSyncResponseData response) { }
}

/// <summary>The smallest joining client: the base's handlers and the usual teardown.</summary>
internal sealed class TestJoiningClient : JoiningSocketBase
{
    public int Disconnects;

    public override void OnDisconnected()
    {
        base.OnDisconnected();
        Disconnects++;
    }

    public override void CloseSocket() => CloseConnection();
}
