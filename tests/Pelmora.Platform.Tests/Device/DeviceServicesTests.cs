/*
 * Checks the stored device identifier, the classification of network interfaces, and the static
 * Application and SystemInfo members that game code calls. The static members take no engine
 * argument, so each test of them first constructs an Engine and then attaches services or a data
 * folder to it. Tests that touch files work in a temporary folder and delete it afterwards. The
 * facade tests belong to the "Engine" collection because they depend on that shared current
 * engine.
 */
using System.Net.NetworkInformation;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Tests.Device;

public sealed class DeviceIdentityTests
{
    [Fact]
    public void The_identifier_is_created_once_kept_and_remade_when_damaged()
    {
        var dir = Directory.CreateTempSubdirectory("pelmora-id-").FullName;
        try
        {
            var first = DeviceIdentity.LoadOrCreate(dir);
            Assert.Matches("^[0-9a-f]{32}$", first);
            Assert.Equal(first, DeviceIdentity.LoadOrCreate(dir));

            // Content that is not an identifier is replaced, not repaired, and the replacement is
            // saved: the next call returns the same new value.
            File.WriteAllText(Path.Combine(dir, DeviceIdentity.FileName), "garbage\n");
            var remade = DeviceIdentity.LoadOrCreate(dir);
            Assert.NotEqual(first, remade);
            Assert.Equal(remade, DeviceIdentity.LoadOrCreate(dir));

            var blocked = Path.Combine(dir, "blocked"); // a file where the folder should be: nothing can be kept
            File.WriteAllText(blocked, "");
            // Failure to store must not reach the caller; a well-formed identifier is still
            // returned.
            Assert.Matches("^[0-9a-f]{32}$", DeviceIdentity.LoadOrCreate(blocked));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// After the expected result, arguments come in pairs of status and interface type. No pairs
    /// means not reachable, and loopback or tunnel interfaces do not count even when up.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.NotReachable)]
    [InlineData(NetworkReachability.NotReachable, OperationalStatus.Up, NetworkInterfaceType.Loopback, OperationalStatus.Down, NetworkInterfaceType.Ethernet)]
    [InlineData(NetworkReachability.NotReachable, OperationalStatus.Up, NetworkInterfaceType.Tunnel)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, OperationalStatus.Up, NetworkInterfaceType.Loopback, OperationalStatus.Up, NetworkInterfaceType.Wireless80211)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, OperationalStatus.Up, NetworkInterfaceType.Wwanpp)]
    public void Reachability_follows_the_interfaces_that_are_up(NetworkReachability expected, params object[] pairs)
    {
        // Chunk(2) rebuilds the pairs from the flat argument list, so a row with an odd number of
        // values would fail on p[1].
        var interfaces = pairs.Chunk(2).Select(p => ((OperationalStatus)p[0], (NetworkInterfaceType)p[1]));
        Assert.Equal(expected, NetworkProbe.Classify(interfaces));
    }
}

[Collection("Engine")]
public sealed class ApplicationTests
{
    [Fact]
    public void The_facade_reaches_the_engine_s_device_services()
    {
        // The engine is discarded because constructing it is what matters: Application.Services
        // below is set on the current engine.
        _ = new Engine(new ManualClock());
        var browser = new RecordingBrowser();
        var quitRequests = 0;
        var services = new DeviceServices { Browser = browser, Reachability = () => NetworkReachability.NotReachable, App = new AppInfo("1.4.2", 42) };
        services.QuitRequested += () => quitRequests++;
        Application.Services = services;

        Assert.Equal("1.4.2", Application.Version);
        Assert.Equal(42, Application.BuildCode);
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
        Assert.True(Application.OpenURL("https://example.org/terms-conditions.html"));
        Assert.False(Application.OpenURL("javascript:void(0)"));
        // Two addresses were tried but one arrived, so the javascript address is refused before
        // the browser is called.
        Assert.Single(browser.Opened);

        // Quit only records the request and raises QuitRequested; ending the process is left to
        // whoever listens.
        Application.Quit();
        Assert.True(services.IsQuitRequested);
        Assert.Equal(1, quitRequests);
    }

    [Fact]
    public void The_data_folder_is_the_engine_s_and_the_device_id_is_kept_in_it()
    {
        var engine = new Engine(new ManualClock());
        var dir = Directory.CreateTempSubdirectory("pelmora-data-").FullName;
        try
        {
            engine.SetService(new Pelmora.Platform.Storage.DataFolder(dir));
            Assert.Equal(dir, Application.PersistentDataPath);
            var id = SystemInfo.DeviceUniqueIdentifier;
            // The comparison covers the whole file, so the identifier is stored without a trailing
            // line break.
            Assert.Equal(id, File.ReadAllText(Path.Combine(dir, DeviceIdentity.FileName)));

            // One folder, whichever side sets it: the file API and the device services never disagree.
            var other = Path.Combine(dir, "other");
            // The folder "other" does not exist yet. Setting the path redirects PersistentData
            // too, and reading the identifier there creates a new one; returning to the first
            // folder brings the first identifier back from its file.
            Application.Services.DataFolderPath = other;
            Assert.Equal(other, Pelmora.Platform.Storage.PersistentData.Path);
            Assert.NotEqual(id, SystemInfo.DeviceUniqueIdentifier); // the identifier kept in that folder
            engine.SetService(new Pelmora.Platform.Storage.DataFolder(dir));
            Assert.Equal(dir, Application.PersistentDataPath);
            Assert.Equal(id, SystemInfo.DeviceUniqueIdentifier);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Version_comes_from_the_assembly_and_the_build_code_from_the_build_whatever_hosts_it()
    {
        var info = AppInfo.FromAssembly(typeof(AppInfo).Assembly);
        // The version name may carry a suffix after a hyphen, so only the part before it is
        // compared: "1.4.2-beta" would be checked as "1.4.2", the three numbers ToString(3) gives.
        Assert.Equal(typeof(AppInfo).Assembly.GetName().Version!.ToString(3), info.VersionName.Split('-')[0]);
        // A deliberate code of at least 1, the same under this test host as in the window's own assembly.
        Assert.True(AppInfo.ThisBuildCode >= 1);
        Assert.Equal(AppInfo.ThisBuildCode, info.BuildCode);
        // Under a test run the entry assembly is the test host, so equality shows the code is not
        // derived from whichever program started the process.
        Assert.Equal(AppInfo.ThisBuildCode, AppInfo.FromEntryAssembly().BuildCode);
        _ = new Engine(new ManualClock());
        Assert.Equal(AppInfo.ThisBuildCode, Application.BuildCode);
    }
}
