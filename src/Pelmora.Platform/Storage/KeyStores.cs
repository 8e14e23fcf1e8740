using System.Diagnostics;
using System.Text;
using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Storage;

/// <summary>Where the key of the preferences' protected values is kept.</summary>
public interface IKeyStore
{
    /// <summary>What and where the store is, for the log (never the key).</summary>
    string Description { get; }

    /// <summary>The stored key; null when none is stored. Throws <see cref="IOException"/> when the store cannot be read.</summary>
    byte[]? Read();

    /// <summary>Stores the key in place of any earlier one. Throws <see cref="IOException"/> when it cannot.</summary>
    void Write(byte[] key);

    /// <summary>
    /// Stores a first key, unless another run stored one meanwhile: returns the key in force, so two first runs
    /// at once end on one key. Throws <see cref="IOException"/> when it cannot.
    /// </summary>
    byte[] Create(byte[] key)
    {
        Write(key);
        return key;
    }
}

/// <summary>
/// The key in a file of its own. The file (mode 600) and its folder (mode 700) are kept readable by the
/// user only, also when they were made with wider modes.
/// </summary>
public sealed class FileKeyStore(string path) : IKeyStore
{
    private const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode UserOnlyFolder = UserOnlyFile | UnixFileMode.UserExecute;

    public string Path { get; } = System.IO.Path.GetFullPath(path);

    public string Description => "key file " + Path;

    public byte[]? Read()
    {
        try
        {
            if (!File.Exists(Path)) return null;
            RestrictToUser();
            return File.ReadAllBytes(Path);
        }
        catch (UnauthorizedAccessException e) { throw new IOException(e.Message, e); }
    }

    public void Write(byte[] key)
    {
        try
        {
            File.Move(WriteTemporary(key), Path, overwrite: true);
            RestrictToUser();
        }
        catch (UnauthorizedAccessException e) { throw new IOException(e.Message, e); }
    }

    public byte[] Create(byte[] key)
    {
        string? temp = null;
        try
        {
            temp = WriteTemporary(key);
            var claimed = Claim(temp, Path);
            TryDelete(temp);
            if (claimed)
            {
                RestrictToUser();
                return key;
            }
            // Another first run was quicker: its key is the one its values are sealed under.
            return Read() ?? throw new IOException($"{Description} vanished while it was created");
        }
        catch (UnauthorizedAccessException e) { TryDelete(temp); throw new IOException(e.Message, e); }
    }

    /// <summary>
    /// Gives the written file the name unless a file has it already, in one step: a check and a move would let two
    /// first runs both move, the second replacing the key the first has already sealed values under.
    /// </summary>
    private static bool Claim(string temp, string path)
    {
        if (OperatingSystem.IsWindows())
        {
            try { File.Copy(temp, path, overwrite: false); return true; }
            catch (IOException) when (File.Exists(path)) { return false; }
        }
        if (NativeMethods.link(temp, path) == 0) return true;
        var error = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
        if (error == NativeMethods.EEXIST) return false;
        throw new IOException($"the key file cannot be created (error {error})");
    }

    private static class NativeMethods
    {
        internal const int EEXIST = 17;

#pragma warning disable CA2101 // libc takes its paths as UTF-8, which the parameters' marshalling gives
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        [System.Runtime.InteropServices.DefaultDllImportSearchPaths(System.Runtime.InteropServices.DllImportSearchPath.SafeDirectories)]
        internal static extern int link(
            [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string oldPath,
            [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string newPath);
#pragma warning restore CA2101
    }

    /// <summary>
    /// The key in a temporary file of this run's own, flushed: moved under the name it is written whole or not at
    /// all, and two runs at once never write into one temporary file.
    /// </summary>
    private string WriteTemporary(byte[] key)
    {
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UserOnlyFolder);
        var temp = $"{Path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnlyFile;
        using (var fs = new FileStream(temp, options))
        {
            fs.Write(key);
            fs.Flush(flushToDisk: true);
        }
        return temp;
    }

