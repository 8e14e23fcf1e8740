namespace ServerLudo;

public partial class PlayerStats
{
    public const int MaxShownNameLength = 15;

    /// <summary>
    /// A result-row name: names up to 15 characters are shown whole; a longer one as its first character
    /// (blanks removed, upper-cased), the next 15 characters and "...".
    /// </summary>
    public static string ShortName(string name)
    {
        if (name.Length <= MaxShownNameLength) return name;
        var first = name[..1].Replace(" ", "").ToUpperInvariant();
        return string.Concat(first, name.AsSpan(1, MaxShownNameLength), "...");
    }
}
