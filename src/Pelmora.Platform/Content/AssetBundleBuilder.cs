/*
 * Packs assets into a zip archive held in memory, with the JSON manifest as its first entry and
 * the asset bytes after it. Add only collects items; Build derives both the manifest and the
 * archive contents from that one list, and Save writes the result to disk. FromFolder fills a
 * builder through Add. Build leaves the list unchanged, so it can be called again after more Adds.
 */
using System.IO.Compression;

namespace Pelmora.Platform.Content;

/// <summary>Makes bundles: from assets added one by one, or from a folder (name = file name without extension).</summary>
public sealed class AssetBundleBuilder(string name)
{
    private readonly List<(ManifestEntry entry, byte[] bytes)> items = [];

    /// <summary>
    /// Keeps a reference to the byte array, so changes made to it before Build end up in the
    /// bundle. Without a file, the archive path is kind/name, such as "texture/logo".
    /// </summary>
    public AssetBundleBuilder Add(string assetName, string kind, byte[] bytes, IReadOnlyDictionary<string, string>? properties = null, string? file = null)
    {
        file ??= $"{kind}/{assetName}";
        items.Add((new ManifestEntry(assetName, kind, file, properties ?? new Dictionary<string, string>()), bytes));
        return this;
    }

    public byte[] Build()
    {
        var manifest = new BundleManifest { Name = name, Entries = items.Select(i => i.entry).ToArray() };
        using var buffer = new MemoryStream();
        // Disposing the archive writes the zip's central directory, so this block must end before
        // the buffer is copied out.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, BundleManifest.FileName, manifest.ToJson());
            foreach (var (entry, bytes) in items) Write(zip, entry.File, bytes);
        }
        return buffer.ToArray();
    }

    public void Save(string path) => File.WriteAllBytes(path, Build());

    /// <summary>Kind of a file by its extension.</summary>
    public static string KindOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".png" or ".jpg" or ".jpeg" or ".bmp" or ".tga" or ".gif" => AssetKinds.Texture,
        ".wav" or ".ogg" or ".mp3" or ".flac" => AssetKinds.Audio,
        ".ttf" or ".otf" => AssetKinds.Font,
        ".txt" or ".json" or ".xml" or ".csv" => AssetKinds.Text,
        _ => AssetKinds.Bytes,
    };

    /// <summary>A bundle of every file under <paramref name="folder"/>; two files with the same asset name are refused.</summary>
    public static AssetBundleBuilder FromFolder(string folder, string? bundleName = null)
    {
        var builder = new AssetBundleBuilder(bundleName ?? Path.GetFileName(Path.TrimEndingDirectorySeparator(folder)));
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        // Directory enumeration promises no order; the ordinal sort keeps manifest and archive
        // order repeatable.
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var assetName = Path.GetFileNameWithoutExtension(path);
            // Folder and extension don't count: "a/logo.png" and "b/Logo.wav" clash, matching the
            // case-insensitive check in BundleManifest.Parse.
            if (!seen.Add(assetName)) throw new InvalidOperationException($"two files give the asset name '{assetName}'");
            var relative = Path.GetRelativePath(folder, path).Replace('\\', '/');
            builder.Add(assetName, KindOf(path), File.ReadAllBytes(path), file: $"files/{relative}");
        }
        return builder;
    }

    // Entries carry a fixed time stamp so the same assets always build the same bytes.
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private static void Write(ZipArchive zip, string file, byte[] bytes)
    {
        var entry = zip.CreateEntry(file, CompressionLevel.Optimal);
        // Must be set before Open, because an entry being created refuses a new time stamp once
        // opened for writing.
        entry.LastWriteTime = EntryTime;
        using var s = entry.Open();
        s.Write(bytes);
    }
}
