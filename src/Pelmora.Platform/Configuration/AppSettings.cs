using System.Text.Json;

namespace Pelmora.Platform.Configuration;

/// <summary>
/// Settings read at start: a JSON file of nested sections (read as "Section:Key" paths) with
/// environment variables "PELMORA__Section__Key" taking precedence. Service addresses, ad units
/// and keys come from here, never from code.
/// </summary>
public sealed class AppSettings
{
    private readonly Dictionary<string, string> values = new(StringComparer.OrdinalIgnoreCase);

    private static AppSettings process = new();

    /// <summary>
    /// The settings of the current engine: those set while it was current, else the ones last set in the process.
    /// A set goes to both, so engines side by side (tests) each keep their own, and one made after a set sees it.
    /// </summary>
    public static AppSettings Current
    {
        get => EngineScope.Get() ?? process;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            process = value;
            EngineScope.Set(value);
        }
    }

    /// <summary>The current engine's own settings: the engine installs the lookup, so settings do not depend on the scenes.</summary>
    internal static (Func<AppSettings?> Get, Action<AppSettings> Set) EngineScope = (static () => null, static _ => { });

    public static AppSettings FromJson(string json, IDictionary<string, string?>? environment = null)
    {
        var s = new AppSettings();
        using (var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            s.Flatten(doc.RootElement, "");
        s.ApplyEnvironment(environment);
        return s;
    }

    public static AppSettings FromFile(string path, IDictionary<string, string?>? environment = null) =>
        File.Exists(path) ? FromJson(File.ReadAllText(path), environment) : FromJson("{}", environment);

    public string? Get(string path) => values.TryGetValue(path, out var v) ? v : null;

    public string Get(string path, string fallback) => Get(path) ?? fallback;

    public string Require(string path) =>
        Get(path) ?? throw new KeyNotFoundException($"Setting '{path}' is missing from the settings file.");

    public bool GetBool(string path, bool fallback) =>
        Get(path) is { } v ? v.Equals("true", StringComparison.OrdinalIgnoreCase) || v == "1" : fallback;

    public int GetInt(string path, int fallback) => int.TryParse(Get(path), out var i) ? i : fallback;

    public void Set(string path, string value) => values[path] = value;

    public IEnumerable<KeyValuePair<string, string>> All => values;

    private void Flatten(JsonElement e, string prefix)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) Flatten(p.Value, prefix.Length == 0 ? p.Name : $"{prefix}:{p.Name}");
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray()) Flatten(item, $"{prefix}:{i++}");
                break;
            case JsonValueKind.String:
                values[prefix] = e.GetString() ?? "";
                break;
            case JsonValueKind.Null:
                break;
            default:
                values[prefix] = e.GetRawText();
                break;
        }
    }

    private void ApplyEnvironment(IDictionary<string, string?>? environment)
    {
        IEnumerable<KeyValuePair<string, string?>> vars = environment ??
            Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
                .ToDictionary(d => (string)d.Key, d => (string?)d.Value);
        foreach (var (k, v) in vars)
        {
            if (v is null || !k.StartsWith("PELMORA__", StringComparison.OrdinalIgnoreCase)) continue;
            values[k["PELMORA__".Length..].Replace("__", ":")] = v;
        }
    }
}
