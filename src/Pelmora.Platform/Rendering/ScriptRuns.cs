using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Rendering;

/// <summary>
/// Splits texts into runs for the text's own face and runs of Devanagari, and picks the Devanagari face: the
/// text's face when it has the script, else the system's Devanagari face (through fontconfig). A Devanagari
/// run carries its shaper; without one (shaping off, no shaping library, no face) it is drawn unshaped, after a
/// logged warning.
/// </summary>
public sealed class ScriptRuns(bool shaping) : IDisposable
{
    /// <summary>
    /// A stretch of one text. <see cref="FacePath"/> is the face that draws it (null: the text's own face);
    /// <see cref="Shaper"/> is set where the stretch is to be shaped.
    /// </summary>
    public readonly record struct Run(string Text, string? FacePath, ShapingFace? Shaper);

    private readonly Dictionary<string, ShapingFace?> shapers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string? path, ShapingFace? shaper)> scriptFaces = new(StringComparer.Ordinal);
    private (string? path, ShapingFace? shaper)? fallback;

    public static bool IsDevanagari(char c) => c is >= '\u0900' and <= '\u097F' or >= '\uA8E0' and <= '\uA8FF';

    // Joiners steer the conjunct they stand in, so they stay with the letters before them.
    private static bool IsJoiner(char c) => c is '\u200C' or '\u200D';

    /// <summary>The runs of <paramref name="text"/> drawn with the face at <paramref name="facePath"/> (null: a face without a file).</summary>
    public IEnumerable<Run> Split(string? facePath, string text)
    {
        if (!text.Any(IsDevanagari))
        {
            yield return new Run(text, null, null);
            yield break;
        }
        var (scriptPath, shaper) = DevanagariFaceFor(facePath);
        var start = 0;
        for (var i = 1; i <= text.Length; i++)
        {
            if (i < text.Length && (IsJoiner(text[i]) || IsDevanagari(text[i]) == IsDevanagari(text[start]))) continue;
            var stretch = text[start..i];
            yield return IsDevanagari(text[start]) ? new Run(stretch, scriptPath, shaper) : new Run(stretch, null, null);
            start = i;
        }
    }

    private (string? path, ShapingFace? shaper) DevanagariFaceFor(string? facePath)
    {
        var key = facePath ?? "";
        if (scriptFaces.TryGetValue(key, out var known)) return known;
        var own = shaping && facePath is not null ? ShaperOf(facePath, quiet: true) : null;
        var chosen = own is not null && own.Covers(0x0915) ? (facePath, own) : Fallback();
        scriptFaces[key] = chosen;
        return chosen;
    }

    private (string? path, ShapingFace? shaper) Fallback()
    {
        if (fallback is { } known) return known;
        var path = FontLocator.ForCodepoint(0x0915);
        var shaper = shaping && path is not null ? ShaperOf(path, quiet: false) : null;
        // fontconfig answers its closest face even when no face has the script.
        if (shaper is not null && !shaper.Covers(0x0915)) (path, shaper) = (null, null);
        if (path is null) EngineLog.Warning("No Devanagari font was found through fontconfig; Hindi text is drawn unshaped.");
        fallback = (path, shaper);
        return fallback.Value;
    }

    private ShapingFace? ShaperOf(string path, bool quiet)
    {
        if (shapers.TryGetValue(path, out var known)) return known;
        var opened = ShapingFace.Open(path, quiet);
        shapers[path] = opened;
        return opened;
    }

    public void Dispose()
    {
        foreach (var s in shapers.Values) s?.Dispose();
        shapers.Clear();
        scriptFaces.Clear();
        fallback = null;
    }
}
