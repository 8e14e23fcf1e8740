/*
 * Keeps each value boxed in one dictionary with case-sensitive keys, so a key holds one value of
 * one type and any setter replaces it.
 */
namespace Pelmora.Platform.Storage;

/// <summary>Preferences kept in memory only (tests, and the default until a file store is installed).</summary>
public sealed class MemoryPreferences : IPreferencesStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>
    /// A live view, not a snapshot: later writes show through it.
    /// </summary>
    public IReadOnlyDictionary<string, object> Values => values;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <summary>
    /// Null becomes empty text, so the key then exists and GetString returns "" instead of the
    /// caller's default.
    /// </summary>
    public void SetString(string key, string value) => values[key] = value ?? "";

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    /// <summary>
    /// No conversion between types: after SetInt("a", 2), GetFloat("a", 5f) gives 5, though
    /// HasKey("a") is true.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetFloat(string key, float value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public void Save() { }
}
