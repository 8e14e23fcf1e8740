using Pelmora.Platform.Content;
using Pelmora.Platform.Device;
using Pelmora.Platform.Host;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

namespace Pelmora.Client.Tests.Core.Content;

/// <summary>An engine on a stepped clock, a fresh data folder, a recording host and a local HTTP server.</summary>
public sealed class BundleTestBed : IDisposable
{
    public BundleTestBed()
    {
        Engine = new Engine(Clock);
        Folder = Directory.CreateTempSubdirectory("pelmora-bundles-").FullName;
        Application.Services.DataFolderPath = Folder;
        HostBridge.Activity = Host;
    }

    public ManualClock Clock { get; } = new();
    public Engine Engine { get; }
    public string Folder { get; }
    public LocalHttpServer Server { get; } = new();
    public RecordingHostActivity Host { get; } = new();

    public string PathOf(string name) => Path.Combine(Folder, name);

    public string[] Files() => Directory.GetFiles(Folder).Select(Path.GetFileName).Order().ToArray()!;

    /// <summary>A small valid bundle holding one text asset.</summary>
    public static byte[] Bundle(string text = "hello") =>
        new AssetBundleBuilder("test").Add("greeting", AssetKinds.Text, System.Text.Encoding.UTF8.GetBytes(text)).Build();

    /// <summary>Steps 50 ms frames, giving real replies time to arrive, until the condition holds (bounded).</summary>
    public bool StepUntil(Func<bool> condition, double realSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(2);
            Clock.Advance(0.05);
            Engine.Tick();
        }
        return condition();
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        Server.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
