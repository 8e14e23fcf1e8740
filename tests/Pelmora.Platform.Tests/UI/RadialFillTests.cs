using System.Numerics;
using Pelmora.Platform.Startup;
using Pelmora.Platform.UI;
using Pelmora.Testing;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Platform.Tests.UI;

[Collection("Engine")]
public sealed class RadialFillTests
{
    [Fact]
    public void A_running_ring_refills_its_fan_in_place_and_draws_the_triangles_of_its_amount()
    {
        var host = new HeadlessHost();
        var renderer = SteadyFrames.DrawWithoutRecording(host);
        var canvas = UIObjects.Create("Canvas");
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        var ring = UIObjects.Create("Ring", canvas.Transform).AddComponent<Image>(i => { i.Type = ImageType.Filled; i.FillMethod = FillMethod.Radial360; });
        ring.RectTransform.SizeDelta = new Vector2(200, 200);

        // A turn timer: the ring empties a little every frame, from a whole turn down.
        var amount = 1f;
        void Frame() { ring.FillAmount = amount -= 0.0004f; host.Step(); }
        Assert.Equal(0, SteadyFrames.BytesAllocated(Frame, frames: 1000, warmUp: 5));

        // The buffer of a fuller ring serves a smaller one: only the smaller one's triangles are drawn (5 degrees each).
        foreach (var (fill, triangles) in new[] { (0.5f, 36), (0.75f, 54), (0.01f, 2) })
        {
            ring.FillAmount = fill;
            var before = renderer.Triangles;
            host.Step();
            Assert.Equal(triangles, renderer.Triangles - before);
        }
    }
}
