using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Storage;

/// <summary>
/// The preferences store kept in a file of the data folder.
/// <list type="bullet">
/// <item>Writes are atomic: the whole store goes to a temporary file, flushed to disk, which then replaces the
/// old file, so a crash mid-write leaves the previous file intact. <see cref="Save"/> writes at once; when
/// attached to an engine (<see cref="AttachTo"/>) changes are also written at the end of any frame that made them.</item>
/// <item>A damaged file (of any shape: not JSON, duplicated members, wrong types) is set aside as
/// "name.damaged-TIME" with a logged warning and the store starts empty. Read and write failures are logged,
/// never thrown.</item>
/// <item>The protected keys (by default the session keys "Auth" and "xToken", the bare session token "Token" kept beside
/// "Auth", the user keys "uk" and "UK" sent as <c>tkn</c>, the typed one-time code "tempOtp" and the device id "deviceId") are encrypted at
/// rest with AES-GCM under a 256-bit key held by an <see cref="IKeyStore"/> (the desktop's Secret Service, or a key
/// file readable only by the user); the key name is bound to the ciphertext. Callers read and write them by key
/// like any other preference. A value that cannot be decrypted (lost or replaced key) reads as absent, with a
/// warning; while the key store cannot be read, protected values read as absent and are kept as they are in the file.</item>
/// </list>
/// </summary>
public sealed class FilePreferences : IPreferencesStore
{
    private const int FormatVersion = 1;
    private const int KeySize = 32, NonceSize = 12, TagSize = 16;

    private readonly object gate = new();
    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> protectedKeys;
    private readonly HashSet<string> memoryOnlyKeys;
    // Protected values read while the key store could not be read: written back as they are until replaced.
    private readonly Dictionary<string, string> sealedValues = new(StringComparer.Ordinal);
    // Protected values that neither key opened while the other store could not be asked (a start without the
    // keyring): kept as they are, never dropped, since the key they are sealed under may be back next time.
    private readonly Dictionary<string, string> foreignValues = new(StringComparer.Ordinal);
    private readonly IKeyStore? otherKeyStore;
    private byte[]? key;
    private bool keyStoreFailing;
    private bool dirty;
    private bool writeFailing;

    private enum Kind { String, Int, Float }

    private readonly record struct Value(Kind Kind, string Text);

    /// <summary>Every stored secret: the session keys, the bare session token, the user keys, the one-time code and the device id (it alone signs the device in).</summary>
    public static readonly IReadOnlyCollection<string> DefaultProtectedKeys = ["Auth", "xToken", "Token", "uk", "UK", "tempOtp", "deviceId"];

    /// <summary>
    /// Keys held for the run only, never written to the file: the run log ("Logs") is large and changes with every
    /// upload, and would make every later write cost its size. A file from an older version that holds one loses it
    /// at the next write (the value stays readable for this run).
    /// </summary>
    public static readonly IReadOnlyCollection<string> DefaultMemoryOnlyKeys = ["Logs"];

    /// <summary>The key file's place relative to the preferences file's folder, when no key store is given.</summary>
    public const string DefaultKeyFile = ".keys/prefs.key";

    /// <param name="path">The preferences file.</param>
    /// <param name="keyPath">The key file, when no <paramref name="keyStore"/> is given (default <see cref="DefaultKeyFile"/> beside the preferences file).</param>
    /// <param name="protectedKeys">Keys held encrypted (default <see cref="DefaultProtectedKeys"/>).</param>
    /// <param name="keyStore">Where the key is kept (see <see cref="DesktopKeyStore.Select"/>).</param>
    /// <param name="otherKeyStore">The store another start may have chosen (see <see cref="DesktopKeyStore.Other"/>): a value the
    /// key in force does not open is tried with its key before it is given up, and kept while that store cannot be asked.</param>
    /// <param name="memoryOnlyKeys">Keys kept for the run only (default <see cref="DefaultMemoryOnlyKeys"/>).</param>
    public FilePreferences(string path, string? keyPath = null, IEnumerable<string>? protectedKeys = null, IKeyStore? keyStore = null, IKeyStore? otherKeyStore = null,
        IEnumerable<string>? memoryOnlyKeys = null)
    {
        this.memoryOnlyKeys = new HashSet<string>(memoryOnlyKeys ?? DefaultMemoryOnlyKeys, StringComparer.Ordinal);
        this.otherKeyStore = otherKeyStore;
        FilePath = Path.GetFullPath(path);
        var file = new FileKeyStore(keyPath ?? Path.Combine(Path.GetDirectoryName(FilePath)!, DefaultKeyFile));
        if (file.Path == FilePath) throw new ArgumentException("The key file must be separate from the preferences file.", nameof(keyPath));
        KeyStore = keyStore ?? file;
        this.protectedKeys = new HashSet<string>(protectedKeys ?? DefaultProtectedKeys, StringComparer.Ordinal);
        Load();
    }

