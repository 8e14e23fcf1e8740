using System.Text.Json;

namespace Pelmora.Client.Realtime;

/// <summary>The logged form of an envelope or record: its JSON with every member, nulls included.</summary>
public static class EnvelopeText
{
    public static string Of(object record)
    {
        try
        {
            return JsonSerializer.Serialize(record, record.GetType(), Pelmora.Platform.Json.Json.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // A log line must never take its caller down.
            return $"{{\"unwritable\":\"{record.GetType().Name}: {e.Message}\"}}";
        }
    }
}
