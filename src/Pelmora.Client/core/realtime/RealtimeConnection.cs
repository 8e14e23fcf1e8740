using Pelmora.Platform.Net;

namespace Pelmora.Client.Realtime;

/// <summary>Opening and closing a connection to the contest and match server, shared by the game and joining bases.</summary>
public static class RealtimeConnection
{
    /// <summary>
    /// The connection rules of every game and joining socket: WebSocket only, 10 s connect time-out,
    /// reconnection delay at most 1 s (the client's own reconnection is the only one), and the session
    /// query. The connection starts at once, but only through <see cref="Open"/>, once the handlers are bound.
    /// </summary>
    public static SocketIOOptions Options(AdditionalParamSetting? settings)
    {
        var options = new SocketIOOptions
        {
            AutoConnect = false,
            ConnectTimeoutMs = ConnectionRules.ConnectTimeoutMs,
            ReconnectionDelayMaxMs = ConnectionRules.ReconnectionDelayMaxMs,
        };
        foreach (var (name, value) in ConnectionRules.Query(settings)) options.AddQuery(name, value);
        return options;
    }

    /// <summary>True when a socket exists and reports itself open.</summary>
    public static bool IsOpen(SocketIOSocket? socket) => socket is not null && socket.IsOpen;

    /// <summary>
    /// A new manager for <paramref name="address"/> with the connection rules, in place of the old connection,
    /// which is stopped first (<see cref="Retire"/>). The caller stores it, binds its handlers and then calls <see cref="Open"/>.
    /// </summary>
    public static SocketIOManager Replace(SocketIOManager? old, SocketIOSocket? oldSocket, string address, AdditionalParamSetting? settings)
    {
        var options = Options(settings ?? AdditionalParamSetting.Asset);
        Retire(old, oldSocket);
        return new SocketIOManager(address, options);
    }

    /// <summary>The bases' own binding, in this order: "connect", "error", "disconnect".</summary>
    public static void BindConnectionEvents(SocketIOSocket? socket, Action onConnected, Action<SocketIOEvent> onError, Action onDisconnected)
    {
        if (socket is null) return;
        socket.On(NetworkConstant.Connect, onConnected);
        socket.On(NetworkConstant.Error, onError);
        socket.On(NetworkConstant.Disconnect, onDisconnected);
    }

    /// <summary>
    /// Starts connecting a manager created with <see cref="Options"/>, in the same call that created it
    /// and bound its handlers: a failure the client reports at once (an invalid address) then reaches the
    /// "error" handler instead of being raised before anyone listens.
    /// </summary>
    public static void Open(SocketIOManager manager) => manager.Open();

    /// <summary>
    /// Stops a connection that is being replaced: its handlers go first, so nothing of it reaches the
    /// client any more, then the manager stops reconnecting.
    /// </summary>
    public static void Retire(SocketIOManager? manager, SocketIOSocket? socket)
    {
        socket?.OffAll();
        manager?.Socket.OffAll();
        manager?.Close();
        socket?.Manager.Close();
    }

    /// <summary>The usual teardown: disconnect (the "disconnect" handlers run inside the call), remove every handler, close the manager.</summary>
    public static void Close(SocketIOManager? manager, SocketIOSocket? socket)
    {
        socket?.Disconnect();
        socket?.OffAll();
        manager?.Close();
    }

    /// <summary>The text of an "error" notification: its message when it carries one, else its arguments.</summary>
    public static string ErrorText(SocketIOEvent? error)
    {
        if (error is null || error.Count == 0) return "";
        var first = error.Args[0];
        if (first.ValueKind == System.Text.Json.JsonValueKind.Object && first.TryGetProperty("message", out var m))
            return m.ValueKind == System.Text.Json.JsonValueKind.String ? m.GetString() ?? "" : m.GetRawText();
        return error.GetText() ?? "";
    }
}
