using Pelmora.App;
using Pelmora.App.Showcase;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;

namespace Pelmora.Client.Tests;

/// <summary>The scene table the app registers from its folders' declarations, with and without --dev.</summary>
[Collection("Engine")]
public sealed class AppSceneTableTests
{
    [Fact]
    public void Without_dev_the_table_holds_no_showcase_or_developer_scene()
    {
        var shipped = Register(devScenes: false).Keys.ToHashSet();
        var withDev = Register(devScenes: true).Keys;
        Assert.Contains(StringConstants.Dashboard, shipped);
        Assert.Contains(StringConstants.LudoPelmora_LudoBoard, shipped);
        Assert.DoesNotContain(shipped, n => n.StartsWith(DevTestScenes.Prefix, StringComparison.Ordinal) || n.Contains("Showcase", StringComparison.Ordinal));
        // Whatever a showcase or developer declaration registers is missing from the shipped table.
        var host = new HeadlessHost();
        host.Engine.MakeCurrent();
        var devNames = AppScenes.Tables().Declarations.Where(d => d.Kind == SceneKind.Dev)
            .SelectMany(d => Quietly(() => SceneTables.NamesOf(d, host.Engine.Scenes, developerBuild: true))).ToList();
        Assert.Contains(ServerLudo.LudoBoardShowcase.SceneName, devNames);
        Assert.Empty(devNames.Intersect(shipped));
        Assert.Equal(withDev.Except(shipped).Order(StringComparer.Ordinal), devNames.Distinct().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_declared_scene_registers_once()
    {
        var counts = Register(devScenes: true);
        Assert.Empty(counts.Where(c => c.Value != 1).Select(c => $"{c.Key} registered {c.Value} times"));
        // Each screen declaration registers a scene of its own (the stand-ins only fill what no screen took).
        var host = new HeadlessHost();
        host.Engine.MakeCurrent();
        var tables = AppScenes.Tables();
        foreach (var d in tables.Declarations.Where(d => d.Kind == SceneKind.Screen))
            Assert.True(SceneTables.NamesOf(d, host.Engine.Scenes, developerBuild: false).Count > 0, $"'{d.Title}' registers no scene");
    }

    /// <summary>The app's table on a fresh engine: how often each scene name was registered.</summary>
    private static Dictionary<string, int> Register(bool devScenes)
    {
        var host = new HeadlessHost();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        host.Engine.Scenes.Registered += name => counts[name] = counts.GetValueOrDefault(name) + 1;
        Quietly(() => { AppScenes.Register(host.Engine, devScenes); return 0; });
        return counts;
    }

    /// <summary>Runs a registration and undoes the one process-wide flag a developer build sets.</summary>
    private static T Quietly<T>(Func<T> register)
    {
        try { return register(); }
        finally { SnakeAndLadder.SnakeAndLadderScene.ShowTestDice = false; }
    }
}
