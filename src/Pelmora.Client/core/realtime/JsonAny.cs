using Pelmora.Platform.Json;

namespace Pelmora.Client.Realtime;

/// <summary>
/// Members that take any JSON value (text, number, object or null) are only logged, shown as text or
/// passed on; this turns such a value into the text the player or the log sees.
/// </summary>
public static class JsonAny
{
    /// <summary>A text as it is, a number as its decimal text, an object as its JSON, null as empty text.</summary>
    public static string ToText(object? value) => Json.AnyToText(value);

    /// <summary>The value's text, or <paramref name="fallback"/> when that text is empty (a failure shown with the caller's default).</summary>
    public static string ToText(object? value, string fallback)
    {
        var text = ToText(value);
        return text.Length == 0 ? fallback : text;
    }
}
