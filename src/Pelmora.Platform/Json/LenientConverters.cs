/*
 * Turns loosely typed JSON into strict .NET numbers, flags, strings and enums, so that a value of
 * an unexpected kind costs one field and not the whole record. The serializer picks a converter by
 * target type, once the instances in All are added to its options, and each Read then switches on
 * the token type. String tokens and dictionary keys go through GetString, which survives broken
 * surrogate escapes; the number and enum converters pass that text on to their own Parse. An
 * object or array found in place of a number, flag or enum is skipped whole, because a converter
 * must leave the reader on its value's last token. The converters keep no state between reads, so
 * one instance can serve many calls.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pelmora.Platform.Json;

/// <summary>
/// Converters that accept the loose types the servers send (see <see cref="Json"/>): numbers from numbers, numeric
/// text, "" or null (default), flags (1/0); flags from true/false, 1/0, "true"/"1"/"yes" (anything else false);
/// text from text, numbers and flags (their JSON text) or objects/arrays (their JSON text); enums from numbers or names.
/// They write values in the ordinary way.
/// </summary>
public static class LenientConverters
{
    /// <summary>
    /// No two entries claim the same type, so their order does not matter. A numeric type missing
    /// here falls back to the serializer's own strict converter.
    /// </summary>
    public static IReadOnlyList<JsonConverter> All { get; } =
    [
        new Number<int>(), new Number<long>(), new Number<short>(), new Number<byte>(), new Number<sbyte>(),
        new Number<uint>(), new Number<ulong>(), new Number<ushort>(),
        new Number<float>(), new Number<double>(), new Number<decimal>(),
        new Flag(), new Text(), new EnumFactory(),
    ];

    /// <summary>
    /// A token that spans buffer segments is held in ValueSequence, otherwise in ValueSpan, so both
    /// must be handled. String content comes back without its quotes but with its escapes still in
    /// place; numbers keep their exact digits.
    /// </summary>
    internal static string RawText(ref Utf8JsonReader reader) =>
        reader.HasValueSequence ? Encoding.UTF8.GetString(reader.ValueSequence.ToArray()) : Encoding.UTF8.GetString(reader.ValueSpan);

    /// <summary>
    /// The current string token's text. A text cut inside a surrogate pair (as a JavaScript server writes
    /// it: "\ud83d" alone) does not decode as UTF-16; each lone half becomes U+FFFD instead of failing the record.
    /// </summary>
    internal static string GetString(ref Utf8JsonReader reader)
    {
        try
        {
            // GetString gives null only for a Null token, and the converters here call this for
            // strings and property names alone, hence the "!".
            return reader.GetString()!;
        }
        catch (InvalidOperationException) when (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && reader.ValueIsEscaped)
        {
            // The reader throws the same exception type for a wrong token kind, so the filter lets
            // only escaped strings and names in here; anything else still reaches the caller.
            return Unescape(RawText(ref reader));
        }
    }

    /// <summary>The text of an escaped JSON string's content, with lone surrogates replaced by U+FFFD.</summary>
    internal static string Unescape(string escaped)
    {
        // An escape never decodes to more characters than it occupies, so this capacity is enough.
        var units = new StringBuilder(escaped.Length);
        for (var i = 0; i < escaped.Length; i++)
        {
            var c = escaped[i];
            // A backslash with nothing after it is kept as an ordinary character.
            if (c != '\\' || i + 1 >= escaped.Length)
            {
                units.Append(c);
                continue;
            }
            var e = escaped[++i];
            switch (e)
            {
                case 'b': units.Append('\b'); break;
                case 'f': units.Append('\f'); break;
                case 'n': units.Append('\n'); break;
                case 'r': units.Append('\r'); break;
                case 't': units.Append('\t'); break;
                case 'u' when i + 4 < escaped.Length
                    && ushort.TryParse(escaped.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code):
                    units.Append((char)code);
                    // Stops on the last hex digit; the loop's own i++ moves past it.
                    i += 4;
                    break;
                default: units.Append(e); break; // \" \\ \/
            }
        }
        return ReplaceLoneSurrogates(units.ToString());
    }

    /// <summary>The text with every surrogate that is not half of a pair replaced by U+FFFD.</summary>
    internal static string ReplaceLoneSurrogates(string text)
    {
        var first = text.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF');
        // Text without surrogates, the usual case, returns as the same instance with no copy made.
        if (first < 0) return text;
        var chars = text.ToCharArray();
        for (var i = first; i < chars.Length; i++)
        {
            if (!char.IsSurrogate(chars[i])) continue;
            // The extra i++ steps over the low half of a good pair, so a low half examined on its
            // own is always a lone one. D83D D83D DE00 becomes FFFD D83D DE00: the first high half
            // has no low half after it, the second does.
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) i++;
            else chars[i] = '\uFFFD';
        }
        return new string(chars);
    }

    private sealed class Number<T> : JsonConverter<T> where T : struct, INumber<T>
    {
        /// <summary>
        /// Without this the serializer would reject null for a non-nullable number before Read is
        /// called.
        /// </summary>
        public override bool HandleNull => true;

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Number:
                    // Parsing the raw text, not calling a typed getter, gives number tokens the
                    // same rounding and range rules as numeric strings.
                    return Parse(RawText(ref reader));
                case JsonTokenType.String:
                    return Parse(GetString(ref reader));
                case JsonTokenType.True:
                    return T.One;
                case JsonTokenType.False:
                case JsonTokenType.Null:
                    return default;
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    reader.Skip();
                    return default;
                default:
                    throw new JsonException($"cannot read {reader.TokenType} as {typeof(T).Name}");
            }
        }

        private static readonly bool Floating = typeof(T) == typeof(float) || typeof(T) == typeof(double);

        /// <summary>
        /// Tries the exact type first, because a double would lose digits of a long above 2^53. For
        /// an int, "12.9" fails there, goes through double and gives 12; "3000000000" saturates to
        /// 2147483647; "-5" for a uint gives 0.
        /// </summary>
        private static T Parse(string text)
        {
            text = text.Trim();
            // Blank text is an accepted empty value, so it skips the warning that Unreadable logs.
            if (text.Length == 0) return default;
            // No thousands separators: "1,2" is no number, not 12.
            if (T.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && (Floating || IsFinite(text))) return v;
            // "12.0" for an integer, a finite number beyond the type (an epoch-ms stamp in an int): through double,
            // truncating toward zero and saturating. An infinite one ("Infinity", "1e999") is no number at all.
            if (!Floating && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d))
                return T.CreateSaturating(Math.Truncate(d));
            // Only "true" and "false", in any case, are understood here; "yes" counts as
            // unreadable for a number.
            if (bool.TryParse(text, out var b)) return b ? T.One : T.Zero;
            return Unreadable(text);
        }

        /// <summary>
        /// Looks at the spelling only. "1e999" passes this test and is stopped by double.IsFinite
        /// in Parse instead.
        /// </summary>
        private static bool IsFinite(string text) => !text.Contains("inf", StringComparison.OrdinalIgnoreCase) && !text.Contains('∞');

        /// <summary>A text that is no number of this type (out of its range, infinite, with separators) reads as the default.</summary>
        private static T Unreadable(string text)
        {
            Pelmora.Platform.Diagnostics.EngineLog.Warning($"json: '{LenientConverters.Shorten(text)}' is not a {typeof(T).Name}; read as {default(T)}");
            return default;
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            switch (value)
            {
                // The non-finite cases must precede the plain ones: WriteNumberValue throws for
                // NaN and infinities. Written as strings, they are read back by Parse for float
                // and double.
                case float f when !float.IsFinite(f): writer.WriteStringValue(f.ToString(CultureInfo.InvariantCulture)); break;
                case double d when !double.IsFinite(d): writer.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); break;
                case float f: writer.WriteNumberValue(f); break;
                case double d: writer.WriteNumberValue(d); break;
                case decimal m: writer.WriteNumberValue(m); break;
                // Needs its own case, since a value above long.MaxValue would turn negative in the
                // default branch.
                case ulong u: writer.WriteNumberValue(u); break;
                case uint u: writer.WriteNumberValue(u); break;
                // The types left over all fit in a long, so the truncating conversion loses
                // nothing.
                default: writer.WriteNumberValue(long.CreateTruncating(value)); break;
            }
        }

        /// <summary>
        /// Unreadable dictionary keys become 0 with a warning, so several of them in one object end
        /// up as the same key.
        /// </summary>
        public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            Parse(GetString(ref reader));

        public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WritePropertyName(value.ToString(null, CultureInfo.InvariantCulture));
    }

    private sealed class Flag : JsonConverter<bool>
    {
        public override bool HandleNull => true;

        public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.True: return true;
                case JsonTokenType.False:
                case JsonTokenType.Null: return false;
                // Any non-zero number is true, such as 2, -1 or 0.5.
                case JsonTokenType.Number: return reader.TryGetDouble(out var d) && d != 0;
                case JsonTokenType.String:
                    // Numeric text follows the rule for number tokens: "2" is true, "0" and "0.0"
                    // are false. Blank or unknown words are false, without a log entry.
                    var s = GetString(ref reader).Trim();
                    return s.Equals("true", StringComparison.OrdinalIgnoreCase) || s.Equals("yes", StringComparison.OrdinalIgnoreCase) ||
                           (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n != 0);
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    reader.Skip();
                    return false;
                default: throw new JsonException($"cannot read {reader.TokenType} as a flag");
            }
        }

        public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) => writer.WriteBooleanValue(value);

        /// <summary>
        /// Accepts what WriteAsPropertyName emits and is narrower than Read: a key "1" or "yes"
        /// gives false.
        /// </summary>
        public override bool ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            GetString(ref reader).Trim().Equals("true", StringComparison.OrdinalIgnoreCase);

        public override void WriteAsPropertyName(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) =>
            writer.WritePropertyName(value ? "true" : "false");
    }

    private sealed class Text : JsonConverter<string>
    {
        /// <summary>
        /// The serializer deals with null itself, so Write is not handed one by it.
        /// </summary>
        public override bool HandleNull => false;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.String: return GetString(ref reader);
                // Keeps the digits as sent: 1.50 stays "1.50" and a long id loses nothing.
                case JsonTokenType.Number: return RawText(ref reader);
                case JsonTokenType.True: return "true";
                case JsonTokenType.False: return "false";
                case JsonTokenType.Null: return null;
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    // ParseValue moves the reader to the closing token, and GetRawText returns a
                    // string of its own that outlives the disposed document.
                    using (var doc = JsonDocument.ParseValue(ref reader)) return doc.RootElement.GetRawText();
                default: throw new JsonException($"cannot read {reader.TokenType} as text");
            }
        }

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);

        public override string ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            GetString(ref reader);

        public override void WriteAsPropertyName(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
            writer.WritePropertyName(value);
    }

    private sealed class EnumFactory : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

        /// <summary>
        /// The enum type is known only at run time, so the generic converter is closed by
        /// reflection; EnumConverter must therefore keep a parameterless constructor.
        /// </summary>
        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(EnumConverter<>).MakeGenericType(typeToConvert))!;
    }

    private sealed class EnumConverter<T> : JsonConverter<T> where T : struct, Enum
    {
        public override bool HandleNull => true;

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Number:
                    // A number token that is no whole long, such as 2.5, gives the default,
                    // whereas the text "2.5" goes through Parse and gives 2.
                    return reader.TryGetInt64(out var l) ? FromNumber(l) : default;
                case JsonTokenType.String:
                    return Parse(GetString(ref reader));
                case JsonTokenType.Null:
                case JsonTokenType.True:
                case JsonTokenType.False:
                    // Unlike the number converter, true does not become 1 here.
                    return default;
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    reader.Skip();
                    return default;
                default: throw new JsonException($"cannot read {reader.TokenType} as {typeof(T).Name}");
            }
        }

        // Any number is kept, named or not: the match code tells an unknown state from every named one and keeps its last state.
        private static T FromNumber(long l) => (T)Enum.ToObject(typeof(T), l);

        private static T Parse(string s)
        {
            s = s.Trim();
            if (s.Length == 0) return default;
            // Numbers are tried before names so that they go through FromNumber, which accepts
            // values without a name. Enum.ToObject keeps only the low bits that fit: 300 in a
            // byte-based enum becomes 44.
            if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return FromNumber(l);
            if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return FromNumber((long)Math.Truncate(d));
            // Case is ignored, and a comma-separated list of names is combined into one value. An
            // unknown name becomes the default without a warning.
            return Enum.TryParse<T>(s, ignoreCase: true, out var v) ? v : default;
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));

        public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => Parse(GetString(ref reader));

        /// <summary>
        /// Keys carry the name, or the digits when the value has none, while Write emits numbers;
        /// Parse reads both forms.
        /// </summary>
        public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WritePropertyName(value.ToString());
    }

    /// <summary>
    /// Bounds what a bad value can add to the log: 40 characters plus the ellipsis.
    /// </summary>
    internal static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
