using System.Text;
using System.Text.RegularExpressions;
using Pelmora.App;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;

namespace Pelmora.Client.Tests;

/// <summary>
/// Writes the README's two tables from the code: every screen the app's scene tables declare (its scenes, folder,
/// builder, tests and local-platform service), and every server event the client binds by name (where it is bound
/// and what handles it). <see cref="ReadmeTablesTests"/> compares them with the README.
/// </summary>
internal static partial class ReadmeTables
{
    public const string ScreensBegin = "<!-- screens table: generated -->";
    public const string ScreensEnd = "<!-- screens table: end -->";
    public const string EventsBegin = "<!-- events table: generated -->";
    public const string EventsEnd = "<!-- events table: end -->";

    /// <summary>Socket.IO's own connection events: not the server's.</summary>
    private static readonly HashSet<string> Reserved = ["connect", "disconnect", "error", "reconnect", "close", "connect_error"];

    private static string Src => Path.Combine(Repository.Root, "src");

    public static string Screens()
    {
        var host = new HeadlessHost();
        host.Engine.MakeCurrent();
        var sources = Sources(Src);
        // The tables' own checks name every screen: they are not its tests.
        var tests = Sources(Path.Combine(Repository.Root, "tests"))
            .Where(t => Path.GetFileName(t.Path) is not ("ReadmeTables.cs" or "ReadmeTablesTests.cs" or "AppSceneTableTests.cs")).ToList();
        var rows = new StringBuilder();
        rows.AppendLine("| Screen | Scene names | Folder | Builder | Its tests (under `tests/Pelmora.Client.Tests/` unless named) | Local-platform service |");
        rows.AppendLine("|---|---|---|---|---|---|");
        try
        {
            foreach (var d in AppScenes.Tables().Declarations.Where(d => d.Kind == SceneKind.Screen))
            {
                var names = SceneTables.NamesOf(d, host.Engine.Scenes, developerBuild: false);
                var builder = d.Builder.Name;
                var home = FileOf(builder, sources);
                var folder = Path.GetDirectoryName(home)!.Replace('\\', '/');
                var named = new Regex(@"\b" + Regex.Escape(builder) + @"\b");
                var testFolders = tests
                    .Where(t => named.IsMatch(t.Text) || (t.Path.StartsWith("tests/render/", StringComparison.Ordinal)
                        && names.Any(n => t.Text.Contains('"' + n + '"', StringComparison.Ordinal))))
                    .Select(t => Path.GetDirectoryName(t.Path)!.Replace('\\', '/'))
                    .Distinct().Order(StringComparer.Ordinal);
                var service = d.Service is null ? "" : $"`local-platform/{d.Service}`";
                rows.AppendLine($"| {d.Title} | {string.Join(", ", names.Select(n => $"\"{n}\""))} | `{folder}` | `{builder}` | {string.Join(", ", testFolders.Select(f => $"`{Compact(f)}`"))} | {service} |");
            }
        }
        finally { SnakeAndLadder.SnakeAndLadderScene.ShowTestDice = false; }
        return rows.ToString();
    }

    public static string Events()
    {
        var sources = Sources(Path.Combine(Src, "Pelmora.Client"));
        // Constants by namespace, class and member ("ServerLudo.NetworkConstant.MovePawn"; a global class has no namespace).
        var constants = new Dictionary<string, string>(StringComparer.Ordinal);
        var aliases = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (_, text) in sources)
        {
            foreach (System.Text.RegularExpressions.Match a in Alias().Matches(text)) aliases[a.Groups[1].Value] = a.Groups[2].Value;
            var classes = ClassDeclaration().Matches(text);
            var ns = NamespaceOf(text);
            foreach (System.Text.RegularExpressions.Match c in Constant().Matches(text))
            {
                var owner = OwnerAt(text, classes, c.Index) ?? "";
                constants[ns + "." + owner + "." + c.Groups[1].Value] = c.Groups[2].Value;
            }
        }

        // An argument's event name: a literal, or a constant seen from the file's namespace and class.
        string? EventOf(string argument, string ns, string owner)
        {
            argument = argument.Trim();
            if (argument.StartsWith('"') && argument.EndsWith('"')) return argument.Trim('"');
            var parts = argument.Split('.');
            if (parts.Length == 1) return constants.GetValueOrDefault(ns + "." + owner + "." + argument);
            if (parts.Length != 2) return null;
            if (aliases.TryGetValue(parts[0], out var full)) return constants.GetValueOrDefault(full + "." + parts[1]);
            return constants.GetValueOrDefault(ns + "." + argument) ?? constants.GetValueOrDefault("." + argument);
        }

        var rows = new List<(string Event, string Where, string Handler)>();
        foreach (var (path, text) in sources)
        {
            var ns = NamespaceOf(text);
            var classes = ClassDeclaration().Matches(text);
            foreach (System.Text.RegularExpressions.Match call in Binding().Matches(text))
            {
                // socket.On(EVENT, handler) on a socket, or Bind…(socket, EVENT[, handler]).
                var args = call.Groups["args"].Value.Split(',', 3);
                var bind = call.Groups["method"].Value != "On";
                if (!bind && !call.Groups["receiver"].Value.Contains("ocket", StringComparison.Ordinal)) continue;
                var at = bind ? 1 : 0;
                var owner = OwnerAt(text, classes, call.Index) ?? Path.GetFileNameWithoutExtension(path);
                if (at >= args.Length || EventOf(args[at], ns, owner) is not { } name || Reserved.Contains(name)) continue;
                var handler = at + 1 < args.Length ? args[at + 1].Trim() : "";
                // A lambda is named by its class, so that a joined cell still tells whose it is.
                var handled = call.Groups["end"].Value == "=>" || (handler.Length > 0 && !MethodGroup().IsMatch(handler)) ? $"`{owner}` (inline)"
                    : $"`{owner}.{(handler.Length == 0 ? call.Groups["method"].Value : handler)}`";
                var relative = Path.GetRelativePath(Path.Combine("src", "Pelmora.Client"), path).Replace('\\', '/');
                rows.Add((name, $"`{relative}`", handled));
            }
        }

        // One row per event: the files that bind it, then what handles it, each list in the files' order.
        var table = new StringBuilder();
        table.AppendLine("| Server event | Bound in (under `src/Pelmora.Client/`) | Handled by |");
        table.AppendLine("|---|---|---|");
        foreach (var byEvent in rows.Distinct()
                     .OrderBy(r => r.Event, StringComparer.Ordinal).ThenBy(r => r.Where, StringComparer.Ordinal).ThenBy(r => r.Handler, StringComparer.Ordinal)
                     .GroupBy(r => r.Event, StringComparer.Ordinal))
        {
            var where = string.Join(", ", byEvent.Select(r => r.Where).Distinct());
            var handlers = string.Join(", ", byEvent.Select(r => r.Handler).Distinct());
            table.AppendLine($"| \"{byEvent.Key}\" | {where} | {handlers} |");
        }
        return table.ToString();
    }

    private const string ClientTests = "tests/Pelmora.Client.Tests/";

    /// <summary>A test folder as the screens table writes it: under the client tests without their prefix, else whole.</summary>
    private static string Compact(string folder) =>
        folder.StartsWith(ClientTests, StringComparison.Ordinal) ? folder[ClientTests.Length..] : folder;

    /// <summary>The README with its two tables put in their places.</summary>
    public static string Fill(string readme, string screens, string events) =>
        Replace(Replace(readme, ScreensBegin, ScreensEnd, screens), EventsBegin, EventsEnd, events);

    public static string Between(string text, string begin, string end)
    {
        var from = text.IndexOf(begin, StringComparison.Ordinal);
        var to = text.IndexOf(end, StringComparison.Ordinal);
        if (from < 0 || to < from) throw new InvalidOperationException($"The README lacks the markers {begin} … {end}.");
        return text[(from + begin.Length)..to].Trim('\n');
    }

    private static string Replace(string text, string begin, string end, string table)
    {
        var from = text.IndexOf(begin, StringComparison.Ordinal);
        var to = text.IndexOf(end, StringComparison.Ordinal);
        if (from < 0 || to < from) throw new InvalidOperationException($"The README lacks the markers {begin} … {end}.");
        return text[..(from + begin.Length)] + "\n" + table.TrimEnd('\n') + "\n" + text[to..];
    }

    /// <summary>The file that declares <paramref name="type"/>: the one named after it, else the first that declares it.</summary>
    private static string FileOf(string type, IReadOnlyList<(string Path, string Text)> sources)
    {
        var declares = new Regex(@"\b(class|record|struct)\s+" + Regex.Escape(type) + @"\b");
        var candidates = sources.Where(s => declares.IsMatch(s.Text)).Select(s => s.Path).ToList();
        return candidates.FirstOrDefault(p => Path.GetFileNameWithoutExtension(p) == type) ?? candidates.FirstOrDefault()
            ?? throw new InvalidOperationException($"No source declares {type}.");
    }

    /// <summary>The C# sources under <paramref name="root"/> (build output left out), with paths from the repository root.</summary>
    private static List<(string Path, string Text)> Sources(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Repository.Root, f).Replace('\\', '/'))
            .Where(p => !p.Contains("/obj/", StringComparison.Ordinal) && !p.Contains("/bin/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(p => (p, File.ReadAllText(Path.Combine(Repository.Root, p))))
            .ToList();

    /// <summary>The innermost class whose body holds <paramref name="index"/> (a nested class closed before it does not own it).</summary>
    private static string? OwnerAt(string text, MatchCollection classes, int index)
    {
        string? owner = null;
        foreach (System.Text.RegularExpressions.Match k in classes)
        {
            if (k.Index >= index) break;
            var open = text.IndexOf('{', k.Index);
            if (open < 0 || open > index) continue;
            var depth = 0;
            var end = text.Length;
            for (var i = open; i < text.Length; i++)
            {
                if (text[i] == '{') depth++;
                else if (text[i] == '}' && --depth == 0) { end = i; break; }
            }
            if (index < end) owner = k.Groups[1].Value;
        }
        return owner;
    }

    [GeneratedRegex(@"^using\s+(\w+)\s*=\s*([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Alias();

    private static string NamespaceOf(string text) => Namespace().Match(text) is { Success: true } m ? m.Groups[1].Value : "";

    [GeneratedRegex(@"^namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    [GeneratedRegex(@"\bclass\s+(\w+)")]
    private static partial Regex ClassDeclaration();

    [GeneratedRegex(@"\bconst\s+string\s+(\w+)\s*=\s*""([^""]*)""\s*;")]
    private static partial Regex Constant();

    /// <summary>A socket binding: On(…), On&lt;T&gt;(…) or a Bind…(…) helper, its arguments up to the first "=>" or the line's end.</summary>
    [GeneratedRegex(@"(?<![\w])(?:(?<receiver>[\w!?]+)\.)?(?<method>On|Bind\w*)(?:<[^()]*?>)?\((?<args>[^()\r\n]*?(?:\([^()\r\n]*\)[^()\r\n]*?)*?)(?<end>\)\s*;|=>|$)", RegexOptions.Multiline)]
    private static partial Regex Binding();

    [GeneratedRegex(@"^[A-Za-z_][\w.]*\)?$")]
    private static partial Regex MethodGroup();
}
