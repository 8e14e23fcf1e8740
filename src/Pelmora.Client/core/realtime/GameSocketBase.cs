using Pelmora.Client.Realtime;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// Base of the game-server clients of one match. The base connects, binds the three connection
/// notifications, sends typed requests (<see cref="RealtimeClientBase.Request{TReply}"/>) and ends the connection when its
/// object is destroyed; every match operation belongs to the derived client. The typed match operations
/// are declared by <see cref="GameSocketBase{T}"/>, templated on the client's match-state envelope.
/// </summary>
public abstract class GameSocketBase : RealtimeClientBase
{
    /// <summary>Board (match) id of the current match; every game request carries it as "gameId".</summary>
    public string? _boardId;

    /// <summary>League id of the current multi-round contest.</summary>
    public string? _tournamentId;

    /// <summary>Room id of the current match, shown as the game id.</summary>
    public string? Roomid;

    /// <summary>Set while the app returns from the background; roll and move pushes wait for it.</summary>
    public bool IsComingBack;

    public bool _isTournamentSyncReceived;

    /// <summary>The connection manager, replaced at each new connection.</summary>
    public SocketIOManager? Manager { get => Link.Manager; set => Link.Manager = value; }

    /// <summary>Query values of the connection; the settings file's when none is set.</summary>
    public AdditionalParamSetting? SelectedSettings;

    /// <summary>The shared game record.</summary>
    public GamesAssistant? GAInstance;

    /// <summary>The own player of the current match.</summary>
    public ServerLudo.PlayerData? _mPlayer;

    /// <summary>True between the "connect" and the "disconnect" notification; kept by the derived client's handlers.</summary>
    public bool IsSocketConnected;

    /// <summary>Match state as last seen by the client.</summary>
    public GameState CurrentState;

    /// <summary>
    /// Raised with true when the match connection is lost and with false when a match state arrives. A
    /// listener list created with the object, so that a screen can replace the listeners it finds.
    /// </summary>
    public readonly UIEvent<bool> Disconnection = new();

    public string? RoomID => Roomid;

    /// <summary>Raises <see cref="Disconnection"/> (the joining client raises it on a drop of its own socket too).</summary>
    public void RaiseDisconnection(bool lost) => Disconnection.Invoke(lost);

    /// <summary>
    /// Opens the game-server connection at <paramref name="socketUrl"/>. Nothing happens while a socket is
    /// open, whatever server it names. A connection that is not open (still reconnecting) is stopped
    /// before it is replaced, so one match never hears two connections.
    /// </summary>
    public virtual void ConnectToServer(string socketUrl) =>
        Link.Connect(socketUrl, Route, SelectedSettings, InitSocketEvents, address => Utility.myLog("Game server Path ---> " + address));

    /// <summary>Binds "connect", "error" and "disconnect"; a derived client calls this first, then binds its own events.</summary>
    public virtual void InitSocketEvents() => Link.BindConnectionEvents(OnConnected, OnError, OnDisconnected);

    public abstract void OnConnected();
    public abstract void OnDisconnected();

    /// <summary>Disconnects the socket (its "disconnect" runs inside the call), removes its handlers and closes the manager.</summary>
    public abstract void CloseSocket();

    public abstract void CloseSocketStopPing();
    public abstract void OnError(SocketIOEvent error);
    public abstract void UpdateScore(int value, bool fromLocal, int boardId, int eventId);
    public abstract void JoinGame(long gameServerTimeoutIn);
    public abstract void GameSync();
    public abstract void ExitGame();
    public abstract void SendGameEntry();
    public abstract void AppDisconnect(string reason);
    public abstract void SendEmojiEvent(int msgId);
    public abstract void OnWaitingTimeout();
    public abstract void SetBoardId(string id);

    public virtual void ReloadScene() { }
}

/// <summary>A game-server client whose match pushes and acknowledgements arrive as <typeparamref name="T"/>.</summary>
public abstract class GameSocketBase<T> : GameSocketBase
{
    public abstract void OnPreStartGame(T response);
    public abstract void OnGameStart(T response);
    public abstract void GameInitialize(T response, Action AfterCompletion);
    public abstract void OnGameSync(T response);
    public abstract void OnGameExit(T response);
    public abstract void OnGameEnd(T response);
    public abstract void OnLastRound(T response);
    public abstract void OnSuperTurn(T response);
}