    private static void TryDelete(string? path)
    {
        try { if (path is not null) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Removes the file (after its key moved to another store).</summary>
    public void Delete()
    {
        try { File.Delete(Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"preferences: {Description} cannot be removed ({e.Message})");
        }
    }

    private void RestrictToUser()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        if (File.GetUnixFileMode(folder) != UserOnlyFolder) File.SetUnixFileMode(folder, UserOnlyFolder);
        if (File.GetUnixFileMode(Path) != UserOnlyFile) File.SetUnixFileMode(Path, UserOnlyFile);
    }
}

/// <summary>
/// The key in the desktop's Secret Service (the keyring of GNOME, KDE and others), reached through the
/// <c>secret-tool</c> command. The entry is named by the preferences file, so each data folder has its own
/// key. A key still kept in the old key file moves into the service on first read (when the service has none)
/// and the file is removed. A key file beside a key of the service's own stays: values written while the
/// service could not be reached are sealed under it.
/// </summary>
public sealed class SecretServiceKeyStore : IKeyStore
{
    private const string Application = "pelmora";
    private const string Label = "Pelmora preferences key";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly string tool;
    private readonly string preferencesFile;
    private readonly FileKeyStore? previous;

    /// <param name="preferencesFile">The preferences file whose key this is.</param>
    /// <param name="previous">The key file used before, whose key is moved into the service.</param>
    /// <param name="tool">The <c>secret-tool</c> program (a path, or a name looked up on PATH).</param>
    public SecretServiceKeyStore(string preferencesFile, FileKeyStore? previous = null, string tool = DesktopKeyStore.SecretTool)
    {
        this.preferencesFile = Path.GetFullPath(preferencesFile);
        this.previous = previous;
        this.tool = tool;
    }

    public string Description => "Secret Service entry for " + preferencesFile;

    private string[] Attributes => ["application", Application, "preferences", preferencesFile];

    public byte[]? Read()
    {
        var (exit, output, error) = DesktopKeyStore.Run(tool, ["lookup", .. Attributes], null, Timeout);
        if (exit == 0 && output.Trim().Length > 0)
        {
            try { return Convert.FromBase64String(output.Trim()); }
            catch (FormatException) { return []; } // not a key of ours: reads as a damaged key
        }
        // secret-tool answers a missing entry with status 1 and nothing on its error stream.
        if (exit is 0 or 1 && error.Trim().Length == 0) return MovePrevious();
        throw new IOException($"Secret Service lookup failed: {DesktopKeyStore.FirstLine(error)}");
    }

    public void Write(byte[] key)
    {
        // The key goes through the standard input, never on a command line that other users can list.
        var (exit, _, error) = DesktopKeyStore.Run(tool, ["store", "--label=" + Label, .. Attributes], Convert.ToBase64String(key), Timeout);
        if (exit != 0) throw new IOException($"Secret Service store failed: {DesktopKeyStore.FirstLine(error)}");
    }

    /// <summary>The key file used before the service, or beside it while the service could not be reached.</summary>
    public FileKeyStore? Previous => previous;

    private byte[]? MovePrevious()
    {
        var key = previous?.Read();
        if (key is null) return null;
        Write(key);
        previous!.Delete();
        EngineLog.Info($"preferences: key moved from {previous.Description} into the Secret Service");
        return key;
    }
}

/// <summary>Chooses the key store of the preferences on this desktop.</summary>
public static class DesktopKeyStore
{
    public const string SecretTool = "secret-tool";

    /// <summary>How long the start waits for the keyring to answer its probe.</summary>
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromMilliseconds(500);

    /// <summary>The setting that chooses the store: "auto" (the default) or "file".</summary>
    public const string SettingPath = "Storage:KeyStore";

    /// <summary>
    /// The Secret Service when the choice is "auto", the session has one and <c>secret-tool</c> reaches it;
    /// else the key file <paramref name="keyPath"/>.
    /// </summary>
    /// <param name="environment">The process environment (tests pass their own).</param>
    public static IKeyStore Select(string preferencesFile, string keyPath, string? choice = "auto",
        IDictionary<string, string?>? environment = null, string tool = SecretTool)
    {
        var file = new FileKeyStore(keyPath);
        if (!string.Equals(choice?.Trim(), "file", StringComparison.OrdinalIgnoreCase)
            && SecretServiceReachable(environment ?? CurrentEnvironment(), tool))
        {
            var store = new SecretServiceKeyStore(preferencesFile, file, tool);
            EngineLog.Info($"preferences: key kept in the {store.Description}");
            return store;
        }
        EngineLog.Info($"preferences: key kept in the {file.Description}");
        return file;
    }

