using System.Globalization;
using Pelmora.Platform.Content;
using Pelmora.Platform.Device;

/// <summary>
/// Names and writes the asset-bundle cache files in the persistent data folder. A pattern carries the
/// version placeholder after its first "_" (Ludo_-1, or Knife_1 in the scene loaders' form); the same
/// pattern and version give the same file name in every loader.
/// </summary>
public static class BundleCacheFile
{
    /// <summary>Time-out of every bundle download, in seconds.</summary>
    public const int DownloadTimeoutSeconds = 60;

    public static string VersionedName(string? pattern, int version)
    {
        pattern ??= "";
        var v = version.ToString(CultureInfo.InvariantCulture);
        if (pattern.Contains("-1", StringComparison.Ordinal)) return pattern.Replace("-1", v, StringComparison.Ordinal);
        // The short form: only a version segment of exactly "1" is the placeholder; other digits are part of the name.
        var first = pattern.IndexOf('_');
        if (first < 0) return pattern;
        var end = pattern.IndexOf('_', first + 1);
        if (end < 0) end = pattern.Length;
        return pattern.AsSpan(first + 1, end - first - 1) is "1" ? pattern[..(first + 1)] + v + pattern[end..] : pattern;
    }

    public static string PathOf(string fileName) => PathOf(Application.PersistentDataPath, fileName);

    public static string PathOf(string folder, string fileName) => folder + "/" + fileName;

    /// <summary>The version a cache name carries: the text between its first and second "_"; none without a "_".</summary>
    public static bool TryReadVersion(string? fileName, out float version)
    {
        version = 0;
        if (string.IsNullOrEmpty(fileName)) return false;
        var first = fileName.IndexOf('_');
        if (first < 0) return false;
        var end = fileName.IndexOf('_', first + 1);
        var text = end < 0 ? fileName[(first + 1)..] : fileName[(first + 1)..end];
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out version);
    }

    /// <summary>Writes the whole file or nothing: a write cut short never leaves a file under the cache name.</summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = path + ".part";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Writes a downloaded bundle to its cache file; false (logged) when it cannot be written, in which case
    /// the bundle is still used for this run.
    /// </summary>
    public static bool TryKeep(string path, byte[] bytes)
    {
        try
        {
            WriteAtomically(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Utility.myLogError("bundle cache file cannot be written: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Opens a cache file. A file that no longer opens is deleted, so that the next start downloads the
    /// bundle again instead of failing on it for ever.
    /// </summary>
    public static AssetBundle? OpenCached(string path)
    {
        var bundle = AssetBundle.LoadFromFile(path);
        if (bundle is not null) return bundle;
        Utility.myLog("failed to load bundle");
        TryDelete(path);
        return null;
    }

    public static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Utility.myLogError("bundle cache file cannot be deleted: " + e.Message);
        }
    }
}
