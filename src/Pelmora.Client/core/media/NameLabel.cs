using Pelmora.Platform.UI;

/// <summary>
/// A player's name on a board, a seat, a card or a result row: cut to the screen's number of characters (with an
/// ellipsis where the screen shows one, or as its first characters where the screen shows just those), and kept to
/// one line of its label's width, a name that still does not fit ending in "...".
/// </summary>
internal static class NameLabel
{
    public const string Mark = "...";

    /// <summary>The whole name when it has at most <paramref name="length"/> characters; else its first
    /// <paramref name="length"/> characters and "..." (a letter made of two UTF-16 units is never split).</summary>
    public static string Cut(string? name, int length)
    {
        if (string.IsNullOrEmpty(name) || name.Length <= length) return name ?? "";
        var end = char.IsHighSurrogate(name[length - 1]) ? length - 1 : length;
        return name[..end] + Mark;
    }

    /// <summary>The whole name, or its first <paramref name="length"/> characters with no mark (a letter made of two
    /// UTF-16 units is never split).</summary>
    public static string First(string? name, int length)
    {
        if (string.IsNullOrEmpty(name) || name.Length <= length) return name ?? "";
        return name[..(char.IsHighSurrogate(name[length - 1]) ? length - 1 : length)];
    }

    /// <summary>Shows <paramref name="shown"/> in <paramref name="label"/>, which from then on keeps each text it
    /// is given to one line of its width, ending what does not fit in "...".</summary>
    public static void Show(Text? label, string? shown)
    {
        if (label is null || !label) return;
        if (label.GetComponent<OneLineLabel>() is null) LabelFit.OneLine(label);
        label.Value = shown ?? "";
    }
}
