using System.Globalization;
using Pelmora.Platform.UI;

/// <summary>
/// A whole number shown in a text, written only when the text shows another: a countdown set on every frame
/// makes a new string once a second, not once a frame.
/// </summary>
public static class NumberText
{
    public static void Show(Text text, int value)
    {
        if (!Shows(text.Value, value)) text.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Whether <paramref name="text"/> is exactly the invariant form of <paramref name="value"/>.</summary>
    public static bool Shows(string? text, int value)
    {
        Span<char> digits = stackalloc char[11];
        return value.TryFormat(digits, out var n, default, CultureInfo.InvariantCulture) && text.AsSpan().SequenceEqual(digits[..n]);
    }
}
