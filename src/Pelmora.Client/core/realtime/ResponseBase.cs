using System.Text.Json.Serialization;
using Pelmora.Client.Realtime;

namespace ServerLudo;

/// <summary>
/// Envelope of every game-server push and acknowledgement. Status 7 not ready, 8 and 9 match over or
/// cancelled, 400 rejected; what any other code means is decided by the handler of each request.
/// </summary>
public class ResponseBase<T>
{
    [JsonConverter(typeof(PayloadConverterFactory))]
    public T? data { get; set; }

    /// <summary>Error text shown to the player on match-level failures.</summary>
    public string? error { get; set; }

    /// <summary>Message id given by the server; only logged.</summary>
    public string? msgUuid { get; set; }

    public int statusCode { get; set; }

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>Envelope of a league's round records (no reply is read into it).</summary>
public class ResponseBaseTournament<T>
{
    public string? error { get; set; }

    public string? msgUuid { get; set; }

    public int msgId { get; set; }

    public int statusCode { get; set; }

    [JsonConverter(typeof(PayloadConverterFactory))]
    public List<T>? data { get; set; }
}
