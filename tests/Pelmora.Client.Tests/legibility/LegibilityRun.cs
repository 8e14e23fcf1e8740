using Pelmora.App;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;

namespace Pelmora.Client.Tests.Legibility;

/// <summary>How a row reaches its screen when opening the scene by its name is not how its data comes: a scene of
/// the test's own (<see cref="Build"/>), launch extras, or the scene the player comes from (<see cref="Via"/>), after
/// which the row's scene opens as that scene would open it; <see cref="Shows"/> must hold for a drawn text.</summary>
internal sealed record RowSetup(Action? Build = null, IReadOnlyDictionary<string, string>? Extras = null, string? Via = null, Func<string, bool>? Shows = null);

/// <summary>
/// One row of the check: the client started on the stand-in as the window would start it, one scene opened and
/// settled, the window resized when the row asks, and the last frame's findings less the allow-list.
/// </summary>
internal static class LegibilityRun
{
    /// <summary>Launch extras' stand-in for the player's session token, minted from the stand-in when the row opens.</summary>
    public const string SessionToken = "{session}";

    /// <summary>The scenes whose data needs the player's session, opened as a launch with it opens them: the contest
    /// listing and the quiz lobby (through the real-money start), and the league scene from the listing, as its
    /// card opens it. Opened by name alone they show their retry or empty states.</summary>
    public static readonly IReadOnlyDictionary<string, RowSetup> Launched = new Dictionary<string, RowSetup>
    {
        ["ContestListing"] = new(Extras: Launch("1")),
        ["LudoLeague"] = new(Extras: Launch("1"), Via: "ContestListing"),
        ["ContestQuiz"] = new(Extras: Launch("6"), Via: "RealMoneyStart"),
    };

    private static Dictionary<string, string> Launch(string gameId) => new() { ["gameId"] = gameId, ["token"] = SessionToken };

    /// <summary>Real milliseconds a scene gets to load and fill from the stand-in before its frame is read.</summary>
    private const int SettleMs = 1500;

    /// <summary>The frames of 50 ms it gets at least, so a loaded machine's slower frames still let an opening
    /// animation (a deal, a slide-in) end before the frame is read.</summary>
    private const int SettleFrames = 160;

    /// <summary>The window a row's size names: "window" (the scene's own) or "WxH".</summary>
    /// <remarks>A row whose setup names what it <see cref="RowSetup.Shows"/> fails first when no drawn text holds
    /// it: a row meant for data the screen did not show proves nothing.</remarks>
    public static void Check(LocalPlatformFixture stand, string scene, string size, RowSetup? setup = null)
    {
        setup ??= new RowSetup();
        if (setup.Extras is { } extras && extras.Values.Contains(SessionToken))
        {
            var token = stand.Control.Post("/auth/tokens", new { }).GetProperty("token").GetString()!;
            setup = setup with { Extras = extras.ToDictionary(e => e.Key, e => e.Value == SessionToken ? token : e.Value) };
        }
        using var text = new ShapedTextEngine();
        var host = Open(stand, scene, text, setup);
        if (size != "window")
        {
            var parts = size.Split('x');
            host.SetScreenSize(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            host.StepFrames(10, 0.05);
        }
        if (setup.Shows is { } shows)
        {
            var drawn = host.Renderer.Commands.Where(c => c.Kind == DrawKind.Text && c.Color.A >= 0.05f && !string.IsNullOrWhiteSpace(c.Text))
                .Select(c => c.Text!).ToList();
            Assert.True(drawn.Any(shows), $"{scene} at {host.Width}x{host.Height} drew none of the data it is checked with; it drew: " + string.Join(" | ", drawn.Take(80)));
        }
        var findings = new DrawListCheck(host, text).Run();
        var left = LegibilityAllowList.Filter(scene, findings);
        Assert.True(left.Count == 0,
            $"{scene} at {host.Width}x{host.Height}: {left.Count} finding(s):\n" + string.Join("\n", left.Select(f => "  " + f)));
    }

    /// <summary>Starts the client with the developer scenes and opens <paramref name="scene"/> as
    /// <paramref name="setup"/> says.</summary>
    private static HeadlessHost Open(LocalPlatformFixture stand, string scene, ShapedTextEngine text, RowSetup setup)
    {
        var build = setup.Build;
        var data = Directory.CreateTempSubdirectory("pelmora-legibility-").FullName;
        var environment = new Dictionary<string, string?>
        {
            [Variable("Storage:KeyStore")] = "file",
            [Variable("Host:XToken")] = Pelmora.Testing.Roads.PlayerRoad.RunHostXToken,
        };
        foreach (var (key, value) in stand.Settings) environment[Variable(key)] = value;
        var first = build is not null ? AppScenes.Placeholder : setup.Via ?? scene;
        string[] args = ["--data-dir", data, "--scene", first, "--dev",
            .. (setup.Extras ?? new Dictionary<string, string>()).SelectMany(e => new[] { "--extra", e.Key + "=" + e.Value })];
        var host = new HeadlessHost(540, 960);
        var startup = ClientStartup.On(host.Engine, args, Path.Combine(AppContext.BaseDirectory, "settings.json"), environment);
        host.Engine.SetService<ITextEngine>(text);
        AppScenes.Open(host.Engine, startup.Settings, args, window: false);
        if (build is not null)
        {
            host.Engine.Scenes.Register(scene, build);
            SceneManager.LoadScene(scene);
        }
        else if (setup.Via is not null)
        {
            // The scene it comes from may lead there by itself (a launch's lobby); else it opens once that one has settled.
            if (!Pump.Until(host, () => host.Engine.ActiveScene.Name == scene, 0.05, SettleMs * 2)) SceneManager.LoadScene(scene);
        }
        var frames = 0;
        var since = System.Diagnostics.Stopwatch.StartNew();
        Pump.Until(host, () => frames++ >= SettleFrames && since.ElapsedMilliseconds >= SettleMs, 0.05, timeoutMs: 60000);
        return host;
    }

    private static string Variable(string settingPath) => "PELMORA__" + settingPath.Replace(":", "__", StringComparison.Ordinal);
}
