using System.Globalization;
using System.Text.Json;

namespace Pelmora.Client.Realtime;

/// <summary>
/// Members that take any JSON value (text, number, object or null) are only logged, shown as text or
/// passed on; this turns such a value into the text the player or the log sees.
/// </summary>
public static class JsonAny
{
    /// <summary>A text as it is, a number as its decimal text, an object as its JSON, null as empty text.</summary>
    public static string ToText(object? value) => value switch
    {
        null => "",
        string s => s,
        JsonElement e => e.ValueKind switch
        {
            JsonValueKind.String => e.GetString() ?? "",
            JsonValueKind.Null or JsonValueKind.Undefined => "",
            _ => e.GetRawText(),
        },
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>The value's text, or <paramref name="fallback"/> when that text is empty.</summary>
    public static string ToText(object? value, string fallback)
    {
        var text = ToText(value);
        return text.Length == 0 ? fallback : text;
    }
}
