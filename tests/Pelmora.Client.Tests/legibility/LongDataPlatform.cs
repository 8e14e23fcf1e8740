using Pelmora.Client.Tests.LocalPlatform;

namespace Pelmora.Client.Tests.Legibility;

/// <summary>
/// A stand-in whose players, wallets, contests, leagues and quizzes carry the long data (40-character names,
/// six-digit amounts, ten upcoming quizzes) in place of its seed; the screens read it as they read the seed.
/// </summary>
public sealed class LongDataPlatform : IDisposable
{
    private static readonly string[] Services = ["accounts", "wallet", "contests", "quiz"];

    private readonly Lazy<LocalPlatformFixture> platform = new(() =>
    {
        var stand = LocalPlatformFixture.Start(new LocalPlatformOptions());
        foreach (var service in Services) stand.Control.Post($"/{service}/long-data", new { });
        return stand;
    });

    internal LocalPlatformFixture Platform => platform.Value;

    public void Dispose()
    {
        if (platform.IsValueCreated) platform.Value.Dispose();
    }
}

/// <summary>The long data the scenes built here show, the same as the stand-in's (local-platform/frame/long-data.js).</summary>
internal static class LongData
{
    /// <summary>Exactly 40 characters: <paramref name="name"/> cut or padded with a repeated tail.</summary>
    public static string Name(string name)
    {
        var text = string.Concat(name, " ", string.Concat(Enumerable.Repeat("Wolfeschlegelsteinhausen", 3)))[..40];
        return text.EndsWith(' ') ? text[..39] + "x" : text;
    }

    /// <summary>True for a drawn text that shows long data: a long name's tail, a text cut by an ellipsis, or a
    /// six-digit amount with or without separators.</summary>
    public static bool Shows(string drawn) =>
        drawn.Contains("Wolfe", StringComparison.Ordinal) || drawn.TrimEnd().EndsWith('\u2026') || drawn.TrimEnd().EndsWith("...", StringComparison.Ordinal)
        || System.Text.RegularExpressions.Regex.IsMatch(drawn.Replace(",", "", StringComparison.Ordinal), @"(?<![\d.])\d{6}(?!\d)");

    /// <summary>A six-digit amount, different for each <paramref name="seed"/>.</summary>
    public static int Amount(int seed) => 900000 + seed * 12347 % 99999;
}
