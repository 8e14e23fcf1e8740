namespace Pelmora.Client.Tests.Legibility;

/// <summary>
/// The findings a screen makes on purpose, each with its reason. An entry names the scene (or "*"), the rule and
/// a fragment of the object's path; keep it short.
/// </summary>
internal static class LegibilityAllowList
{
    private sealed record Entry(string Scene, string Rule, string PathFragment, string Reason);

    private static readonly Entry[] Entries =
    [
    ];

    public static List<Finding> Filter(string scene, IEnumerable<Finding> findings) =>
        findings.Where(f => !Entries.Any(e => (e.Scene == "*" || e.Scene == scene) && e.Rule == f.Rule && f.Path.Contains(e.PathFragment, StringComparison.Ordinal))).ToList();
}
