using Pelmora.Platform.Content;
using Pelmora.Platform.Device;
using Pelmora.Platform.Host;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;

namespace Pelmora.Client.Tests.Core.Content;

/// <summary>A client bed's footing, a fresh data folder, a recording host activity and a local HTTP server.</summary>
public sealed class BundleTestBed : IDisposable
{
    public BundleTestBed()
    {
        Folder = Directory.CreateTempSubdirectory("pelmora-bundles-").FullName;
        Application.Services.DataFolderPath = Folder;
        HostBridge.Activity = Host;
    }

    // The bed's footing: a fresh engine, its settings, the client's console on.
    private readonly Services.ClientStatics statics = new();

    public HeadlessHost Headless => statics.Host;
    public ManualClock Clock => Headless.Clock;
    public Engine Engine => Headless.Engine;
    public string Folder { get; }
    public LocalHttpServer Server { get; } = new();
    public RecordingHostActivity Host { get; } = new();

    public string PathOf(string name) => Path.Combine(Folder, name);

    public string[] Files() => Directory.GetFiles(Folder).Select(Path.GetFileName).Order().ToArray()!;

    /// <summary>A small valid bundle holding one text asset.</summary>
    public static byte[] Bundle(string text = "hello") =>
        new AssetBundleBuilder("test").Add("greeting", AssetKinds.Text, System.Text.Encoding.UTF8.GetBytes(text)).Build();

    /// <summary>Steps 50 ms frames, giving real replies time to arrive, until the condition holds (bounded).</summary>
    public bool StepUntil(Func<bool> condition, double realSeconds = 10) => Pump.Until(Headless, condition, 0.05, (int)(realSeconds * 1000));

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        Server.Dispose();
        statics.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
