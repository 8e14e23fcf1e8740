using System.Collections;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Net;
using Pelmora.Platform.Timing;
using ServerLudo;

namespace Pelmora.Client.Tests.Core.Realtime;

/// <summary>
/// The smallest game client: connection handlers as the match clients keep them, a resume and a manual
/// reconnect written as the match clients' rules describe them, every other match operation a no-op.
/// </summary>
internal sealed class TestGameClient : GameSocketBase<GameSyncResponseData>
{
    public int Connects, Disconnects;
    public readonly List<string> Errors = [];
    public readonly List<string> Pushes = [];

    /// <summary>Where <see cref="ReconnectAfterKick"/> connects again.</summary>
    public string? ServerUrl;

    /// <summary>A kicked client closes, waits 3 s and connects again (the manual reconnect of the match clients).</summary>
    public bool ReconnectAfterKick;

    public ConnectionRoute RouteUsed = ConnectionRoute.Game;

    protected override ConnectionRoute Route => RouteUsed;

    public override void InitSocketEvents()
    {
        base.InitSocketEvents();
        GameSocket!.On("gameSync", (SocketIOEvent e) => Pushes.Add(e.ArgsJson));
    }

    public override void OnConnected() { IsSocketConnected = true; Connects++; }

    public override void OnDisconnected()
    {
        IsSocketConnected = false;
        Disconnects++;
        if (ReconnectAfterKick && KickedByServer) StartCoroutine(ManualReconnect());
    }

    private IEnumerator ManualReconnect()
    {
        CloseSocketStopPing();
        yield return new WaitForSeconds(3);
        ConnectToServer(ServerUrl!);
    }

    /// <summary>Back from the background in a running match: wait, 500 ms at a time, until the connection can carry the request.</summary>
    public IEnumerator Resume()
    {
        while (CurrentState == GameState.RUNNING && !IsConnected)
        {
            Utility.myLog("manager State : " + Manager?.State);
            yield return new WaitForSeconds(0.5f);
        }
        Utility.myLog("Game Sync on Pause --->");
        GameSync();
    }

    public EmitResult Send<TReply>(string eventName, object? payload, Action<TReply> onReply, Action<RequestFailure>? onFailure, int ackTimeoutMs = 0)
        where TReply : class => Request(eventName, payload, onReply, onFailure, ackTimeoutMs);

    public override void OnError(SocketIOEvent error) => Errors.Add(RealtimeConnection.ErrorText(error));
    public override void CloseSocket() => CloseConnection();
    public override void CloseSocketStopPing() => CloseConnection();
    public override void UpdateScore(int value, bool fromLocal, int boardId, int eventId) { }
    public override void JoinGame(long gameServerTimeoutIn) { }
    public override void GameSync() => GameSocket?.Emit("gameSync", new { gameId = _boardId });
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
    public readonly List<string> Pushes = [];

    public override void InitSocketEvents()
    {
        base.InitSocketEvents();
        GameSocket!.On("contestCounter", (SocketIOEvent e) => Pushes.Add(e.ArgsJson));
    }

    public override void OnDisconnected()
    {
        base.OnDisconnected();
        Disconnects++;
    }

    public override void CloseSocket() => CloseConnection();
}
