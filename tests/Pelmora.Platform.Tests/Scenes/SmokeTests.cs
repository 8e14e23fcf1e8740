/*
 * Steps a counting component through three frames in a headless host; a count of 3 means the first
 * Update comes in the same frame as the start, not one later.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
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
        var host = new HeadlessHost();
        var counter = new GameObject("a").AddComponent<Counter>();
        host.StepFrames(3, 0.016);
        Assert.Equal(3, counter.Updates);
    }
}
