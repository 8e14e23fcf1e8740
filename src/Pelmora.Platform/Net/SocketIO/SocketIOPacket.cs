using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pelmora.Platform.Net;

internal enum SocketIOPacketType
{
    Connect = 0,
    Disconnect = 1,
    Event = 2,
    Ack = 3,
    ConnectError = 4,
    BinaryEvent = 5,
    BinaryAck = 6,
}

/// <summary>A Socket.IO v5 packet as carried in one Engine.IO message: type, namespace, ack id, JSON data.</summary>
internal readonly record struct SocketIOPacket(SocketIOPacketType Type, string Namespace, long? AckId, string? Data)
{
    /// <summary>Parses "2/ns,12[...]"; null when the text is not a packet.</summary>
    public static SocketIOPacket? Parse(string text)
    {
        if (text.Length == 0 || text[0] < '0' || text[0] > '6') return null;
        var type = (SocketIOPacketType)(text[0] - '0');
        var i = 1;
        if (type is SocketIOPacketType.BinaryEvent or SocketIOPacketType.BinaryAck)
        {
            var dash = text.IndexOf('-', i);
            if (dash < 0) return null;
            i = dash + 1;
        }
        var ns = "/";
        if (i < text.Length && text[i] == '/')
        {
            var comma = text.IndexOf(',', i);
            if (comma < 0) { ns = text[i..]; i = text.Length; }
            else { ns = text[i..comma]; i = comma + 1; }
        }
        long? ackId = null;
        var start = i;
        while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
        if (i > start)
        {
            if (!long.TryParse(text.AsSpan(start, i - start), NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return null;
            ackId = id;
        }
        var data = i < text.Length ? text[i..] : null;
        return new SocketIOPacket(type, ns, ackId, data);
    }

    /// <summary>Encodes an event or ack packet of the default namespace: "2" + id + ["name", args…].</summary>
    public static string Encode(SocketIOPacketType type, long? ackId, string? eventName, IReadOnlyList<string> jsonArgs)
    {
        var sb = new StringBuilder(64);
        sb.Append((char)('0' + (int)type));
        if (ackId is { } id) sb.Append(id.ToString(CultureInfo.InvariantCulture));
        sb.Append('[');
        var first = true;
        if (eventName is not null)
        {
            sb.Append(JsonSerializer.Serialize(eventName, Json.Json.Options));
            first = false;
        }
        foreach (var arg in jsonArgs)
        {
            if (!first) sb.Append(',');
            sb.Append(arg);
            first = false;
        }
        sb.Append(']');
        return sb.ToString();
    }

    /// <summary>One emit argument as JSON text: raw JSON types pass through, everything else goes through the shared options.</summary>
    public static string ToJson(object? value) => value switch
    {
        null => "null",
        JsonElement e => e.GetRawText(),
        JsonDocument d => d.RootElement.GetRawText(),
        JsonNode n => n.ToJsonString(Json.Json.Options),
        RawJson r => r.Text,
        _ => JsonSerializer.Serialize(value, value.GetType(), Json.Json.Options),
    };
}

/// <summary>An emit argument that is already JSON text and is sent as it stands (not as a JSON string).</summary>
public readonly record struct RawJson(string Text);
