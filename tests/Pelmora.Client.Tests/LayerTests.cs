using System.Text.RegularExpressions;

namespace Pelmora.Client.Tests;

/// <summary>
/// The client's folders form layers. Its types carry no namespace, so each type's folder is read from the
/// sources (core/services/logging counts as core/services) and its uses from the compiled assembly. A partial
/// type lives where the file named after it is (else in its part under core); when another folder adds members
/// to it, that folder is charged with what the type uses, since the compiled type cannot tell its parts apart.
/// </summary>
public sealed partial class LayerTests
{
    private static readonly Lazy<LayerGraph> Client = new(() =>
    {
        var types = TypeFolders(Path.Combine(Repository.Root, "src", "Pelmora.Client"));
        string Key(string type) => type.Split('`')[0];
        return new LayerGraph(TypeDependencies.Read(typeof(StaticUrlScript).Assembly.Location),
            type => types.GetValueOrDefault(Key(type)).User, type => types.GetValueOrDefault(Key(type)).Home);
    });

    /// <summary>The client's layers, lowest first; a folder may use its own layer's folders and those below.</summary>
    private static readonly string[][] Layers =
    [
        ["core/services"],
        ["core/content", "core/media", "core/realtime"],
        ["match"],
        ["ludo", "snakes", "casual", "quiz", "rummy"],
        ["contests", "accounts"],
        ["core/devscreens"],
    ];

    /// <summary>
    /// What still breaks the layers, each with why it stays for now: a use against the order ("from -> to") or
    /// a partial type whose parts sit in two folders ("partial Name"). The list only shrinks: an entry that
    /// no longer holds fails <see cref="Every_allowed_break_is_still_there"/>.
    /// </summary>
    private static readonly (string Break, string Why)[] Allowed = [];

    private static bool IsAllowed(string from, string to) => Allowed.Any(x => x.Break == $"{from} -> {to}");

    private static int LayerOf(string area) => Array.FindIndex(Layers, l => l.Contains(area));

    [Fact]
    public void Every_client_folder_has_a_layer() =>
        Assert.DoesNotContain(Client.Value.Areas, a => LayerOf(a) < 0);

    [Fact]
    public void No_folder_uses_one_above_it()
    {
        var against = from a in Client.Value.Areas
                      from b in Client.Value.UsesOf(a)
                      where LayerOf(b) > LayerOf(a) && !IsAllowed(a, b)
                      select $"{a} -> {b}: {Client.Value.Example(a, b)}";
        var list = against.ToList();
        Assert.True(list.Count == 0, "Uses against the layers:\n" + string.Join("\n", list));
    }

    [Fact]
    public void No_partial_type_spans_two_folders()
    {
        var spans = Spanning.Value.Where(t => !Allowed.Any(x => x.Break == "partial " + t.Key))
            .Select(t => $"{t.Key}: {string.Join(", ", t.Value)}").ToList();
        Assert.True(spans.Count == 0, "Partial types in two folders:\n" + string.Join("\n", spans));
    }

    [Fact]
    public void Every_allowed_break_is_still_there() =>
        Assert.DoesNotContain(Allowed, x => x.Break.StartsWith("partial ", StringComparison.Ordinal)
            ? !Spanning.Value.ContainsKey(x.Break["partial ".Length..])
            : !Client.Value.Uses(x.Break.Split(" -> ")[0], x.Break.Split(" -> ")[1]));

