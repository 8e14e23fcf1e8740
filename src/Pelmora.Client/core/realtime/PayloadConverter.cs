using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pelmora.Client.Realtime;

/// <summary>
/// The payload of an envelope. A payload of the wrong shape (a text where a record is expected, a
/// record where a list is expected, a member that cannot be read) reads as absent, so the envelope's
/// status code and error text still reach the caller instead of the whole reply failing.
/// </summary>
public sealed class PayloadConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => true;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(PayloadConverter<>).MakeGenericType(typeToConvert))!;

    private sealed class PayloadConverter<T> : JsonConverter<T>
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var start = reader;
            try
            {
                return JsonSerializer.Deserialize<T>(ref reader, options);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NotSupportedException)
            {
                // The reader's message names the member and position, never the value.
                Utility.myLogWarning($"Reply payload of type {typeof(T).Name} could not be read: {e.Message}");
                reader = start;
                reader.Skip();
                return default;
            }
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, value, options);
    }
}
