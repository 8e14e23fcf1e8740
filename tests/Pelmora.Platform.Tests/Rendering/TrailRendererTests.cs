/*
 * Moves an object one frame at a time on a headless host and reads back the points its trail
 * holds, so that spacing, ageing, emission and Clear are each checked against known positions and
 * times.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;

namespace Pelmora.Platform.Tests.Rendering;

[Collection("Engine")]
public sealed class TrailRendererTests
{
    [Fact]
    public void The_trail_records_moves_ages_them_out_and_keeps_nothing_while_hidden()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Blade");
        var trail = go.AddComponent<TrailRenderer>(t => { t.Time = 0.1f; t.MinVertexDistance = 0.5f; });
        // Each move of 1 exceeds the 0.5 spacing, and four frames of 0.02 s stay inside the 0.1 s
        // lifetime, so no point has expired yet.
        for (var i = 0; i < 4; i++)
        {
            go.Transform.Position = new Vector3(i, 0, 0);
            host.StepFrames(1, 0.02);
        }
        Assert.Equal(4, trail.PositionCount);
        go.Transform.Position = new Vector3(3.2f, 0, 0); // closer than the vertex distance: no point
        host.StepFrames(1, 0.02);
        Assert.Equal(4, trail.PositionCount);
        Assert.Equal(new Vector3(3, 0, 0), trail.GetPosition(3));

        trail.Emitting = false;
        // Ten frames make 0.2 s, twice the point lifetime, so no old point can remain.
        host.StepFrames(10, 0.02);
        Assert.Equal(0, trail.PositionCount);
        trail.Emitting = true;
        go.Transform.Position = new Vector3(9, 0, 0);
        host.StepFrames(1, 0.02);
        Assert.Equal(1, trail.PositionCount);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }
}
