using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;

namespace Pelmora.Client.Realtime;

/// <summary>Why a request got no usable reply.</summary>
public enum RequestFailureKind
{
    /// <summary>The socket was not connected: nothing was sent.</summary>
    NotConnected,
    /// <summary>No acknowledgement within the time-out.</summary>
    TimedOut,
    /// <summary>The connection was lost or closed before the acknowledgement came.</summary>
    Disconnected,
    /// <summary>The emit was refused: a reserved event name, or a payload that cannot be written.</summary>
    Refused,
    /// <summary>The server acknowledged without an argument, or with null.</summary>
    EmptyReply,
    /// <summary>The acknowledgement is not the expected envelope.</summary>
    Undecodable,
}

/// <summary>A request that got no usable reply: its event, why, and (for an undecodable reply) the reader's message.</summary>
public sealed record RequestFailure(string EventName, RequestFailureKind Kind, string? Detail = null)
{
    public override string ToString() => $"\"{EventName}\" request failed: {Kind}" + (Detail is null ? "" : $" ({Detail})");
}

/// <summary>
/// The connection of one real-time client (a screen object): the manager and its socket, the one connect
/// sequence, the connected notion, the reason of the last disconnect, typed requests with
/// acknowledgements, and the end of the connection with its owner. The game and joining bases keep
/// one each; a standalone client (one that does not derive from a base) can keep its own.
/// </summary>
public sealed class RealtimeLink(Component owner)
{
    private bool ended;

    public SocketIOManager? Manager { get; set; }

    public SocketIOSocket? Socket { get; set; }

    /// <summary>
    /// The socket is connected to its namespace: an emit now is sent, not refused. This is what "the
    /// connection is open" means for every client: the session may already be up while the namespace has
    /// not answered, and an emit then would be lost.
    /// </summary>
    public bool IsConnected => Socket is { Connected: true };

    /// <summary>The reason of the last "disconnect" ("io server disconnect", "transport close", …); null once connected again.</summary>
    public string? LastDisconnectReason { get; private set; }

    /// <summary>
    /// The server ended the session ("io server disconnect"). The connection then does not come back by
    /// itself: a client whose server may end sessions reconnects on its own rule.
    /// </summary>
    public bool KickedByServer => LastDisconnectReason == DisconnectReason.ServerDisconnect;

    /// <summary>The address (server and path) of the current connection; null before the first.</summary>
    public string? Address { get; private set; }

    /// <summary>A socket is open to <paramref name="serverUrl"/> on <paramref name="route"/>.</summary>
    public bool IsOpenTo(string? serverUrl, ConnectionRoute route) => RealtimeConnection.IsOpen(Socket) && Address == route.Address(serverUrl);

    /// <summary>
    /// Connects to <paramref name="serverUrl"/> followed by the route's path, unless a socket is open to
    /// that address (then nothing happens and the result is false). A socket open to another server, or a
    /// connection that is not open, is stopped (its handlers removed first) before it is replaced: a match
    /// on another game server gets its own connection. <paramref name="announce"/> gets the address without
    /// its query (for the client's own log line) before the manager is made; <paramref name="bind"/> binds the handlers, and
    /// only then does the connection start.
    /// </summary>
    public bool Connect(string? serverUrl, ConnectionRoute route, AdditionalParamSetting? settings, Action bind, Action<string>? announce = null)
    {
        var address = route.Address(serverUrl);
        if (RealtimeConnection.IsOpen(Socket) && Address == address) return false;
        Address = address;
        announce?.Invoke(RealtimeConnection.LoggableAddress(address));
        Manager = RealtimeConnection.Replace(Manager, Socket, address, settings, route);
        Socket = Manager.Socket;
        LastDisconnectReason = null;
        bind();
        RealtimeConnection.Open(Manager);
        return true;
    }

    /// <summary>The bases' own binding, in this order: "connect", "error", "disconnect"; the reason of a disconnect is kept first.</summary>
    public void BindConnectionEvents(Action onConnected, Action<SocketIOEvent> onError, Action onDisconnected)
    {
        var socket = Socket;
        if (socket is null) return;
        socket.On(SocketIOEvents.Connect, () => { LastDisconnectReason = null; onConnected(); });
        socket.On(SocketIOEvents.Error, onError);
        socket.On(SocketIOEvents.Disconnect, (SocketIOEvent e) => { LastDisconnectReason = e.GetText(); onDisconnected(); });
    }

    /// <summary>The usual teardown: disconnect (the "disconnect" handlers run inside the call), remove every handler, close the manager.</summary>
    public void Close() => RealtimeConnection.Close(Manager, Socket);

    /// <summary>
    /// The owner is gone: its handlers are removed first, so nothing reaches it any more (pending
    /// requests included), then the manager stops for good.
    /// </summary>
    public void End()
    {
        ended = true;
        RealtimeConnection.Retire(Manager, Socket);
    }

    /// <summary>
    /// Emits <paramref name="eventName"/> with <paramref name="payload"/> (a record, written as JSON) and
    /// asks for an acknowledgement, decoded as <typeparamref name="TReply"/> (the request's envelope).
    /// Exactly one of the two callbacks runs, later, on the main thread: <paramref name="onReply"/> with
    /// the decoded envelope (never null), or <paramref name="onFailure"/> with why there is none, which is
    /// also logged as a warning (the event and the reason, never the payload). Nothing runs once the owner
    /// is destroyed.
    /// </summary>
    /// <returns><see cref="EmitResult.Sent"/>, or why nothing was sent (the failure callback runs too).</returns>
    public EmitResult Request<TReply>(string eventName, object? payload, Action<TReply> onReply, Action<RequestFailure>? onFailure = null,
        int ackTimeoutMs = 0) where TReply : class
    {
        ArgumentNullException.ThrowIfNull(onReply);
        bool OwnerGone() => ended || !EngineObject.IsAlive(owner);
        void Fail(RequestFailure failure)
        {
            if (OwnerGone()) return;
            Utility.myLogWarning(failure.ToString());
            onFailure?.Invoke(failure);
        }

        if (Socket is not { } socket)
        {
            owner.GameObject.Engine.MainThread.Post(() => Fail(new RequestFailure(eventName, RequestFailureKind.NotConnected)));
            return EmitResult.NotConnected;
        }
        return socket.Emit(eventName, payload, ack =>
        {
            if (OwnerGone()) return;
            if (Decode<TReply>(eventName, ack, out var reply) is { } failure) Fail(failure);
            else onReply(reply!);
        }, ackTimeoutMs);
    }

    private static RequestFailure? Decode<TReply>(string eventName, SocketAck ack, out TReply? reply) where TReply : class
    {
        reply = null;
        if (!ack.Success)
        {
            return new RequestFailure(eventName, ack.Status switch
            {
                AckStatus.TimedOut => RequestFailureKind.TimedOut,
                AckStatus.Disconnected => RequestFailureKind.Disconnected,
                AckStatus.NotConnected => RequestFailureKind.NotConnected,
                _ => RequestFailureKind.Refused,
            });
        }
        if (ack.Count == 0 || ack.Args[0].ValueKind == System.Text.Json.JsonValueKind.Null)
            return new RequestFailure(eventName, RequestFailureKind.EmptyReply);
        if (!ack.TryGet<TReply>(out var value, out var error))
            return new RequestFailure(eventName, RequestFailureKind.Undecodable, error);
        reply = value;
        return null;
    }
}
