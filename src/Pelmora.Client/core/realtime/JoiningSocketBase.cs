using Pelmora.Client.Realtime;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// Base of the joining-server clients that a lobby uses to subscribe to a contest and complete the
/// presence hand-shake. The base connects, keeps <see cref="IsSocketConnected"/>, answers connection
/// errors with the overlay's retry panel, sends typed requests (<see cref="RealtimeClientBase.Request{TReply}"/>) and ends
/// the connection when its object is destroyed; the subscription and room operations belong to derived clients.
/// </summary>
public class JoiningSocketBase : RealtimeClientBase
{
    /// <summary>The shared game record.</summary>
    public GamesAssistant? GAInstance;

    public SocketIOManager? manager { get => Link.Manager; set => Link.Manager = value; }

    /// <summary>True between "connect" and "disconnect".</summary>
    public bool IsSocketConnected { get; set; }

    /// <summary>Set by a derived client before it closes the socket itself; connection errors then open no panel.</summary>
    public bool disconnectingWillingly;

    /// <summary>Query values of the connection; the settings file's when none is set.</summary>
    public AdditionalParamSetting? SelectedSettings;

    /// <summary>Raised by a derived client when a subscription succeeds; the confirmation panel replaces its listeners per join.</summary>
    public readonly UIEvent JoinSuccessfully = new();

    /// <summary>Raised by a derived client when a subscription fails; the confirmation panel replaces its listeners per join.</summary>
    public readonly UIEvent JoiningFailed = new();

    /// <summary>Errors counted since the last reset.</summary>
    public int errorCounter;

    private const int ErrorThreshold = 1;

    /// <summary>
    /// Opens the joining-server connection at the contest server's base address. Nothing happens while a
    /// socket is open; a connection that is not open is stopped before it is replaced.
    /// </summary>
    public virtual void ConnectToJoiningServer() =>
        Link.Connect(ServerLudo.NetworkConstant.socketUrl, Route, SelectedSettings, InitSocketEvents, _ => Utility.myLog("Joining Socket Initialized"));

    /// <summary>Binds "connect", "error" and "disconnect"; a derived client calls this first, then binds its own events.</summary>
    public virtual void InitSocketEvents() => Link.BindConnectionEvents(OnConnected, OnError, OnDisconnected);

    public virtual void OnConnected()
    {
        IsSocketConnected = true;
        Utility.myLog("OnConnected Joining Socket");
        var overlay = LoaderManager.Instance;
        if (overlay) overlay!.ClosePanels(true, false, true);
    }

    /// <summary>Disconnects, removes the handlers and closes the manager in a derived client; nothing here.</summary>
    public virtual void CloseSocket() { }

    public virtual void OnError(SocketIOEvent error)
    {
        Utility.myLog("GameSocket.IsOpen --> " + (RealtimeConnection.IsOpen(GameSocket) ? "True" : "False"));
        Utility.myLog("Joining On Error -->" + RealtimeConnection.ErrorText(error));
        errorCounter++;
        if (errorCounter >= ErrorThreshold && !disconnectingWillingly)
        {
            Utility.myLog("<--------- JoiningSocket No Internet ---------->");
            // The retry button does not reconnect: the client keeps reconnecting by itself.
            var overlay = LoaderManager.Instance;
            if (overlay) overlay!.OpenRetryPanel(() => errorCounter = 0, null, null, null, -1);
        }
        errorCounter = 0;
    }

    public virtual void OnDisconnected()
    {
        IsSocketConnected = false;
        Utility.myLog("On Disconnected Joining Socket");
    }

    public virtual void SubscribeToContest() { }
    public virtual void SubscribeToTournament() { }
    public virtual void CreatePrivateRoom(int NumberOfPlayer, double Ammount, bool isOffline) { }
    public virtual void JoinPrivateRoom(string roomCode, bool isOffline) { }
    public virtual void LeavePrivateRoom(string roomCode) { }
    public virtual void StartPrivateGame(string roomCode) { }
    public virtual void StartPrivateGameOffline(string roomCode) { }
    public virtual void GetPrivateRoom(string roomCode, bool IsOffline) { }
    public virtual void GetPrizeBreakup(string roomCode) { }

    protected void RaiseJoinSuccessfully() => JoinSuccessfully.Invoke();
    protected void RaiseJoiningFailed() => JoiningFailed.Invoke();
}
