/*
 * Checks that the first NonDestructible outlives scene loads as the single instance, and that the
 * time scale follows the scene: 1 in Dashboard, 2 in Lobby. Both scenes build a further copy, and
 * frames are stepped after each load before anything is checked.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

namespace Pelmora.Client.Tests.Core.Services;

[Collection("Engine")]
public sealed class NonDestructibleTests
{
    [Fact]
    public void The_first_copy_survives_loads_and_sets_the_speed_per_scene()
    {
        using var statics = new ClientStatics();
        var host = statics.Host;
        var copies = 0;
        void Build() { new GameObject("root").AddComponent<NonDestructible>(); copies++; }
        SceneManager.Register("Dashboard", Build);
        SceneManager.Register("Lobby", Build);

        SceneManager.LoadScene("Dashboard");
        host.Step(0);
        var first = NonDestructible.instance;
        Assert.NotNull(first);
        Assert.Equal(1f, Time.timeScale);

        SceneManager.LoadScene("Lobby");
        host.Step(0);
        host.Step(0);
        // Proves that the Lobby really built a second copy; without this, the single instance
        // below would show nothing.
        Assert.Equal(2, copies);
        Assert.Same(first, NonDestructible.instance);
        Assert.Single(EngineObject.FindObjectsOfType<NonDestructible>());
        Assert.Equal(2f, Time.timeScale);

        SceneManager.LoadScene("Dashboard");
        host.Step(0);
        host.Step(0);
        Assert.Equal(1f, Time.timeScale);
        Assert.Same(first, NonDestructible.instance);
    }
}
