/*
 * Opens a Socket.IO connection and turns its events into a stored state, overridable hooks and a
 * network-status event. initConnection resets the state and calls startConnection, which closes
 * the earlier manager, builds a new one, attaches the handlers and opens it. The handlers compare
 * the stored state first, so a repeated connect or disconnect does not run its hook twice.
 * Subclasses react by overriding the o_on methods.
 */
using System.Diagnostics.CodeAnalysis;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;

/// <summary>
/// Developer test socket with a connection-state machine, for a development counter socket whose address
/// is configuration. It never carries the player's session: its token is the development setting
/// "Client:DevSocketToken" (empty unless a developer sets one).
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "A dev screen's component: closeConnection and the next startConnection close the manager, and Close is all its Dispose does.")]
public abstract class BaseConnectionScript : Component
{
    public SocketIOManager? manager;
    public ConnectionStates connectionStates = new();
    public Dictionary<string, string> msgqueue = [];

    /// <summary>
    /// Static to its callers, but the handlers are kept per engine, so a handler has to be removed
    /// under the same engine it was added under.
    /// </summary>
    public static event Action<bool>? OnNetworkStatus
    {
        add => EngineScoped<Listeners>.Value.OnNetworkStatus += value;
        remove => EngineScoped<Listeners>.Value.OnNetworkStatus -= value;
    }

    // The listeners of the current engine.
    private sealed class Listeners
    {
        public Action<bool>? OnNetworkStatus;
    }

    public static string WSGateway => ClientSettings.Text("DevCounterSocketUrl");

    private static string DevToken => ClientSettings.Text("DevSocketToken");

    protected virtual void o_onConnecting() { }
    protected virtual void o_onConnected() { }
    protected virtual void o_onDisconnectd() { }

    public void initConnection()
    {
        // A fresh object puts the state back to NO_STATE, so the first connect or disconnect after
        // this counts as a change.
        connectionStates = new ConnectionStates();
        EngineLog.Info("initConnection");
        startConnection();
    }

    private void startConnection()
    {
        EngineLog.Info("startConnection");
        manager?.Close();
        var options = new SocketIOOptions
        {
            AutoConnect = false,
            ConnectTimeoutMs = ConnectionRules.ConnectTimeoutMs,
            ReconnectionDelayMaxMs = ConnectionRules.ReconnectionDelayMaxMs,
        }
            .AddQuery("token", DevToken)
            .AddQuery("appVersion", "1")
            .AddQuery("deviceType", "1")
            .AddQuery("serverVersion", "1");
        // AutoConnect is off and Open comes last, so the handlers are in place before the first
        // event can arrive.
        manager = new SocketIOManager(WSGateway, options, GameObject.Engine.MainThread);
        manager.Socket.On(SocketIOEvents.Connect, OnServerConnect);
        manager.Socket.On(SocketIOEvents.Disconnect, OnServerDisconnect);
        manager.Socket.On(SocketIOEvents.Error, OnError);
        manager.Socket.On("close", OnClose);
        manager.Open();
    }

    private void OnServerConnect()
    {
        EngineLog.Info("OnServerConnect-->" + manager?.State);
        EngineLog.Info("OnServerConnect");
        if (connectionStates.State == ConnectionStates.States.CONNECTED) return;
        // The state is set before the hook and the event run, so code called from them already
        // sees CONNECTED.
        connectionStates.State = ConnectionStates.States.CONNECTED;
        o_onConnected();
        EngineScoped<Listeners>.Value.OnNetworkStatus?.Invoke(true);
    }

    private void OnServerDisconnect()
    {
        if (connectionStates.State != ConnectionStates.States.DISCONNECTED)
        {
            connectionStates.State = ConnectionStates.States.DISCONNECTED;
            o_onDisconnectd();
            EngineScoped<Listeners>.Value.OnNetworkStatus?.Invoke(false);
        }
        EngineLog.Info("OnServerDisconnect-->" + manager?.State);
        EngineLog.Info("OnServerDisconnect");
    }

    private void OnClose()
    {
        EngineLog.Info("OnClose");
        MarkClosed();
    }

    /// <summary>
    /// Shared by the "close" event and closeConnection. It runs the hook without raising
    /// OnNetworkStatus. Whichever of this and OnServerDisconnect comes first sets DISCONNECTED, and
    /// the other then skips its hook.
    /// </summary>
    private void MarkClosed()
    {
        if (connectionStates.State == ConnectionStates.States.DISCONNECTED) return;
        connectionStates.State = ConnectionStates.States.DISCONNECTED;
        o_onDisconnectd();
    }

    /// <summary>
    /// An error runs the connecting hook but leaves the stored state unchanged.
    /// </summary>
    private void OnError() => o_onConnecting();

    /// <summary>
    /// Also works before any connection was started: the null manager is skipped, and the change
    /// from NO_STATE to DISCONNECTED still runs o_onDisconnectd.
    /// </summary>
    public void closeConnection()
    {
        EngineLog.Info("closeConnection");
        manager?.Close();
        MarkClosed();
    }

    /// <summary>Keeps a message by its id; nothing sends it yet.</summary>
    public void SendMessage(string id, string message) => msgqueue[id] = message;
}
