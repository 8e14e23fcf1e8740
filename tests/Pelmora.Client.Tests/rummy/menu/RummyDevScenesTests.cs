/*
 * Loads developer scenes by name on a headless host and checks the state each one settles in.
 * Every test makes its own host current and registers the scenes on that host's engine before
 * SceneManager loads one. Nothing is pressed here: the menu scenes reach their step by themselves
 * while frames run.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Rummy;

namespace Pelmora.Client.Tests.Rummy.Menu;

/// <summary>The developer scenes of the menu, the pages and the bench open by name; the walked ones reach their step.</summary>
[Collection("Engine")]
public sealed class RummyDevScenesTests
{
    [Theory]
    [InlineData(RummyMenuScene.Menu, 0)]
    [InlineData(RummyMenuScene.MenuVariant, 1)]
    [InlineData(RummyMenuScene.MenuTable, 3)] // breadcrumb, separator, breadcrumb
    public void The_menu_scenes_walk_to_their_step(string scene, int crumbs)
    {
        var host = new HeadlessHost(540, 960);
        host.Engine.MakeCurrent();
        RummyMenuScene.Register(host.Engine.Scenes);
        SceneManager.LoadScene(scene);
        // Leaves time for two slides in a row; the Sliding check below shows that the breadcrumbs
        // were counted at rest.
        host.StepFrames(120);
        var menu = EngineObject.FindObjectOfType<MainMenuController>()!;
        Assert.Equal(crumbs, menu.DirectoryView!.ChildCount);
        Assert.False(menu.Sliding);
    }

    [Fact]
    public void The_pages_and_the_bench_open_by_name()
    {
        var host = new HeadlessHost(540, 960);
        host.Engine.MakeCurrent();
        RummyMenuScene.Register(host.Engine.Scenes);
        MeldBenchScene.Register(host.Engine.Scenes);
        SceneManager.LoadScene(RummyMenuScene.Help);
        host.StepFrames(3);
        Assert.Equal("How To Play", EngineObject.FindObjectOfType<HelpMenuController>()!.Header!.Value);
        // Loaded on the same host, straight after the help page.
        SceneManager.LoadScene(MeldBenchScene.SceneName);
        host.StepFrames(3);
        Assert.Equal(CardConstant.Set, EngineObject.FindObjectOfType<MeldClasify>()!.AllCardsPool[0].PoolType);
    }
}
