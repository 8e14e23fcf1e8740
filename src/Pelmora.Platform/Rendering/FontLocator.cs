using System.Diagnostics;
using System.Globalization;
using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Rendering;

/// <summary>
/// Finds font files on the system through fontconfig ("fc-match"). The font setting may name a file
/// (used when it exists) or a family; without one the system's sans-serif face is used.
/// </summary>
public static class FontLocator
{
    /// <summary>Runs fc-match with the given arguments and returns its output (replaceable in tests).</summary>
    public static Func<IReadOnlyList<string>, string?> Query { get; set; } = RunFcMatch;

    public static string? Resolve(string? setting)
    {
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (File.Exists(setting)) return Path.GetFullPath(setting);
            var byFamily = Match(setting);
            if (byFamily is not null) return byFamily;
            EngineLog.Warning($"Font '{setting}' was not found; using the system's sans-serif font.");
        }
        return Match("sans-serif");
    }

    /// <summary>A font file that has a glyph for the codepoint (for text the main face lacks).</summary>
    public static string? ForCodepoint(int codepoint) =>
        Match(":charset=" + codepoint.ToString("x", CultureInfo.InvariantCulture));

    private static string? Match(string pattern)
    {
        var file = Query(["-f", "%{file}", pattern])?.Trim();
        return !string.IsNullOrEmpty(file) && File.Exists(file) ? file : null;
    }

    private static string? RunFcMatch(IReadOnlyList<string> args)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            return p.WaitForExit(5000) && p.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Warning("fontconfig (fc-match) is not available: " + e.Message);
            return null;
        }
    }
}
