using System.Text.Json.Serialization;
using Pelmora.Client.Realtime;

/// <summary>Envelope of the contest service's REST replies.</summary>
public class BaseResponse<T>
{
    /// <summary>Payload; absent when the server sent none or sent it in a shape that cannot be read.</summary>
    [JsonConverter(typeof(PayloadConverterFactory))]
    public T? data { get; set; }

    /// <summary>Error text or object of a failed call, as the server sent it.</summary>
    public object? error { get; set; }

    /// <summary>Result code (200 success; others per request).</summary>
    public int statusCode { get; set; }

    /// <summary>Server time of the reply, epoch milliseconds.</summary>
    public long timestamp { get; set; }

    public override string ToString() => EnvelopeText.Of(this);
}
