using System.Text;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Storage;

/// <summary>
/// The application's persistent data folder and its small file API. Paths are taken relative to the folder:
/// "OfflineLudoLogs.txt", "/OfflineLudoLogs.txt" and <c>Root + "/OfflineLudoLogs.txt"</c> name the same file;
/// a path that leaves the folder is refused. Folders on the way are created when a file is written.
/// </summary>
public sealed class DataFolder
{
    /// <summary>The command-line option naming the folder ("--data-dir PATH" or "--data-dir=PATH").</summary>
    public const string CommandLineOption = "--data-dir";

    /// <summary>The settings path naming the folder (also PELMORA__Storage__DataFolder).</summary>
    public const string SettingPath = "Storage:DataFolder";

    public DataFolder(string root) => Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));

    /// <summary>The folder's absolute path (without a trailing separator).</summary>
    public string Root { get; }

    /// <summary>The platform's usual per-user data folder: $XDG_DATA_HOME or ~/.local/share on Linux, then "Pelmora".</summary>
    public static string DefaultRoot
    {
        get
        {
            var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(baseDir))
                baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "Pelmora");
        }
    }

    /// <summary>
    /// The engine's data folder: the one the start-up (or a test) installed, else the folder the settings name,
    /// else the per-user default. Every part of the platform that keeps files asks here.
    /// </summary>
    public static DataFolder For(Engine engine) =>
        engine.GetService(static _ => new DataFolder(ResolveRoot([], AppSettings.Current)));

    /// <summary>The folder chosen by the command line, else by the settings, else <see cref="DefaultRoot"/>.</summary>
    public static string ResolveRoot(IReadOnlyList<string> args, AppSettings? settings)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == CommandLineOption && i + 1 < args.Count) return args[i + 1];
            if (args[i].StartsWith(CommandLineOption + "=", StringComparison.Ordinal)) return args[i][(CommandLineOption.Length + 1)..];
        }
        var fromSettings = settings?.Get(SettingPath);
        return string.IsNullOrWhiteSpace(fromSettings) ? DefaultRoot : fromSettings;
    }

    /// <summary>The absolute path of <paramref name="path"/> inside the folder.</summary>
    public string PathOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full;
        if (Path.IsPathRooted(path) && IsInside(Path.GetFullPath(path))) full = Path.GetFullPath(path);
        else full = Path.GetFullPath(Path.Combine(Root, path.TrimStart('/', '\\')));
        if (!IsInside(full)) throw new UnauthorizedAccessException($"'{path}' is outside the data folder.");
        return full;
    }

    private bool IsInside(string full) =>
        full == Root || full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    public bool Exists(string path) => File.Exists(PathOf(path));
    public bool FolderExists(string path) => Directory.Exists(PathOf(path));

    public string ReadAllText(string path) => File.ReadAllText(PathOf(path), Encoding.UTF8);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(PathOf(path));

    public void WriteAllText(string path, string text) => File.WriteAllText(Prepare(path), text, Utf8NoBom);
    public void WriteAllBytes(string path, byte[] bytes) => File.WriteAllBytes(Prepare(path), bytes);
    public void AppendAllText(string path, string text) => File.AppendAllText(Prepare(path), text, Utf8NoBom);

    /// <summary>Deletes a file; a missing file is not an error.</summary>
    public void Delete(string path)
    {
        var full = PathOf(path);
        if (File.Exists(full)) File.Delete(full);
    }

    public void CreateFolder(string path) => Directory.CreateDirectory(PathOf(path));

    public void DeleteFolder(string path, bool recursive = true)
    {
        var full = PathOf(path);
        if (full == Root) throw new UnauthorizedAccessException("The data folder itself cannot be deleted.");
        if (Directory.Exists(full)) Directory.Delete(full, recursive);
    }

    public string[] Files(string folder = "", string pattern = "*")
    {
        var full = PathOf(folder);
        return Directory.Exists(full) ? Directory.GetFiles(full, pattern) : [];
    }

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    private string Prepare(string path)
    {
        var full = PathOf(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return full;
    }
}

/// <summary>Static view of the current engine's data folder, for screen code.</summary>
public static class PersistentData
{
    /// <summary>The folder in use (see <see cref="DataFolder.For"/>).</summary>
    public static DataFolder Folder
    {
        get => DataFolder.For(Engine.Current);
        set => Engine.Current.SetService(value);
    }

    /// <summary>The folder's absolute path (what a phone engine calls the persistent data path).</summary>
    public static string Path => Folder.Root;

    public static string PathOf(string path) => Folder.PathOf(path);
    public static bool Exists(string path) => Folder.Exists(path);
    public static bool FolderExists(string path) => Folder.FolderExists(path);
    public static string ReadAllText(string path) => Folder.ReadAllText(path);
    public static byte[] ReadAllBytes(string path) => Folder.ReadAllBytes(path);
    public static void WriteAllText(string path, string text) => Folder.WriteAllText(path, text);
    public static void WriteAllBytes(string path, byte[] bytes) => Folder.WriteAllBytes(path, bytes);
    public static void AppendAllText(string path, string text) => Folder.AppendAllText(path, text);
    public static void Delete(string path) => Folder.Delete(path);
    public static void CreateFolder(string path) => Folder.CreateFolder(path);
}
