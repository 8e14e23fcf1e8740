using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Net;

/// <summary>
/// The default-namespace socket of a <see cref="SocketIOManager"/>: named events with JSON arguments,
/// emits with or without an acknowledgement, and the reserved notifications. Main thread only.
/// </summary>
public sealed class SocketIOSocket
{
    private sealed record Handler(Delegate Original, Action<SocketIOEvent> Invoke);

    private sealed class PendingAck(Action<SocketAck> callback)
    {
        public Action<SocketAck> Callback { get; } = callback;
        public ITimer? Timer { get; set; }
    }

    private readonly Dictionary<string, List<Handler>> handlers = new(StringComparer.Ordinal);
    private readonly Dictionary<long, PendingAck> pending = [];
    private long nextAckId;

    internal SocketIOSocket(SocketIOManager manager) => Manager = manager;

    public SocketIOManager Manager { get; }

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The socket's namespace is part of its instance API, as the client's realtime code reads it.")]
    public string Namespace => "/";

    /// <summary>True between "connect" and "disconnect".</summary>
    public bool Connected { get; private set; }

    /// <summary>The socket reports itself open (same as <see cref="Connected"/>).</summary>
    public bool IsOpen => Connected;

    /// <summary>The session id the server gave this socket, while connected.</summary>
    public string? Id { get; private set; }

    public int PendingAcks => pending.Count;

    // ---- handlers

    /// <summary>Adds a handler; several handlers of one event run in the order they were added.</summary>
    public SocketIOSocket On(string eventName, Action<SocketIOEvent> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Add(eventName, handler, handler);
        return this;
    }

    /// <summary>Adds a handler that gets the first argument decoded through the shared JSON options (default when there is none).
    /// An argument that cannot be decoded is logged and the handler is not called.</summary>
    public SocketIOSocket On<T>(string eventName, Action<T?> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Add(eventName, handler, e =>
        {
            if (e.Count == 0 || e.Args[0].ValueKind == JsonValueKind.Null) { handler(default); return; }
            if (e.TryGet<T>(out var value, out var error)) handler(value);
            else EngineLog.Warning($"socket.io: event \"{e.Name}\" argument is not a {typeof(T).Name}: {error}");
        });
        return this;
    }

    /// <summary>Adds a handler without arguments.</summary>
    public SocketIOSocket On(string eventName, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Add(eventName, handler, _ => handler());
        return this;
    }

    /// <summary>Removes one handler (as passed to On).</summary>
    public SocketIOSocket Off(string eventName, Delegate handler)
    {
        if (handlers.TryGetValue(eventName, out var list)) list.RemoveAll(h => h.Original == handler);
        return this;
    }

    /// <summary>Removes every handler of one event.</summary>
    public SocketIOSocket Off(string eventName)
    {
        handlers.Remove(eventName);
        return this;
    }

    /// <summary>
    /// Removes every handler of every event, reserved notifications included, and forgets the callbacks of
    /// acknowledgements still awaited: nothing reaches their owner any more, not even a failure.
    /// </summary>
    public SocketIOSocket OffAll()
    {
        handlers.Clear();
        foreach (var entry in pending.Values) entry.Timer?.Dispose();
        pending.Clear();
        return this;
    }

    public int HandlerCount(string eventName) => handlers.TryGetValue(eventName, out var list) ? list.Count : 0;

    private void Add(string eventName, Delegate original, Action<SocketIOEvent> invoke)
    {
        if (!handlers.TryGetValue(eventName, out var list)) handlers[eventName] = list = [];
        list.Add(new Handler(original, invoke));
    }

    // ---- connecting and closing

    /// <summary>Opens the manager if it is closed; the socket connects as soon as the connection is open.</summary>
    public void Connect()
    {
        if (Connected) return;
        if (Manager.State == ManagerState.Open) Manager.RequestNamespace(); // session open, namespace refused before: ask again
        else Manager.Open();
    }

    /// <summary>
    /// Leaves the namespace and closes the manager (no reconnection). When connected, the "disconnect"
    /// notification ("io client disconnect") runs inside this call, and pending acks fail.
    /// </summary>
    public void Disconnect()
    {
        if (Connected) Manager.Send("1");
        OnConnectionLost(DisconnectReason.ClientDisconnect);
        Manager.Close();
    }

    /// <summary>The usual teardown: disconnect (the "disconnect" handlers run), remove every handler, close the manager.</summary>
    public void Close()
    {
        Disconnect();
        OffAll();
        Manager.Close();
    }

    // ---- emitting

    /// <summary>Emits an event without acknowledgement. Refused (not queued) while disconnected.</summary>
    public EmitResult Emit(string eventName, params object?[] args) => EmitCore(eventName, args, null, 0);

