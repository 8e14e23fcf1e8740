using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pelmora.Client.Realtime;

/// <summary>
/// An enumeration as the servers send it: always an integer, sometimes as text or null.
/// Any integer is kept (values outside the declared list match none of the client's tests);
/// null, an empty or non-numeric text, or another kind of value reads as the default.
/// </summary>
public sealed class WireEnumConverter<TEnum> : JsonConverter<TEnum> where TEnum : struct, Enum
{
    public override bool HandleNull => true;

    public override TEnum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                if (reader.TryGetInt64(out var whole)) return FromInt64(whole);
                return reader.TryGetDouble(out var d) && d >= long.MinValue && d <= long.MaxValue ? FromInt64((long)d) : default;
            case JsonTokenType.String:
                return long.TryParse(reader.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)
                    ? FromInt64(parsed)
                    : default;
            case JsonTokenType.StartObject:
            case JsonTokenType.StartArray:
                reader.Skip();
                return default;
            default:
                return default;
        }
    }

    public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));

    private static TEnum FromInt64(long value) => (TEnum)Enum.ToObject(typeof(TEnum), value);
}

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

/// <summary>
/// A text member that servers fill loosely: a text stays as it is, a number or flag becomes its JSON
/// text, an object or list its raw JSON, null stays null.
/// </summary>
public sealed class LenientTextConverter : JsonConverter<string>
{
    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Null:
                return null;
            default:
                using (var doc = JsonDocument.ParseValue(ref reader))
                    return doc.RootElement.GetRawText();
        }
    }

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value);
}
