using System.Text.Json.Serialization;
using Pelmora.Client.Realtime;

namespace ServerLudo;

/// <summary>
/// Envelope of the joining-socket and counter-socket acknowledgements and pushes, the game server's
/// emoji push and the Ludo lobby's listing replies.
/// </summary>
public class SubContest<T>
{
    [JsonConverter(typeof(PayloadConverterFactory))]
    public T? data;

    /// <summary>Error text, as the server sent it (text, number, object or null).</summary>
    public object? error;

    public int statusCode;

    /// <summary>Game id or board id as the server sends it; never interpreted.</summary>
    public object? gameId;

    /// <summary>Server time, epoch milliseconds.</summary>
    public long timestamp;

    public string? msgUuid;

    public override string ToString() => EnvelopeText.Of(this);
}