    /// <summary>Emits one payload and waits for the server's acknowledgement. <paramref name="onAck"/> runs exactly once,
    /// on the main thread: with the server's answer, or with a failure (time-out, disconnect, refused).</summary>
    public EmitResult Emit(string eventName, object? payload, Action<SocketAck> onAck, int ackTimeoutMs = 0) =>
        EmitCore(eventName, [payload], onAck ?? throw new ArgumentNullException(nameof(onAck)), ackTimeoutMs);

    /// <summary>Emits several arguments and waits for the acknowledgement.</summary>
    public EmitResult EmitWithAck(string eventName, object?[] args, Action<SocketAck> onAck, int ackTimeoutMs = 0) =>
        EmitCore(eventName, args, onAck ?? throw new ArgumentNullException(nameof(onAck)), ackTimeoutMs);

    /// <summary>Awaitable form: completes on the main thread with the acknowledgement or its failure; never faults.</summary>
    public Task<SocketAck> EmitAsync(string eventName, object? payload, int ackTimeoutMs = 0)
    {
        var done = new TaskCompletionSource<SocketAck>();
        EmitCore(eventName, [payload], ack => done.TrySetResult(ack), ackTimeoutMs);
        return done.Task;
    }

    private EmitResult EmitCore(string eventName, object?[]? args, Action<SocketAck>? onAck, int ackTimeoutMs)
    {
        var result = TrySend(eventName, args ?? [null], onAck, ackTimeoutMs);
        if (result != EmitResult.Sent)
        {
            if (result != EmitResult.NotConnected) EngineLog.Warning($"socket.io: emit \"{eventName}\" refused: {result}");
            if (onAck is not null)
            {
                var status = result == EmitResult.NotConnected ? AckStatus.NotConnected : AckStatus.Refused;
                Manager.MainThread.Post(() => onAck(new SocketAck(status)));
            }
        }
        return result;
    }

    private EmitResult TrySend(string eventName, object?[] args, Action<SocketAck>? onAck, int ackTimeoutMs)
    {
        if (string.IsNullOrEmpty(eventName) || SocketIOEvents.IsReserved(eventName)) return EmitResult.InvalidName;
        if (!Connected) return EmitResult.NotConnected;
        if (!TryWriteArgs(args, $"emit \"{eventName}\"", out var json)) return EmitResult.InvalidPayload;
        long? ackId = onAck is null ? null : nextAckId++;
        if (!Manager.Send(SocketIOPacket.Encode(SocketIOPacketType.Event, ackId, eventName, json))) return EmitResult.NotConnected;
        if (ackId is { } id && onAck is not null) AddPending(id, onAck, ackTimeoutMs > 0 ? ackTimeoutMs : Manager.Options.AckTimeoutMs);
        return EmitResult.Sent;
    }

    private void AddPending(long id, Action<SocketAck> onAck, int timeoutMs)
    {
        var entry = new PendingAck(onAck);
        pending[id] = entry;
        if (timeoutMs > 0)
        {
            var queue = Manager.MainThread;
            entry.Timer = Manager.Time.CreateTimer(_ => queue.Post(() => CompleteAck(id, new SocketAck(AckStatus.TimedOut))), null,
                TimeSpan.FromMilliseconds(timeoutMs), Timeout.InfiniteTimeSpan);
        }
    }

    private void CompleteAck(long id, SocketAck ack)
    {
        if (!pending.Remove(id, out var entry)) return; // answered, timed out or failed already
        entry.Timer?.Dispose();
        if (ack.Status == AckStatus.TimedOut) EngineLog.Warning($"socket.io: acknowledgement {id} timed out");
        Invoke(() => entry.Callback(ack), "ack");
    }

    private void FailPending(AckStatus status)
    {
        if (pending.Count == 0) return;
        var all = pending.ToArray();
        pending.Clear();
        foreach (var (_, entry) in all)
        {
            entry.Timer?.Dispose();
            Invoke(() => entry.Callback(new SocketAck(status)), "ack");
        }
    }

    internal EmitResult SendAck(long id, object?[] args)
    {
        if (!Connected) return EmitResult.NotConnected;
        if (!TryWriteArgs(args, "ack", out var json)) return EmitResult.InvalidPayload;
        return Manager.Send(SocketIOPacket.Encode(SocketIOPacketType.Ack, id, null, json)) ? EmitResult.Sent : EmitResult.NotConnected;
    }

    /// <summary>Writes each argument as JSON; a payload that cannot be written is logged (never its content).</summary>
    private static bool TryWriteArgs(object?[] args, string what, out string[] json)
    {
        try
        {
            json = Array.ConvertAll(args, SocketIOPacket.ToJson);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            EngineLog.Warning($"socket.io: {what} payload cannot be written: {e.Message}");
            json = [];
            return false;
        }
    }

    // ---- from the manager (main thread)

