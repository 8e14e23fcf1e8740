using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Pelmora.Platform.Net;

/// <summary>The JSON arguments of an event or an acknowledgement, with typed readers.</summary>
public class SocketIOArguments
{
    private static readonly JsonElement[] None = [];

    internal SocketIOArguments(IReadOnlyList<JsonElement>? args) => Args = args ?? None;

    /// <summary>Each argument as raw JSON (independent of any document; safe to keep).</summary>
    public IReadOnlyList<JsonElement> Args { get; }

    public int Count => Args.Count;

    /// <summary>The arguments as one JSON array text.</summary>
    public string ArgsJson => "[" + string.Join(",", Args.Select(a => a.GetRawText())) + "]";

    /// <summary>Argument <paramref name="index"/> decoded through the shared JSON options; default when missing or not decodable.</summary>
    public T? Get<T>(int index = 0) => TryGet<T>(out var v, out _, index) ? v : default;

    public bool TryGet<T>([NotNullWhen(true)] out T? value, out string? error, int index = 0)
    {
        value = default;
        error = null;
        if (index < 0 || index >= Args.Count) { error = $"no argument {index}"; return false; }
        try
        {
            value = Args[index].Deserialize<T>(Json.Json.Options);
            if (value is null) { error = "JSON null"; return false; }
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Argument as text: a JSON string's value, any other value's JSON, null when missing. A text cut inside
    /// a surrogate pair (a JavaScript server truncating an emoji) reads with U+FFFD for the lone half.
    /// </summary>
    public string? GetText(int index = 0)
    {
        if (index < 0 || index >= Args.Count) return null;
        var a = Args[index];
        return a.ValueKind == JsonValueKind.String ? Text(a) : a.GetRawText();
    }

    /// <summary>A JSON string's value that never throws on a lone surrogate (it becomes U+FFFD).</summary>
    internal static string Text(JsonElement text) => Json.Json.AnyToText(text);

    internal static IReadOnlyList<JsonElement> ParseArray(string? json, int skip)
    {
        if (string.IsNullOrEmpty(json)) return None;
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) return [doc.RootElement.Clone()];
        var list = new List<JsonElement>();
        var i = 0;
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            if (i++ >= skip) list.Add(e.Clone());
        }
        return list;
    }

    internal static JsonElement Value(object? value)
    {
        using var doc = JsonDocument.Parse(SocketIOPacket.ToJson(value));
        return doc.RootElement.Clone();
    }
}

/// <summary>
/// A named event from the server, or a reserved notification ("connect", "disconnect" with its reason,
/// "connect_error"/"error" with the error, "reconnect" with the attempt number).
/// </summary>
public sealed class SocketIOEvent : SocketIOArguments
{
    private readonly SocketIOSocket? socket;
    private readonly long? ackId;
    private bool acked;

    internal SocketIOEvent(string name, IReadOnlyList<JsonElement>? args, SocketIOSocket? socket = null, long? ackId = null) : base(args)
    {
        Name = name;
        this.socket = socket;
        this.ackId = ackId;
    }

    public string Name { get; }

    /// <summary>The server asked for an acknowledgement of this event.</summary>
    public bool WantsAck => ackId is not null;

    /// <summary>Answers the server's acknowledgement request (once; later calls are ignored).</summary>
    public EmitResult Ack(params object?[] args)
    {
        if (ackId is not { } id || socket is null) return EmitResult.NoAckRequested;
        if (acked) return EmitResult.AlreadyAcknowledged;
        acked = true;
        return socket.SendAck(id, args);
    }
}

public enum EmitResult
{
    Sent,
    /// <summary>The socket is not connected: nothing was sent (an ack callback gets <see cref="AckStatus.NotConnected"/>).</summary>
    NotConnected,
    /// <summary>The event name is one the client raises itself, or empty.</summary>
    InvalidName,
    /// <summary>An argument could not be written as JSON.</summary>
    InvalidPayload,
    NoAckRequested,
    AlreadyAcknowledged,
}

public enum AckStatus
{
    /// <summary>The server acknowledged; <see cref="SocketAck"/> holds its arguments.</summary>
    Acknowledged,
    /// <summary>No answer within the ack time-out.</summary>
    TimedOut,
    /// <summary>The connection was lost (or closed) before the answer came.</summary>
    Disconnected,
    /// <summary>The emit was refused: the socket was not connected.</summary>
    NotConnected,
    /// <summary>The emit was refused: bad name or payload.</summary>
    Refused,
}

/// <summary>The outcome of an emit that asked for an acknowledgement. Always delivered, exactly once.</summary>
public sealed class SocketAck : SocketIOArguments
{
    internal SocketAck(AckStatus status, IReadOnlyList<JsonElement>? args = null) : base(args) => Status = status;

    public AckStatus Status { get; }

    public bool Success => Status == AckStatus.Acknowledged;

    public override string ToString() => Success ? $"ack {ArgsJson}" : $"ack failed: {Status}";
}
