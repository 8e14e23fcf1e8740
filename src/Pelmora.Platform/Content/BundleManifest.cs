/*
 * Converts a bundle's manifest between JSON bytes and an in-memory list of entries. Parse checks
 * the header first, then each asset in turn, and gives up at the first problem instead of
 * returning a partial manifest. ToJson writes the same layout, with an entry's extra properties
 * placed flat beside its three fixed fields. Both directions share the constants here, so a change
 * to one affects writing and reading together.
 */
using System.Text.Json;

namespace Pelmora.Platform.Content;

/// <summary>One entry of a bundle manifest.</summary>
public sealed record ManifestEntry(string Name, string Kind, string File, IReadOnlyDictionary<string, string> Properties);

/// <summary>
/// The manifest "manifest.json" at the root of a bundle archive:
/// {"format":"pelmora-bundle","version":1,"name":…,"assets":[{"name","type","file", …extra text properties}]}.
/// </summary>
public sealed class BundleManifest
{
    public const string FileName = "manifest.json";
    public const string Format = "pelmora-bundle";
    /// <summary>
    /// Parse accepts exactly this number, so raising it makes bundles written with the earlier one
    /// unreadable.
    /// </summary>
    public const int Version = 1;

    public required string Name { get; init; }
    public required IReadOnlyList<ManifestEntry> Entries { get; init; }

    /// <summary>Reads a manifest; throws <see cref="FormatException"/> with the reason when it is not one.</summary>
    public static BundleManifest Parse(byte[] json)
    {
        try
        {
            // The document is disposed on return, which is fine because entries hold strings
            // copied out of it, not JSON elements.
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("manifest is not an object");
            if (Text(root, "format") != Format) throw new FormatException("not a bundle manifest");
            if (!root.TryGetProperty("version", out var v) || !v.TryGetInt32(out var version) || version != Version)
                throw new FormatException("unsupported manifest version");
            if (!root.TryGetProperty("assets", out var assets) || assets.ValueKind != JsonValueKind.Array)
                throw new FormatException("manifest has no asset list");

            var entries = new List<ManifestEntry>();
            var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var a in assets.EnumerateArray())
            {
                if (a.ValueKind != JsonValueKind.Object) throw new FormatException("asset entry is not an object");
                var name = Text(a, "name");
                var kind = Text(a, "type");
                var file = Text(a, "file");
                if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(kind) || string.IsNullOrEmpty(file))
                    throw new FormatException("asset entry needs name, type and file");
                // Names are unique ignoring case: "Logo" after "logo" is refused, even when type
                // and file differ.
                if (!names.Add(name)) throw new FormatException($"asset '{name}' is listed twice");
                var props = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var p in a.EnumerateObject())
                {
                    if (p.Name is "name" or "type" or "file") continue;
                    // A value that isn't a string is kept as its raw JSON text, so 0.25 becomes
                    // "0.25" and true becomes "true". ToJson writes these back as JSON strings,
                    // which parse to the same text again. If a key is repeated, the last value
                    // wins.
                    props[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
                }
                entries.Add(new ManifestEntry(name, kind, file, props));
            }
            // A missing or non-string bundle name is tolerated and becomes empty, unlike an
            // asset's name.
            return new BundleManifest { Name = Text(root, "name") ?? "", Entries = entries };
        }
        catch (JsonException e)
        {
            throw new FormatException($"manifest is not valid JSON ({e.Message})");
        }
    }

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes its pending output into the buffer, so it must happen
        // before ToArray.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteString("name", Name);
            w.WriteStartArray("assets");
            foreach (var e in Entries)
            {
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                w.WriteString("type", e.Kind);
                w.WriteString("file", e.File);
                foreach (var (k, v) in e.Properties) w.WriteString(k, v);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Gives null both for a missing property and for one that isn't a string, so callers need one
    /// check. The element must be a JSON object, since TryGetProperty throws on other kinds; Parse
    /// therefore tests ValueKind before calling this.
    /// </summary>
    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
