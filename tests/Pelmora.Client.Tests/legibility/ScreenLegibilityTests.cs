using Pelmora.App;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Startup;

namespace Pelmora.Client.Tests.Legibility;

/// <summary>
/// Opens every scene of the app's table (the developer scenes that put a screen in one of its states too) as the
/// window would, on the stand-in's data, lets it settle and checks what its last frame drew: one row a scene
/// and window size, failing with every finding's rule, object path and numbers.
/// </summary>
[Collection("Engine")]
public sealed class ScreenLegibilityTests(LegibilityPlatform stand) : IClassFixture<LegibilityPlatform>
{
    /// <summary>Real milliseconds a scene gets to load and fill from the stand-in before its frame is read.</summary>
    private const int SettleMs = 1500;

    /// <summary>The frames of 50 ms it gets at least, so a loaded machine's slower frames still let an opening
    /// animation (a deal, a slide-in) end before the frame is read.</summary>
    private const int SettleFrames = 160;

    /// <summary>Wider windows the Rummy table must also fit: 16:10 and 21:9 at the landscape height.</summary>
    private static readonly (int Width, int Height)[] RummyWidths = [(864, 540), (1260, 540)];

    /// <summary>Scenes that show no screen of their own to read.</summary>
    private static readonly Dictionary<string, string> NotScreens = new()
    {
        [AppScenes.Placeholder] = "the empty scene before the first load",
        ["DevTest_RoadChecks"] = "the road harness's own fixture: hidden, off-screen and unlabelled controls on purpose",
        ["DevTest_Socket"] = "a developer tool: a bare test socket whose address the test settings leave empty",
        ["DevTest_ImageUpload"] = "a developer tool: two uploads with no account service behind them",
    };

    public static TheoryData<string, string> Rows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var scene in SceneNames())
        {
            if (NotScreens.ContainsKey(scene)) continue;
            rows.Add(scene, "window");
            if (scene.StartsWith("Rummy", StringComparison.Ordinal) && !scene.Contains("Menu", StringComparison.Ordinal) && !scene.Contains("Lobby", StringComparison.Ordinal))
                foreach (var (w, h) in RummyWidths) rows.Add(scene, $"{w}x{h}");
        }
        return rows;
    }

    private static IReadOnlyList<string> SceneNames()
    {
        var host = new HeadlessHost(540, 960);
        AppScenes.Register(host.Engine, devScenes: true);
        return host.Engine.Scenes.Names;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_text_reads_and_every_control_is_usable(string scene, string size)
    {
        using var text = new ShapedTextEngine();
        var host = Open(scene, text);
        if (size != "window")
        {
            var parts = size.Split('x');
            host.SetScreenSize(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            host.StepFrames(10, 0.05);
        }
        var findings = new DrawListCheck(host, text).Run();
        var left = LegibilityAllowList.Filter(scene, findings);
        Assert.True(left.Count == 0,
            $"{scene} at {host.Width}x{host.Height}: {left.Count} finding(s):\n" + string.Join("\n", left.Select(f => "  " + f)));
    }

    private HeadlessHost Open(string scene, ShapedTextEngine text)
    {
        var data = Directory.CreateTempSubdirectory("pelmora-legibility-").FullName;
        var environment = new Dictionary<string, string?>
        {
            [Variable("Storage:KeyStore")] = "file",
            [Variable("Host:XToken")] = Pelmora.Testing.Roads.PlayerRoad.RunHostXToken,
        };
        foreach (var (key, value) in stand.Platform.Settings) environment[Variable(key)] = value;
        string[] args = ["--data-dir", data, "--scene", scene, "--dev"];
        var host = new HeadlessHost(540, 960);
        var startup = ClientStartup.On(host.Engine, args, Path.Combine(AppContext.BaseDirectory, "settings.json"), environment);
        host.Engine.SetService<ITextEngine>(text);
        AppScenes.Open(host.Engine, startup.Settings, args, window: false);
        var frames = 0;
        var since = System.Diagnostics.Stopwatch.StartNew();
        Pump.Until(host, () => frames++ >= SettleFrames && since.ElapsedMilliseconds >= SettleMs, 0.05, timeoutMs: 60000);
        return host;
    }

    private static string Variable(string settingPath) => "PELMORA__" + settingPath.Replace(":", "__", StringComparison.Ordinal);
}
