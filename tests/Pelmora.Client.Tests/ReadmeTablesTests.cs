/*
 * Compares the README's marked tables with the text ReadmeTables builds from the code, and checks
 * that the paths named in the README and docs exist. With its environment variable set to 1, the
 * first test rewrites the README and compares nothing; the other tests only read. The class joins
 * the "Engine" collection because building the screens table makes an engine current, and xUnit
 * runs the classes of one collection one after another.
 */
using System.Text.RegularExpressions;

namespace Pelmora.Client.Tests;

/// <summary>
/// The README's screens and server-events tables are the code's: a screen or a binding added, moved or renamed
/// fails here until the tables are written again (PELMORA_WRITE_README=1 makes this test write them).
/// </summary>
[Collection("Engine")]
public sealed partial class ReadmeTablesTests
{
    private const string Regenerate = "Write the tables again with scripts/readme-tables.sh (or\n"
        + "  PELMORA_WRITE_README=1 dotnet test tests/Pelmora.Client.Tests --filter FullyQualifiedName~ReadmeTablesTests)\n"
        + "and commit the README.";

    [Fact]
    public void The_readme_tables_match_the_scene_tables_and_the_socket_bindings()
    {
        var path = Path.Combine(Repository.Root, "README.md");
        var readme = File.ReadAllText(path);
        // Both tables are built before the branch, so a failure while building them leaves the
        // README untouched.
        var screens = ReadmeTables.Screens();
        var events = ReadmeTables.Events();
        if (Environment.GetEnvironmentVariable("PELMORA_WRITE_README") == "1")
        {
            // Fill throws on a missing marker before the file is opened for writing. The return is
            // needed because the text read above is now old and would fail the comparison.
            File.WriteAllText(path, ReadmeTables.Fill(readme, screens, events));
            return;
        }
        AssertSame("screens", ReadmeTables.Between(readme, ReadmeTables.ScreensBegin, ReadmeTables.ScreensEnd), screens);
        AssertSame("server events", ReadmeTables.Between(readme, ReadmeTables.EventsBegin, ReadmeTables.EventsEnd), events);
    }

    [Fact]
    public void Every_declared_service_is_a_folder_of_the_local_platform_and_the_ludo_boards_moves_are_listed()
    {
        // The folder alone is not enough: it must hold a service.json.
        foreach (var d in Pelmora.App.AppScenes.Tables().Declarations.Where(d => d.Service is not null))
            Assert.True(File.Exists(Path.Combine(Repository.Root, "local-platform", d.Service!, "service.json")), $"'{d.Title}' names no local-platform service '{d.Service}'");
        // What a newcomer looks for first: the board's scenes and its "movePawn" handler, one row each.
        Assert.Contains("| Ludo board | \"LudoPelmora_LudoBoard\", \"LudoLeague_LudoBoard\" | `src/Pelmora.Client/ludo` | `LudoBoardScene` |", ReadmeTables.Screens(), StringComparison.Ordinal);
        // The closing quote and bar in the prefix keep out events whose names merely begin with
        // movePawn. Events groups its rows by event, so one line is expected however many files
        // bind it.
        var moves = ReadmeTables.Events().Split('\n').Where(l => l.StartsWith("| \"movePawn\" |", StringComparison.Ordinal)).ToList();
        var row = Assert.Single(moves);
        Assert.Contains("`match/GameComSocketLudo.Pushes.cs`", row, StringComparison.Ordinal);
        Assert.Contains("`GameComSocketLudo.OnPawnMove`", row, StringComparison.Ordinal);
    }

    /// <summary>
    /// Every link of the README and the docs pages, and every path they quote from the repository's root
    /// (`src/…`, `tests/…`, `local-platform/…`, …), names a file or folder that exists.
    /// </summary>
    [Fact]
    public void The_readme_and_the_docs_name_only_files_that_exist()
    {
        // Only pages directly in docs are read, not those in its subfolders; sorting keeps the
        // failure list in a stable order.
        var pages = new[] { Path.Combine(Repository.Root, "README.md") }
            .Concat(Directory.EnumerateFiles(Path.Combine(Repository.Root, "docs"), "*.md")).Order(StringComparer.Ordinal);
        var missing = new List<string>();
        foreach (var page in pages)
        {
            var text = File.ReadAllText(page);
            var name = Path.GetRelativePath(Repository.Root, page);
            foreach (System.Text.RegularExpressions.Match link in Link().Matches(text))
            {
                // "guide.md#setup" is checked as "guide.md", while "#setup" alone becomes empty
                // and is skipped, as web addresses are.
                var target = link.Groups[1].Value.Split('#')[0];
                if (target.Length == 0 || target.Contains("://", StringComparison.Ordinal)) continue;
                // A link is resolved from its page's own folder, but a quoted path below from the
                // repository root.
                if (!Exists(Path.Combine(Path.GetDirectoryName(page)!, target))) missing.Add($"{name}: link ({target})");
            }
            foreach (System.Text.RegularExpressions.Match quoted in RootPath().Matches(text))
            {
                var target = quoted.Groups[1].Value;
                if (target.IndexOfAny(['*', '<', '{', '…']) >= 0) continue;
                if (!Exists(Path.Combine(Repository.Root, target))) missing.Add($"{name}: `{target}`");
            }
        }
        Assert.True(missing.Count == 0, "Names of files that do not exist:\n" + string.Join("\n", missing));
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static void AssertSame(string table, string inReadme, string fromCode)
    {
        // Without the trim, a final newline would add an empty last line and make equal tables
        // differ.
        var have = inReadme.TrimEnd('\n').Split('\n');
        var want = fromCode.TrimEnd('\n').Split('\n');
        if (have.SequenceEqual(want)) return;
        var at = 0;
        while (at < have.Length && at < want.Length && have[at] == want[at]) at++;
        Assert.Fail($"The README's {table} table differs from the code at its line {at + 1}:\n"
            + $"  README: {(at < have.Length ? have[at] : "(no line)")}\n"
            + $"  code:   {(at < want.Length ? want[at] : "(no line)")}\n" + Regenerate);
    }

    /// <summary>
    /// The target must run up to the closing bracket without a space, so a link with a title after
    /// its target is not matched.
    /// </summary>
    [GeneratedRegex(@"\]\(([^)\s]+)\)")]
    private static partial Regex Link();

    /// <summary>
    /// Group 1 is the path without its backticks. A quoted command with arguments contains a space
    /// and is not matched.
    /// </summary>
    [GeneratedRegex(@"`((?:src|tests|local-platform|scripts|docs|bench)/[^`\s]*)`")]
    private static partial Regex RootPath();
}
