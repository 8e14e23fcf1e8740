using System.Globalization;

namespace Pelmora.Platform.Rendering;

/// <summary>
/// Where a reader's letters start in a text: extended grapheme clusters, with Indic conjuncts kept whole
/// (a consonant after a virama joins the cluster before it, as shaping draws "क्ष" as one glyph). Lines
/// break and carets stop only at these boundaries.
/// </summary>
public static class TextClusters
{
    /// <summary>Start index of every cluster, in order (empty for an empty text).</summary>
    public static List<int> Starts(ReadOnlySpan<char> text)
    {
        var starts = new List<int>();
        var i = 0;
        while (i < text.Length)
        {
            starts.Add(i);
            i += Length(text[i..]);
        }
        return starts;
    }

    /// <summary>How many clusters the text has.</summary>
    public static int Count(ReadOnlySpan<char> text)
    {
        var n = 0;
        for (var i = 0; i < text.Length; i += Length(text[i..])) n++;
        return n;
    }

    /// <summary>The start of the last cluster (0 for an empty text): where a backward step from the end lands.</summary>
    public static int LastStart(ReadOnlySpan<char> text)
    {
        var last = 0;
        for (var i = 0; i < text.Length; i += Length(text[i..])) last = i;
        return last;
    }

    /// <summary>Length in chars of the cluster at the start of <paramref name="text"/>.</summary>
    public static int Length(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return 0;
        // Below U+0300 (no combining marks, joiners or surrogates) every char but CR is a cluster of its own.
        if (text[0] < '\u0300' && text[0] != '\r' && (text.Length == 1 || text[1] < '\u0300')) return 1;
        var length = StringInfo.GetNextTextElementLength(text);
        while (length < text.Length && EndsWithLinker(text[..length]) && IsConsonantAfterLinker(text[length], text[length - 1 - (text[length - 1] == ZeroWidthJoiner ? 1 : 0)]))
            length += StringInfo.GetNextTextElementLength(text[length..]);
        return length;
    }

    private const char ZeroWidthJoiner = '\u200D';

    // The viramas that join conjuncts (Devanagari, Bengali, Gujarati, Oriya, Telugu, Malayalam).
    private static bool IsLinker(char c) => c is '\u094D' or '\u09CD' or '\u0ACD' or '\u0B4D' or '\u0C4D' or '\u0D4D';

    private static bool EndsWithLinker(ReadOnlySpan<char> cluster)
    {
        var last = cluster[^1];
        if (last == ZeroWidthJoiner && cluster.Length > 1) last = cluster[^2];
        return IsLinker(last);
    }

    // A letter of the same script block as the virama (the blocks are 128 code points each).
    private static bool IsConsonantAfterLinker(char next, char linker) =>
        next >> 7 == linker >> 7 && CharUnicodeInfo.GetUnicodeCategory(next) == UnicodeCategory.OtherLetter;
}
