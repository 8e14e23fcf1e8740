using System.IO.Compression;
using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Content;

/// <summary>
/// A bundle of game art, sounds, fonts and text: a ZIP archive with a manifest. Opening reads and checks the
/// whole archive, so damaged or truncated bytes are reported as "cannot open" at once and later loads never
/// touch the source again. Assets are decoded on demand by type and kept; closing keeps them (or drops them
/// too). A bundle is data only: nothing in it is ever executed.
/// </summary>
public sealed class AssetBundle
{
    /// <summary>Upper bounds that keep a hostile archive from exhausting memory.</summary>
    public static long MaxTotalBytes { get; set; } = 512L << 20;
    public const int MaxEntries = 10_000;

    private static readonly object RegistryGate = new();
    private static readonly List<AssetBundle> Open = [];

    private readonly Dictionary<string, AssetData> assets;
    private readonly Dictionary<(string, Type), object> loaded = [];

    private AssetBundle(string name, Dictionary<string, AssetData> assets)
    {
        Name = name;
        this.assets = assets;
    }

    public string Name { get; }

    /// <summary>False once <see cref="Unload"/> has closed the bundle.</summary>
    public bool IsOpen { get; private set; } = true;

    public static IReadOnlyList<AssetBundle> AllLoadedAssetBundles
    {
        get { lock (RegistryGate) return Open.ToArray(); }
    }

    /// <summary>Opens a bundle file; logs and returns null when it cannot be opened.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"asset bundle {path}: cannot open ({e.Message})");
            return null;
        }
        return LoadFromMemory(bytes, path);
    }

    /// <summary>Opens a bundle from its bytes; logs and returns null when they do not open.</summary>
    public static AssetBundle? LoadFromMemory(byte[]? bytes, string? source = null)
    {
        if (TryOpen(bytes, out var bundle, out var error)) return bundle;
        EngineLog.Error($"asset bundle {source ?? "from memory"}: cannot open ({error})");
        return null;
    }

    public static bool TryOpen(byte[]? bytes, out AssetBundle? bundle, out string error)
    {
        bundle = null;
        if (bytes is null || bytes.Length == 0) { error = "no bytes"; return false; }
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            if (zip.Entries.Count > MaxEntries) { error = "too many entries"; return false; }
            var manifestEntry = zip.GetEntry(BundleManifest.FileName);
            if (manifestEntry is null) { error = "no manifest"; return false; }
            long budget = MaxTotalBytes;
            var manifest = BundleManifest.Parse(ReadBounded(manifestEntry, ref budget));

            var assets = new Dictionary<string, AssetData>(StringComparer.OrdinalIgnoreCase);
            foreach (var entry in manifest.Entries)
            {
                var file = zip.GetEntry(entry.File);
                if (file is null) { error = $"asset '{entry.Name}' has no file '{entry.File}'"; return false; }
                assets[entry.Name] = new AssetData(entry.Name, entry.Kind, ReadBounded(file, ref budget), entry.Properties);
            }
            bundle = new AssetBundle(manifest.Name, assets);
            lock (RegistryGate) Open.Add(bundle);
            error = "";
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Reads an entry fully (which checks its CRC), never beyond the remaining byte budget whatever its header claims.</summary>
    private static byte[] ReadBounded(ZipArchiveEntry entry, ref long budget)
    {
        if (entry.Length > budget) throw new InvalidDataException("bundle is larger than allowed");
        using var input = entry.Open();
        using var output = new MemoryStream((int)Math.Max(0, Math.Min(entry.Length, int.MaxValue)));
        var buffer = new byte[81920];
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            budget -= read;
            if (budget < 0) throw new InvalidDataException("bundle is larger than allowed");
            output.Write(buffer, 0, read);
        }
        return output.ToArray();
    }

    public string[] GetAllAssetNames() => assets.Keys.ToArray();

    public bool Contains(string name) => assets.ContainsKey(name);

    /// <summary>The stored asset (name, kind, bytes), or null when the bundle has none of that name or is closed.</summary>
    public AssetData? GetAssetData(string name) =>
        IsOpen && assets.TryGetValue(name, out var a) ? a : null;

    public byte[]? LoadBytes(string name) => GetAssetData(name)?.Bytes.ToArray();

    public string? LoadText(string name) => LoadAsset<string>(name);

    /// <summary>
    /// Loads the named asset as <typeparamref name="T"/> through the decoder registered for it; null when the
    /// name is missing, no decoder is registered, the decoder cannot make it, or the bundle is closed.
    /// The same object is returned on later loads.
    /// </summary>
    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    public object? LoadAsset(string name, Type type)
    {
        var data = GetAssetData(name);
        if (data is null) return null;
        var key = (data.Name, type);
        if (loaded.TryGetValue(key, out var cached)) return cached;
        var decode = AssetDecoders.For(type);
        if (decode is null)
        {
            EngineLog.Warning($"asset bundle {Name}: no decoder for {type.Name}");
            return null;
        }
        object? made;
        try { made = decode(data); }
        catch (Exception e)
        {
            EngineLog.Warning($"asset bundle {Name}: '{name}' cannot be read as {type.Name} ({e.Message})");
            return null;
        }
        if (made is not null) loaded[key] = made;
        return made;
    }

    /// <summary>Every asset that decodes as <typeparamref name="T"/>.</summary>
    public T[] LoadAllAssets<T>() where T : class =>
        assets.Keys.Select(LoadAsset<T>).Where(a => a is not null).ToArray()!;

    /// <summary>
    /// Closes the bundle. Assets already loaded stay usable unless <paramref name="unloadAllLoadedObjects"/>
    /// is set, in which case they are released (disposed when they hold resources).
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsOpen) return;
        IsOpen = false;
        lock (RegistryGate) Open.Remove(this);
        if (unloadAllLoadedObjects)
            foreach (var asset in loaded.Values)
                if (asset is IDisposable d)
                {
                    try { d.Dispose(); }
                    catch (Exception e) { EngineLog.Exception(e, $"asset bundle {Name}: releasing an asset"); }
                }
        loaded.Clear();
        assets.Clear();
    }

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var b in AllLoadedAssetBundles) b.Unload(unloadAllObjects);
    }
}
