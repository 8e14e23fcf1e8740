using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Tests.Scenes;

[Collection("Engine")]
public sealed class SmokeTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_component_updates_once_per_frame_after_starting()
    {
        var clock = new ManualClock();
        var engine = new Engine(clock);
        var counter = new GameObject("a").AddComponent<Counter>();
        for (var i = 0; i < 3; i++) { clock.Advance(0.016); engine.Tick(); }
        Assert.Equal(3, counter.Updates);
    }
}
