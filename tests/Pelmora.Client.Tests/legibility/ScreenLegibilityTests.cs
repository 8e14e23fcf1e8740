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
    /// <summary>Wider windows the Rummy table must also fit: 16:10 and 21:9 at the landscape height.</summary>
    internal static readonly (int Width, int Height)[] RummyWidths = [(864, 540), (1260, 540)];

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
    public void Every_text_reads_and_every_control_is_usable(string scene, string size) =>
        LegibilityRun.Check(stand.Platform, scene, size, LegibilityRun.Launched.GetValueOrDefault(scene));
}