    internal void OnEngineOpen() => Manager.Send("0");

    internal void OnReconnect(int attempt) =>
        Raise(SocketIOEvents.Reconnect, [SocketIOArguments.Value(attempt)]);

    internal void OnManagerClose(string reason) => Raise(SocketIOEvents.Close, [SocketIOArguments.Value(reason)]);

    internal void OnConnectError(string message)
    {
        var ev = new SocketIOEvent(SocketIOEvents.ConnectError, [SocketIOArguments.Value(new Dictionary<string, string> { ["message"] = message })]);
        Dispatch(SocketIOEvents.ConnectError, ev);
        Dispatch(SocketIOEvents.Error, ev);
    }

    /// <summary>The connection is gone (or being closed): "disconnect" with the reason, then every pending ack fails.</summary>
    internal void OnConnectionLost(string reason)
    {
        if (!Connected) return;
        Connected = false;
        Id = null;
        Raise(SocketIOEvents.Disconnect, [SocketIOArguments.Value(reason)]);
        FailPending(AckStatus.Disconnected);
    }

    internal void OnPacket(SocketIOPacket packet)
    {
        if (packet.Namespace != "/") return;
        switch (packet.Type)
        {
            case SocketIOPacketType.Connect:
                if (ReadSid(packet.Data) is not { } sid)
                {
                    Manager.ProtocolError("namespace answer without a session id");
                    return;
                }
                Manager.NamespaceAnswered();
                Id = sid;
                if (Connected) return;
                Connected = true;
                Raise(SocketIOEvents.Connect, []);
                break;
            case SocketIOPacketType.Disconnect:
                EngineLog.Warning($"socket.io: {Manager.SafeAddress} ended the session");
                Manager.CloseAfterServerDisconnect();
                break;
            case SocketIOPacketType.Event:
                OnEvent(packet);
                break;
            case SocketIOPacketType.Ack:
                if (packet.AckId is { } id) CompleteAck(id, new SocketAck(AckStatus.Acknowledged, ParseArgs(packet.Data, 0)));
                break;
            case SocketIOPacketType.ConnectError:
                if (ReadMessage(packet.Data) is not { } message)
                {
                    Manager.ProtocolError("namespace refusal whose message is not a text");
                    return;
                }
                Manager.NamespaceAnswered(); // refused: reported once, no retry until asked (as the reference client)
                OnConnectError(message);
                break;
            default:
                EngineLog.Warning("socket.io: binary packets are not supported; packet skipped");
                break;
        }
    }

    private void OnEvent(SocketIOPacket packet)
    {
        var args = ParseArgs(packet.Data, 0);
        if (args.Count == 0 || args[0].ValueKind != JsonValueKind.String)
        {
            EngineLog.Warning("socket.io: event packet without a name skipped");
            return;
        }
        var name = SocketIOArguments.Text(args[0]);
        var ev = new SocketIOEvent(name, args.Skip(1).ToArray(), this, packet.AckId);
        Dispatch(name, ev);
    }

    private static IReadOnlyList<JsonElement> ParseArgs(string? data, int skip)
    {
        try { return SocketIOArguments.ParseArray(data, skip); }
        catch (JsonException e)
        {
            EngineLog.Warning($"socket.io: packet with unreadable JSON skipped: {e.Message}");
            return [];
        }
    }

    /// <summary>The session id of a namespace answer; null when there is none or it is not a text.</summary>
    private static string? ReadSid(string? data)
    {
        var args = ParseArgs(data, 0);
        return args.Count > 0 && args[0].ValueKind == JsonValueKind.Object && args[0].TryGetProperty("sid", out var sid)
            && sid.ValueKind == JsonValueKind.String && SocketIOArguments.Text(sid) is { Length: > 0 } id ? id : null;
    }

    /// <summary>The text of a namespace refusal; null when its message is there but not a text.</summary>
    private static string? ReadMessage(string? data)
    {
        var args = ParseArgs(data, 0);
        if (args.Count == 0) return "connect error";
        var a = args[0];
        if (a.ValueKind == JsonValueKind.Object && a.TryGetProperty("message", out var m))
            return m.ValueKind == JsonValueKind.String ? SocketIOArguments.Text(m) : null;
        return a.ValueKind == JsonValueKind.String ? SocketIOArguments.Text(a) : a.GetRawText();
    }

    private void Raise(string name, IReadOnlyList<JsonElement> args) => Dispatch(name, new SocketIOEvent(name, args));

    private void Dispatch(string name, SocketIOEvent ev)
    {
        if (!handlers.TryGetValue(name, out var list) || list.Count == 0) return;
        foreach (var h in list.ToArray()) Invoke(() => h.Invoke(ev), name);
    }

    private static void Invoke(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { EngineLog.Exception(e, $"socket.io handler \"{what}\""); }
    }
}
