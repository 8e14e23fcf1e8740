using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;

namespace Pelmora.Client.Realtime;

/// <summary>Opening and closing a connection to the contest and match server, shared by the game and joining bases.</summary>
public static class RealtimeConnection
{
    /// <summary>
    /// The connection rules of every real-time socket: WebSocket only, 10 s connect time-out, reconnection
    /// delay at most 1 s (the client's own reconnection is the only one), the route's query (the game
    /// sockets' by default), and the engine's clock for every timer of the connection. The connection
    /// starts at once, but only through <see cref="Open"/>, once the handlers are bound.
    /// </summary>
    public static SocketIOOptions Options(AdditionalParamSetting? settings, ConnectionRoute? route = null)
    {
        var options = new SocketIOOptions
        {
            AutoConnect = false,
            ConnectTimeoutMs = ConnectionRules.ConnectTimeoutMs,
            ReconnectionDelayMaxMs = ConnectionRules.ReconnectionDelayMaxMs,
            TimeProvider = NetworkTime.Of(Engine.Current),
        };
        foreach (var (name, value) in (route ?? ConnectionRoute.Game).QueryFor(settings)) options.AddQuery(name, value);
        return options;
    }

    /// <summary>True when a socket exists and reports itself open.</summary>
    public static bool IsOpen(SocketIOSocket? socket) => socket is not null && socket.IsOpen;

    /// <summary>
    /// A new manager for <paramref name="address"/> with the connection rules, in place of the old connection,
    /// which is stopped first (<see cref="Retire"/>). The caller stores it, binds its handlers and then calls <see cref="Open"/>.
    /// </summary>
    public static SocketIOManager Replace(SocketIOManager? old, SocketIOSocket? oldSocket, string address, AdditionalParamSetting? settings,
        ConnectionRoute? route = null)
    {
        var options = Options(settings ?? AdditionalParamSetting.Asset, route);
        Retire(old, oldSocket);
        return new SocketIOManager(address, options);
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

    /// <summary>
    /// An address as it may be logged: without its query or fragment. A server may hand out an address that
    /// carries its own query (a counter socket's), and a query may carry a key.
    /// </summary>
    public static string LoggableAddress(string address)
    {
        var cut = address.AsSpan().IndexOfAny('?', '#');
        return cut < 0 ? address : address[..cut];
    }

    /// <summary>The text of an "error" notification: its message when it carries one, else its arguments.</summary>
    public static string ErrorText(SocketIOEvent? error)
    {
        if (error is null || error.Count == 0) return "";
        var first = error.Args[0];
        if (first.ValueKind == System.Text.Json.JsonValueKind.Object && first.TryGetProperty("message", out var m))
            return m.ValueKind == System.Text.Json.JsonValueKind.String ? Pelmora.Platform.Json.Json.AnyToText(m) : m.GetRawText();
        return error.GetText() ?? "";
    }
}