    public string FilePath { get; }
    public IKeyStore KeyStore { get; }
    public IReadOnlyCollection<string> ProtectedKeys => protectedKeys;

    /// <summary>True when changes wait to be written.</summary>
    public bool IsDirty { get { lock (gate) return dirty; } }

    /// <summary>Writes changes at the end of every frame that made them.</summary>
    public void AttachTo(Engine engine) => engine.AddHook(FramePhase.EndOfFrame, FlushIfDirty);

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var v) ? v.Text : defaultValue;

    public void SetString(string key, string value) => Set(key, new Value(Kind.String, value ?? ""));

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var v) && int.TryParse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value.ToString(CultureInfo.InvariantCulture)));

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var v) && float.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, value.ToString("R", CultureInfo.InvariantCulture)));

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate) if (values.Remove(key) | sealedValues.Remove(key) | foreignValues.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0 && sealedValues.Count == 0 && foreignValues.Count == 0) return;
            values.Clear();
            sealedValues.Clear();
            foreignValues.Clear();
            dirty = true;
        }
    }

    /// <summary>Writes the store now.</summary>
    public void Save()
    {
        lock (gate) Write();
    }

    public void FlushIfDirty()
    {
        lock (gate) if (dirty) Write();
    }

    private bool TryGet(string key, Kind kind, out Value value)
    {
        lock (gate) return values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value) return;
            values[key] = value;
            sealedValues.Remove(key);
            foreignValues.Remove(key);
            // A run-only key changes nothing in the file.
            if (!memoryOnlyKeys.Contains(key)) dirty = true;
        }
    }

    // ---- file ----

    private void Load()
    {
        RemoveStaleTemporaries();
        if (!File.Exists(FilePath)) return;
        string text;
        try { text = File.ReadAllText(FilePath, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"preferences: cannot read {FilePath} ({e.Message}); starting empty");
            return;
        }
        try
        {
            var root = JsonNode.Parse(text)?.AsObject() ?? throw new JsonException("not an object");
            if (root["values"] is not JsonObject entries) throw new JsonException("no values");
            var undecryptable = 0;
            foreach (var (name, node) in entries)
            {
                if (node is not JsonObject entry) throw new JsonException($"entry {name} is not an object");
                var type = (string?)entry["t"] ?? throw new JsonException($"entry {name} has no type");
                var v = (string?)entry["v"] ?? throw new JsonException($"entry {name} has no value");
                if (type == "p")
                {
                    if (TryDecrypt(name, v, Key(create: false), out var plain)) values[name] = plain;
                    else if (keyStoreFailing) sealedValues[name] = v;
                    else if (TryDecrypt(name, v, OtherKey(), out plain))
                    {
                        values[name] = plain;
                        dirty = true; // sealed again under the key in force at the next write
                    }
                    else if (otherKeyUnknown) foreignValues[name] = v;
                    else undecryptable++;
                    continue;
                }
                if (memoryOnlyKeys.Contains(name)) dirty = true; // an older file's run log: written out at the next write
                values[name] = new Value(type switch
                {
                    "s" => Kind.String,
                    "i" => Kind.Int,
                    "f" => Kind.Float,
                    _ => throw new JsonException($"entry {name} has unknown type {type}"),
                }, v);
            }
            if (undecryptable > 0)
            {
                EngineLog.Warning($"preferences: {undecryptable} protected value(s) could not be decrypted and were dropped");
                dirty = true;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever shape the damage has (a duplicated member throws from the parser itself), the app must start.
            values.Clear();
            sealedValues.Clear();
            var aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
            try { File.Move(FilePath, aside); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
            EngineLog.Warning($"preferences: {FilePath} is damaged ({e.Message}); set aside as {aside}, starting empty");
        }
    }

    // Each write has a temporary file of its own: two runs saving at once never write into, or move, each other's.
    private string NewTempPath() => $"{FilePath}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";

    /// <summary>What a killed run left: its temporary files (the old fixed name, or ones older than a minute).</summary>
    private void RemoveStaleTemporaries()
    {
        TryDelete(FilePath + ".tmp");
        try
        {
            var folder = Path.GetDirectoryName(FilePath)!;
            if (!Directory.Exists(folder)) return;
            foreach (var temp in Directory.GetFiles(folder, Path.GetFileName(FilePath) + ".*.tmp"))
                if (File.GetLastWriteTimeUtc(temp) < DateTime.UtcNow.AddMinutes(-1)) TryDelete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Write()
    {
        string? temp = null;
        try
        {
            var entries = new JsonObject();
            foreach (var (name, v) in values)
            {
                if (memoryOnlyKeys.Contains(name)) continue;
                if (protectedKeys.Contains(name))
                    entries[name] = new JsonObject { ["t"] = "p", ["v"] = Encrypt(name, v) };
                else
                    entries[name] = new JsonObject { ["t"] = v.Kind switch { Kind.Int => "i", Kind.Float => "f", _ => "s" }, ["v"] = v.Text };
            }
            foreach (var (name, sealedText) in sealedValues) entries[name] = new JsonObject { ["t"] = "p", ["v"] = sealedText };
            foreach (var (name, sealedText) in foreignValues) entries[name] = new JsonObject { ["t"] = "p", ["v"] = sealedText };
            var root = new JsonObject { ["format"] = FormatVersion, ["values"] = entries };
            var bytes = Encoding.UTF8.GetBytes(root.ToJsonString());
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            temp = NewTempPath();
            using (var fs = new FileStream(temp, UserOnlyCreate()))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            dirty = false;
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            if (temp is not null) TryDelete(temp);
            if (!writeFailing) EngineLog.Warning($"preferences: cannot write {FilePath} ({e.Message}); will retry");
            writeFailing = true;
            dirty = true;
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ---- protection ----

    /// <summary>
    /// The key of the protected values; empty when there is none and <paramref name="create"/> is false. A key
    /// store that cannot be read never gets a fresh key (it would replace the real one): writing then fails and
    /// is retried.
    /// </summary>
    private byte[] Key(bool create)
    {
        if (key is not null) return key;
        if (keyStoreFailing && !create) return []; // asked again only when a value must be sealed
        byte[]? stored;
        try
        {
            stored = KeyStore.Read();
            keyStoreFailing = false;
        }
        catch (IOException e)
        {
            if (!keyStoreFailing) EngineLog.Warning($"preferences: {KeyStore.Description} cannot be read ({e.Message})");
            keyStoreFailing = true;
            if (create) throw;
            return [];
        }
        if (stored is { Length: KeySize }) return key = stored;
        if (stored is not null) EngineLog.Warning($"preferences: the key in the {KeyStore.Description} is damaged; a new one replaces it");
        if (!create) return [];
        var fresh = RandomNumberGenerator.GetBytes(KeySize);
        if (stored is null) fresh = KeyStore.Create(fresh);
        else KeyStore.Write(fresh);
        // Values sealed under a key that could not be read are lost with the old key.
        sealedValues.Clear();
        return key = fresh;
    }

    private byte[]? otherKey;
    private bool otherKeyRead, otherKeyUnknown;

    /// <summary>The other store's key, asked once; empty when it has none or cannot be asked (then <see cref="otherKeyUnknown"/>).</summary>
    private byte[] OtherKey()
    {
        if (!otherKeyRead && otherKeyStore is not null)
        {
            otherKeyRead = true;
            try { otherKey = otherKeyStore.Read(); }
            catch (IOException) { otherKeyUnknown = true; }
        }
        return otherKey is { Length: KeySize } ? otherKey : [];
    }

    /// <summary>Options that create (or truncate) a file readable and writable by the user only.</summary>
    private static FileStreamOptions UserOnlyCreate()
    {
        var o = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) o.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return o;
    }

    private string Encrypt(string name, Value v)
    {
        var plain = Encoding.UTF8.GetBytes((v.Kind switch { Kind.Int => "i", Kind.Float => "f", _ => "s" }) + v.Text);
        var output = new byte[NonceSize + TagSize + plain.Length];
        var nonce = output.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(Key(create: true), TagSize);
        aes.Encrypt(nonce, plain, output.AsSpan(NonceSize + TagSize), output.AsSpan(NonceSize, TagSize), Encoding.UTF8.GetBytes(name));
        return Convert.ToBase64String(output);
    }

    private static bool TryDecrypt(string name, string text, byte[] k, out Value value)
    {
        value = default;
        try
        {
            if (k.Length != KeySize) return false;
            var data = Convert.FromBase64String(text);
            if (data.Length < NonceSize + TagSize + 1) return false;
            var plain = new byte[data.Length - NonceSize - TagSize];
            using var aes = new AesGcm(k, TagSize);
            aes.Decrypt(data.AsSpan(0, NonceSize), data.AsSpan(NonceSize + TagSize), data.AsSpan(NonceSize, TagSize), plain, Encoding.UTF8.GetBytes(name));
            var s = Encoding.UTF8.GetString(plain);
            value = new Value(s[0] switch { 'i' => Kind.Int, 'f' => Kind.Float, _ => Kind.String }, s[1..]);
            return true;
        }
        catch (Exception e) when (e is CryptographicException or FormatException)
        {
            return false;
        }
    }
}