    /// <summary>Each partial type (by its name) whose parts sit in more than one folder, with those folders.</summary>
    private static readonly Lazy<Dictionary<string, string[]>> Spanning = new(() =>
    {
        var root = Path.Combine(Repository.Root, "src", "Pelmora.Client");
        var folders = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var parts = Path.GetRelativePath(root, file).Replace('\\', '/').Split('/');
            if (parts[0] is "obj" or "bin" || parts.Length < 2) continue;
            var area = parts[0] == "core" && parts.Length > 2 ? parts[0] + "/" + parts[1] : parts[0];
            foreach (System.Text.RegularExpressions.Match m in PartialDeclaration().Matches(File.ReadAllText(file)))
            {
                if (!folders.TryGetValue(m.Groups[1].Value, out var set)) folders[m.Groups[1].Value] = set = new(StringComparer.Ordinal);
                set.Add(area);
            }
        }
        return folders.Where(f => f.Value.Count > 1).ToDictionary(f => f.Key, f => f.Value.ToArray(), StringComparer.Ordinal);
    });

    [Fact]
    public void The_folders_form_no_loop()
    {
        // The allowed uses are left out, else they would close loops that are already known; what remains
        // must form none, within a layer too.
        var graph = Client.Value;
        var kept = new LayerGraph([.. from a in graph.Areas
                                      from b in graph.UsesOf(a)
                                      where !IsAllowed(a, b)
                                      select (a, b)]);
        var loop = kept.FindLoop();
        Assert.True(loop is null, loop is null ? "" : string.Join("\n", loop.Zip(loop.Skip(1), (a, b) => graph.Example(a, b))));
    }

    [Fact]
    public void The_core_services_are_the_base_layer_and_use_no_other_client_folder() =>
        Assert.Empty(Client.Value.UsesOf("core/services").Select(to => Client.Value.Example("core/services", to)));

    [Fact]
    public void No_client_folder_needs_the_developer_screens() =>
        Assert.Empty(Client.Value.Areas.Where(a => Client.Value.Uses(a, "core/devscreens")).Select(a => Client.Value.Example(a, "core/devscreens")));

    [Fact]
    public void The_reader_places_types_of_every_folder_and_namespace()
    {
        Assert.True(Client.Value.Uses("core/devscreens", "core/media"));      // a namespaced type (ServerLudo.Glow) in a body
        Assert.True(Client.Value.Uses("core/devscreens", "core/realtime"));   // a base class in another folder
        Assert.True(Client.Value.Uses("core/realtime", "core/services"));     // a global type in a field
    }

    /// <summary>
    /// Each declared type's full name (namespace included) with its home area and the area charged with its uses;
    /// an area is the folder under src/Pelmora.Client, two levels deep under core.
    /// </summary>
    private static Dictionary<string, (string Home, string User)> TypeFolders(string root)
    {
        var declared = new Dictionary<string, List<(string Area, bool Named)>>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            var parts = relative.Split('/');
            if (parts[0] is "obj" or "bin" || parts.Length < 2) continue;
            var area = parts[0] == "core" && parts.Length > 2 ? parts[0] + "/" + parts[1] : parts[0];
            var text = File.ReadAllText(file);
            var namespaces = Namespace().Matches(text);
            foreach (System.Text.RegularExpressions.Match d in Declaration().Matches(text))
            {
                // The nearest namespace above the declaration (file-scoped or a block).
                var ns = namespaces.LastOrDefault(n => n.Index < d.Index)?.Groups[1].Value;
                var name = ns is null ? d.Groups[1].Value : ns + "." + d.Groups[1].Value;
                if (!declared.TryGetValue(name, out var places)) declared[name] = places = [];
                places.Add((area, Path.GetFileNameWithoutExtension(file) == d.Groups[1].Value));
            }
        }
        return declared.ToDictionary(d => d.Key, d =>
        {
            // The file named after the type, else a part under core (a feature folder adds to a core record).
            var home = d.Value.FirstOrDefault(p => p.Named).Area
                ?? d.Value.FirstOrDefault(p => p.Area.StartsWith("core/", StringComparison.Ordinal)).Area
                ?? d.Value[0].Area;
            var user = d.Value.Select(p => p.Area).FirstOrDefault(a => a != home) ?? home;
            return (home, user);
        });
    }

    [GeneratedRegex(@"^\s*(?:(?:public|internal|static|sealed|abstract|readonly|ref)\s+)*partial\s+(?:class|struct|interface|record(?:\s+struct|\s+class)?)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex PartialDeclaration();

    [GeneratedRegex(@"^namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    [GeneratedRegex(@"^\s*(?:(?:public|internal|static|sealed|abstract|partial|readonly|ref|file)\s+)*(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?|delegate\s+[\w<>?,\s]+?)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex Declaration();
}
