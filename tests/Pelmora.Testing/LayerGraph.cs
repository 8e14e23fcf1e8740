namespace Pelmora.Testing;

/// <summary>
/// Which area (namespace or source folder) of an assembly uses which, built from <see cref="TypeDependencies"/>,
/// with one type-to-type use kept per pair of areas so a failure can say where the loop is made.
/// </summary>
public sealed class LayerGraph
{
    private readonly SortedDictionary<string, SortedDictionary<string, string>> edges = new(StringComparer.Ordinal);

    /// <param name="uses">Each type with the types it uses.</param>
    /// <param name="areaOf">A type's area, or null for a type outside every area (left out).</param>
    public LayerGraph(IReadOnlyDictionary<string, HashSet<string>> uses, Func<string, string?> areaOf)
        : this(uses, areaOf, areaOf) { }

    /// <param name="uses">Each type with the types it uses.</param>
    /// <param name="userAreaOf">The area charged with what a type uses.</param>
    /// <param name="usedAreaOf">The area a used type is in.</param>
    public LayerGraph(IReadOnlyDictionary<string, HashSet<string>> uses, Func<string, string?> userAreaOf, Func<string, string?> usedAreaOf)
    {
        foreach (var (type, used) in uses)
        {
            if (userAreaOf(type) is not { } from) continue;
            foreach (var u in used.Order(StringComparer.Ordinal))
                if (usedAreaOf(u) is { } to && to != from) Add(from, to, $"{type} uses {u}");
        }
    }

    /// <summary>A graph of areas given directly (the checker's own tests).</summary>
    public LayerGraph(params (string From, string To)[] pairs)
    {
        foreach (var (from, to) in pairs) Add(from, to, $"{from} uses {to}");
    }

    /// <summary>Every area that uses another or is used.</summary>
    public IEnumerable<string> Areas => edges.Keys.Concat(edges.Values.SelectMany(e => e.Keys)).Distinct().Order(StringComparer.Ordinal);

    /// <summary>The areas <paramref name="from"/> uses.</summary>
    public IEnumerable<string> UsesOf(string from) => edges.TryGetValue(from, out var e) ? e.Keys : [];

    public bool Uses(string from, string to) => edges.TryGetValue(from, out var e) && e.ContainsKey(to);

    /// <summary>One use that makes <paramref name="from"/> depend on <paramref name="to"/>, or null.</summary>
    public string? Example(string from, string to) => edges.TryGetValue(from, out var e) ? e.GetValueOrDefault(to) : null;

    /// <summary>The areas of one loop (first area repeated at the end), or null when the areas form no loop.</summary>
    public IReadOnlyList<string>? FindLoop()
    {
        var state = new Dictionary<string, int>(); // 1 on the current path, 2 finished
        var path = new List<string>();
        List<string>? Visit(string a)
        {
            state[a] = 1;
            path.Add(a);
            foreach (var b in edges.TryGetValue(a, out var e) ? e.Keys : Enumerable.Empty<string>())
            {
                if (state.GetValueOrDefault(b) == 1) return [.. path.Skip(path.IndexOf(b)), b];
                if (state.GetValueOrDefault(b) == 0 && Visit(b) is { } loop) return loop;
            }
            path.RemoveAt(path.Count - 1);
            state[a] = 2;
            return null;
        }
        foreach (var a in edges.Keys)
            if (state.GetValueOrDefault(a) == 0 && Visit(a) is { } loop) return loop;
        return null;
    }

    /// <summary>A loop with the use that makes each of its steps, for a failure message; empty when there is none.</summary>
    public string DescribeLoop()
    {
        var loop = FindLoop();
        if (loop is null) return "";
        var steps = loop.Zip(loop.Skip(1), (a, b) => $"  {a} -> {b}: {Example(a, b)}");
        return "The areas import each other in a loop:\n" + string.Join("\n", steps);
    }

    private void Add(string from, string to, string example)
    {
        if (!edges.TryGetValue(from, out var e)) edges[from] = e = new(StringComparer.Ordinal);
        e.TryAdd(to, example);
    }
}
