/*
 * Checks how DataFolder maps names to files below its root, how that root is chosen, and that
 * PersistentData follows the current headless host. The file test works in a temporary folder of
 * its own, while the root test just compares path strings. The host test needs two hosts in turn,
 * since building one is what switches the folder.
 */
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Storage;

namespace Pelmora.Platform.Tests.Storage;

[Collection("Engine")]
public sealed class DataFolderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "pelmora-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never made the folder end up here too: DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Files_can_be_tested_read_written_appended_and_deleted()
    {
        var f = new DataFolder(dir);
        Assert.False(f.Exists("/OfflineLudoLogs.txt"));
        f.AppendAllText("/OfflineLudoLogs.txt", "one\n");
        // A full path under the root, a name with a leading slash and a bare name must all reach
        // the same file.
        f.AppendAllText(f.Root + "/OfflineLudoLogs.txt", "two\n");
        Assert.Equal("one\ntwo\n", f.ReadAllText("OfflineLudoLogs.txt"));
        f.WriteAllBytes("/ResultScreenShot/ScreenShot.png", [1, 2, 3]);
        Assert.Equal([1, 2, 3], f.ReadAllBytes("ResultScreenShot/ScreenShot.png"));
        f.CreateFolder("cache/bundles");
        Assert.True(f.FolderExists("cache/bundles"));
        f.Delete("/OfflineLudoLogs.txt");
        // The repeated call checks that deleting an absent file is not an error.
        f.Delete("/OfflineLudoLogs.txt");
        Assert.False(f.Exists("/OfflineLudoLogs.txt"));
        // A path that climbs out of the root is refused before it matters whether the file exists.
        Assert.Throws<UnauthorizedAccessException>(() => f.ReadAllText("../outside.txt"));
    }

    [Fact]
    public void The_folder_comes_from_the_command_line_then_the_settings_then_the_per_user_default()
    {
        var settings = AppSettings.FromJson("{\"Storage\":{\"DataFolder\":\"/srv/from-settings\"}}", new Dictionary<string, string?>());
        Assert.Equal("/srv/cli", DataFolder.ResolveRoot(["--data-dir", "/srv/cli"], settings));
        Assert.Equal("/srv/cli2", DataFolder.ResolveRoot(["--data-dir=/srv/cli2"], settings));
        Assert.Equal("/srv/from-settings", DataFolder.ResolveRoot([], settings));
        // With neither an argument nor a setting, the per-user default is what remains.
        Assert.Equal(DataFolder.DefaultRoot, DataFolder.ResolveRoot([], AppSettings.FromJson("{}", new Dictionary<string, string?>())));
        Assert.EndsWith("Pelmora", DataFolder.DefaultRoot);
    }

    [Fact]
    public void The_headless_host_gives_each_run_its_own_folder()
    {
        _ = new HeadlessHost();
        var a = PersistentData.Path;
        PersistentData.WriteAllText("x.txt", "1");
        Assert.True(PersistentData.Exists("/x.txt"));
        _ = new HeadlessHost();
        Assert.NotEqual(a, PersistentData.Path);
        Assert.False(PersistentData.Exists("/x.txt"));
    }
}
