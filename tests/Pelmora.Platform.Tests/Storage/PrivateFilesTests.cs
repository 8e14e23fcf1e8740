/*
 * Checks that client data on disk is closed to other users and that the stored device id is not
 * readable as plain text. One test loosens the modes of an existing data folder, runs a whole
 * client start and shutdown over it, then walks the tree and compares each mode. The other writes
 * preferences and reads the raw file. Each test works in its own temporary folder, which Dispose
 * deletes again.
 */
using Pelmora.Platform.Device;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Tests.Storage;

[Collection("Engine")]
public sealed class PrivateFilesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pelmora-private-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static UnixFileMode Mode(string path) => File.GetUnixFileMode(path);

    [Fact]
    public void The_start_up_keeps_the_data_folder_and_every_file_in_it_to_the_user()
    {
        // Unix mode bits do not exist on Windows, so the test returns there and passes without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        // What an earlier version left: a world-readable folder, device id, log and cached picture.
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(Path.Combine(data, "image-cache"));
        File.WriteAllText(Path.Combine(data, DeviceIdentity.FileName), "0123456789abcdef0123456789abcdef");
        File.WriteAllText(Path.Combine(data, "image-cache", "a.png"), "x");
        // The bits spell 755 for folders and, in the next loop, 644 for files. Setting them
        // explicitly makes the starting state independent of the umask of the test process.
        foreach (var folder in new[] { data, Path.Combine(data, "image-cache") }) File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        foreach (var file in Directory.GetFiles(data, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(file, (UnixFileMode)0b110_100_100);
        var settingsFile = Path.Combine(dir, "settings.json");
        File.WriteAllText(settingsFile, "{\"Storage\":{\"KeyStore\":\"file\"}}");

        // Restored in the finally block, so a context that the start leaves on this thread does
        // not reach later tests.
        var previous = SynchronizationContext.Current;
        try
        {
            var startup = ClientStartup.Create(["--data-dir", data], new ManualClock(), settingsFile, new Dictionary<string, string?>());
            // Files written after the start, by any writer, are private too.
            new DataFolder(data).WriteAllText("OfflineLudoLogs.txt", "[");
            File.AppendAllText(Path.Combine(data, "analytics.jsonl"), "{}\n");
            Directory.CreateDirectory(Path.Combine(data, "bundles"));
            File.WriteAllBytes(Path.Combine(data, "bundles", "rummy.bundle"), [1]);
            PlayerPrefs.SetString("Auth", "Bearer x");
            // The modes are read only after the shutdown, so whatever it writes is checked too.
            startup.Shutdown();

            // GetDirectories leaves out the root itself, hence the Append.
            foreach (var folder in Directory.GetDirectories(data, "*", SearchOption.AllDirectories).Append(data))
                Assert.True(Mode(folder) == PrivateFiles.UserOnlyFolder, $"{folder}: {Mode(folder)}");
            foreach (var file in Directory.GetFiles(data, "*", SearchOption.AllDirectories))
                Assert.True(Mode(file) == PrivateFiles.UserOnlyFile, $"{file}: {Mode(file)}");
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void The_device_id_is_kept_sealed_in_the_preferences()
    {
        var file = Path.Combine(dir, "prefs.json");
        var p = new FilePreferences(file);
        p.SetString("deviceId", "0123456789abcdef0123456789abcdef");
        p.Save();
        // Searching for half of the id also catches a partly readable one. The second
        // FilePreferences then has to recover the whole value from the file.
        Assert.DoesNotContain("0123456789abcdef", File.ReadAllText(file));
        Assert.Equal("0123456789abcdef0123456789abcdef", new FilePreferences(file).GetString("deviceId"));
    }
}
