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
/// <item>A damaged file (not the store's JSON) is set aside as "name.damaged-TIME" with a logged warning and the
/// store starts empty. Read and write failures are logged, never thrown.</item>
/// <item>The protected keys (by default the session keys "Auth" and "xToken", the bare session token "Token" kept beside
/// "Auth", and the typed one-time code "tempOtp") are encrypted at rest with AES-GCM under a 256-bit key
/// kept in a separate key file readable only by the user (mode 600); the key name is bound to the ciphertext.
/// Callers read and write them by key like any other preference. A value that cannot be decrypted (lost or
/// replaced key) reads as absent, with a warning.</item>
/// </list>
/// </summary>
public sealed class FilePreferences : IPreferencesStore
{
    private const int FormatVersion = 1;
    private const int KeySize = 32, NonceSize = 12, TagSize = 16;

    private readonly object gate = new();
    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> protectedKeys;
    private byte[]? key;
    private bool dirty;
    private bool writeFailing;

    private enum Kind { String, Int, Float }

    private readonly record struct Value(Kind Kind, string Text);

    /// <summary>Every stored secret: the session keys, the bare session token and the one-time code.</summary>
    public static readonly IReadOnlyCollection<string> DefaultProtectedKeys = ["Auth", "xToken", "Token", "tempOtp"];

    /// <param name="path">The preferences file.</param>
    /// <param name="keyPath">The key file (default: "prefs.key" next to the preferences file).</param>
    /// <param name="protectedKeys">Keys held encrypted (default <see cref="DefaultProtectedKeys"/>).</param>
    public FilePreferences(string path, string? keyPath = null, IEnumerable<string>? protectedKeys = null)
    {
        FilePath = Path.GetFullPath(path);
        KeyPath = Path.GetFullPath(keyPath ?? Path.Combine(Path.GetDirectoryName(FilePath)!, "prefs.key"));
        if (KeyPath == FilePath) throw new ArgumentException("The key file must be separate from the preferences file.", nameof(keyPath));
        this.protectedKeys = new HashSet<string>(protectedKeys ?? DefaultProtectedKeys, StringComparer.Ordinal);
        Load();
    }

    public string FilePath { get; }
    public string KeyPath { get; }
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
        lock (gate) if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0) return;
            values.Clear();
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
            dirty = true;
        }
    }

    // ---- file ----

    private void Load()
    {
        TryDelete(TempPath);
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
                    if (TryDecrypt(name, v, out var plain)) values[name] = plain;
                    else undecryptable++;
                    continue;
                }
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
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            values.Clear();
            var aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
            try { File.Move(FilePath, aside); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
            EngineLog.Warning($"preferences: {FilePath} is damaged ({e.Message}); set aside as {aside}, starting empty");
        }
    }

    private string TempPath => FilePath + ".tmp";

    private void Write()
    {
        try
        {
            var entries = new JsonObject();
            foreach (var (name, v) in values)
            {
                if (protectedKeys.Contains(name))
                    entries[name] = new JsonObject { ["t"] = "p", ["v"] = Encrypt(name, v) };
                else
                    entries[name] = new JsonObject { ["t"] = v.Kind switch { Kind.Int => "i", Kind.Float => "f", _ => "s" }, ["v"] = v.Text };
            }
            var root = new JsonObject { ["format"] = FormatVersion, ["values"] = entries };
            var bytes = Encoding.UTF8.GetBytes(root.ToJsonString());
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var fs = new FileStream(TempPath, UserOnlyCreate()))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            dirty = false;
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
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

    private byte[] Key(bool create)
    {
        if (key is not null) return key;
        if (File.Exists(KeyPath))
        {
            try
            {
                var bytes = File.ReadAllBytes(KeyPath);
                if (bytes.Length == KeySize)
                {
                    RestrictToUser(KeyPath);
                    return key = bytes;
                }
                var aside = $"{KeyPath}.damaged-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
                File.Move(KeyPath, aside);
                EngineLog.Warning($"preferences: key file {KeyPath} is damaged; set aside as {aside}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"preferences: cannot read key file {KeyPath} ({e.Message})");
                if (!create) return [];
            }
        }
        if (!create) return [];
        var fresh = RandomNumberGenerator.GetBytes(KeySize);
        var keyDir = Path.GetDirectoryName(KeyPath)!;
        if (!Directory.Exists(keyDir))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(keyDir);
            else Directory.CreateDirectory(keyDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        using (var fs = new FileStream(KeyPath, UserOnlyCreate()))
        {
            fs.Write(fresh);
            fs.Flush(flushToDisk: true);
        }
        RestrictToUser(KeyPath);
        return key = fresh;
    }

    /// <summary>Options that create (or truncate) a file readable and writable by the user only.</summary>
    private static FileStreamOptions UserOnlyCreate()
    {
        var o = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) o.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return o;
    }

    private static void RestrictToUser(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (File.GetUnixFileMode(path) != UserOnly) File.SetUnixFileMode(path, UserOnly);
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

    private bool TryDecrypt(string name, string text, out Value value)
    {
        value = default;
        try
        {
            var k = Key(create: false);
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