    /// <summary>
    /// The store not chosen by <see cref="Select"/> for the same preferences, whose key values may still be sealed
    /// under (written on a start that chose it): the key file beside the Secret Service, or the Secret Service
    /// beside the key file when <c>secret-tool</c> is installed; null when there is no such store.
    /// </summary>
    public static IKeyStore? Other(IKeyStore chosen, string preferencesFile, IDictionary<string, string?>? environment = null, string tool = SecretTool)
    {
        if (chosen is SecretServiceKeyStore service) return service.Previous;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // The key file was chosen because the service did not answer: it is not asked again on this start.
        return Find(tool, environment ?? CurrentEnvironment()) is not null ? new UnreachableKeyStore("Secret Service entry for " + Path.GetFullPath(preferencesFile)) : null;
    }

    /// <summary>A store this start cannot reach: its key is unknown, not absent.</summary>
    private sealed class UnreachableKeyStore(string description) : IKeyStore
    {
        public string Description => description;
        public byte[]? Read() => throw new IOException(description + " cannot be reached on this start");
        public void Write(byte[] key) => throw new IOException(description + " cannot be reached on this start");
    }

    private static bool SecretServiceReachable(IDictionary<string, string?> environment, string tool)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        var runtime = environment.TryGetValue("XDG_RUNTIME_DIR", out var r) ? r : null;
        var hasBus = !string.IsNullOrEmpty(environment.TryGetValue("DBUS_SESSION_BUS_ADDRESS", out var bus) ? bus : null)
            || (!string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "bus")));
        if (!hasBus || Find(tool, environment) is not { } program) return false;
        try
        {
            // A lookup of an entry that does not exist: status 1 and a silent error stream when the service answers.
            // Bounded well under a second: a keyring that hangs must not hold up every start.
            var (exit, _, error) = Run(program, ["lookup", "application", "pelmora", "probe", "1"], null, ProbeTimeout);
            return exit is 0 or 1 && error.Trim().Length == 0;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static string? Find(string tool, IDictionary<string, string?> environment)
    {
        if (tool.Contains('/')) return File.Exists(tool) ? tool : null;
        var path = environment.TryGetValue("PATH", out var p) ? p : null;
        foreach (var folder in (path ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, tool);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static Dictionary<string, string?> CurrentEnvironment()
    {
        var all = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables()) all[(string)e.Key] = (string?)e.Value;
        return all;
    }

    /// <summary>Runs a program without a shell and with a time limit; its output is returned, never logged.</summary>
    internal static (int exit, string output, string error) Run(string program, IReadOnlyList<string> args, string? input, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        Process process;
        try { process = Process.Start(start) ?? throw new IOException($"{program} did not start"); }
        catch (System.ComponentModel.Win32Exception e) { throw new IOException($"{program} cannot be run: {e.Message}", e); }
        using (process)
        using (var ended = new CountdownEvent(2))
        {
            var output = new StringBuilder();
            var error = new StringBuilder();
            process.OutputDataReceived += (_, e) => Collect(output, e.Data, ended);
            process.ErrorDataReceived += (_, e) => Collect(error, e.Data, ended);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            try
            {
                if (input is not null) process.StandardInput.Write(input);
                process.StandardInput.Close();
            }
            catch (IOException) { } // the program ended without reading its input: its status tells why
            if (!process.WaitForExit(timeout) || !ended.Wait(timeout))
            {
                try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                throw new IOException($"{program} did not answer within {timeout.TotalSeconds:0} s");
            }
            lock (output) lock (error) return (process.ExitCode, output.ToString(), error.ToString());
        }
    }

    private static void Collect(StringBuilder into, string? line, CountdownEvent ended)
    {
        if (line is null)
        {
            // A program killed after its time-out may end its streams after the wait was given up.
            try { ended.Signal(); } catch (ObjectDisposedException) { }
            return;
        }
        lock (into) into.Append(line).Append('\n');
    }

    internal static string FirstLine(string text)
    {
        var line = text.Trim().Split('\n')[0].Trim();
        return line.Length == 0 ? "no message" : line;
    }
}
