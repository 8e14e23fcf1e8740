/*
 * Sends draw calls through an OverdrawFilter and compares what its inner renderer receives.
 * Whether a call is hidden depends on what is drawn after it, so the tests look at the result only
 * after EndFrame. Most wrap a RecordingRenderer, whose command list and clear colour show what got
 * through; the allocation test wraps a renderer that does nothing.
 */
using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;

namespace Pelmora.Platform.Tests.Rendering;

/// <summary>What reaches the backend once a frame's hidden draw calls are left out.</summary>
public sealed class OverdrawFilterTests
{
    private static readonly Color Panel = new(0.1f, 0.2f, 0.3f);
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color SeeThrough = new(0, 0, 1, 0.5f);

    /// <summary>
    /// The target is 400 by 300, which is the size a rectangle must cover to count as full-screen
    /// in these tests.
    /// </summary>
    private static (OverdrawFilter filter, RecordingRenderer seen) Make()
    {
        var seen = new RecordingRenderer(400, 300);
        return (new OverdrawFilter(seen), seen);
    }

    /// <summary>
    /// With a zero origin the rectangle turns about its top left corner, not its centre.
    /// </summary>
    private static void Rect(IRenderer r, float x, float y, float w, float h, Color c, float rotation = 0) =>
        r.DrawRectangle(new Rect(x, y, w, h), Vector2.Zero, rotation, c);

    [Fact]
    public void A_full_screen_opaque_panel_becomes_the_clear_and_hides_what_was_drawn_before_it()
    {
        var (filter, seen) = Make();
        filter.BeginFrame(Color.Black);
        Rect(filter, 0, 0, 400, 300, Red);               // the camera's fill, under the panel
        filter.DrawText(new TextRun(null!, "hidden", new Vector2(10, 10), 20, Color.White));
        Rect(filter, 0, 0, 400, 300, Panel);             // the screen's background
        Rect(filter, 20, 20, 50, 50, Red);
        filter.EndFrame();
        Assert.Equal(Panel, seen.ClearColor);
        var only = Assert.Single(seen.Commands);
        Assert.Equal((new Rect(20, 20, 50, 50), Red), (only.Dest, only.Color));
        // The three are the first fill, the text and the panel itself, which lives on as the clear
        // colour instead of a call.
        Assert.Equal(3, filter.DroppedLastFrame);
        Assert.Equal(1, filter.CallsLastFrame);
    }

    /// <summary>
    /// The panel spans 20 to 100 both ways. The second row ends at 99.5, inside but too near the
    /// edge to be surely hidden; the third ends at 101. The fourth turns about (40, 40), which
    /// swings a corner to about x = 11.7. The last lies outside the 400 px wide target, so it goes
    /// without any cover.
    /// </summary>
    [Theory]
    [InlineData("inside the panel", 30, 30, 40, 40, 0, true)]
    [InlineData("within a pixel of the panel's edge", 20.5f, 20.5f, 79, 79, 0, false)]
    [InlineData("one pixel out past the right edge", 30, 30, 71, 40, 0, false)]
    [InlineData("turned so a corner sticks out", 40, 40, 40, 40, 45, false)]
    [InlineData("off the target altogether", 500, 10, 20, 20, 0, true)]
    public void A_rectangle_is_dropped_only_when_wholly_hidden(string what, float x, float y, float w, float h, float rotation, bool dropped)
    {
        var (filter, seen) = Make();
        filter.BeginFrame(Color.Black);
        Rect(filter, x, y, w, h, Red, rotation);
        Rect(filter, 20, 20, 80, 80, Panel);
        filter.EndFrame();
        Assert.True(dropped == !seen.Commands.Exists(c => c.Color == Red), what);
        // The panel covers only part of the target, so it must not replace the clear colour.
        Assert.Equal(Color.Black, seen.ClearColor);
    }

    [Fact]
    public void See_through_rotated_or_clipped_covers_hide_only_what_they_surely_paint()
    {
        var (filter, seen) = Make();
        filter.BeginFrame(Color.Black);
        Rect(filter, 30, 30, 10, 10, Red);
        Rect(filter, 0, 0, 400, 300, SeeThrough);        // translucent: hides nothing, is not the clear
        Rect(filter, 150, 30, 10, 10, Red);
        // The red square before it does lie under this turned panel, but a rotated rectangle is
        // not used as a cover, so the square is kept.
        Rect(filter, 100, 0, 100, 100, Panel, rotation: 10);
        Rect(filter, 250, 30, 10, 10, Red);
        // The clip cuts the next panel to x = 200 to 255, while the red square runs from 250 to
        // 260.
        filter.PushClip(new Rect(0, 0, 255, 300));       // the cover is cut short of the last red square
        Rect(filter, 200, 0, 100, 100, Panel);
        filter.PopClip();
        filter.EndFrame();
        Assert.Equal(3, seen.Commands.Count(c => c.Color == Red));
        Assert.Equal(Color.Black, seen.ClearColor);
        Assert.Equal(0, filter.DroppedLastFrame);
    }

    [Fact]
    public void Clipped_away_calls_go_but_the_clips_stay_balanced_and_triangles_replay_intact()
    {
        var (filter, seen) = Make();
        filter.BeginFrame(Color.Black);
        filter.PushClip(new Rect(0, 0, 100, 100));
        Rect(filter, 150, 150, 20, 20, Red);             // outside its clip
        Vertex2D[] tri = [new(new(10, 10), default, Red), new(new(60, 10), default, Red), new(new(10, 60), default, Red)];
        filter.DrawTriangles(null, tri, Red);
        filter.PopClip();
        // The same place as the dropped square, but after the clip is popped, so this one must
        // arrive, and with no clip.
        Rect(filter, 150, 150, 20, 20, Panel);
        filter.EndFrame();
        Assert.Equal([DrawKind.Triangles, DrawKind.Rectangle], seen.Commands.Select(c => c.Kind));
        // For triangles the recorded Dest is the box around the vertices: (10, 10) to (60, 60).
        Assert.Equal((new Rect(10, 10, 50, 50), 3, (Rect?)new Rect(0, 0, 100, 100)), (seen.Commands[0].Dest, seen.Commands[0].VertexCount, seen.Commands[0].Clip));
        Assert.Null(seen.Commands[1].Clip);
    }

    [Fact]
    public void Outside_a_frame_and_once_a_render_target_is_used_calls_go_straight_through()
    {
        var (filter, seen) = Make();
        filter.BeginFrame(Color.Black);
        Rect(filter, 10, 10, 10, 10, Red);
        // From here the frame is no longer filtered: the red square already held is passed on, and
        // the later full-screen panel neither hides it nor becomes the clear.
        filter.BeginRenderTarget(new RenderTexture(50, 50));
        Rect(filter, 0, 0, 50, 50, Panel);
        filter.EndRenderTarget();
        Rect(filter, 0, 0, 400, 300, Panel);
        filter.EndFrame();
        Assert.Equal(3, seen.Commands.Count);
        Assert.Equal(1, seen.FramesDrawn);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var filter = new OverdrawFilter(new NullRenderer());
        var font = Font.Default;
        Vertex2D[] tri = [new(new(10, 10), default, Red), new(new(60, 10), default, Red), new(new(10, 60), default, Red)];
        void Frame()
        {
            filter.BeginFrame(Color.Black);
            Rect(filter, 0, 0, 400, 300, Panel);
            for (var i = 0; i < 200; i++)
            {
                filter.PushClip(new Rect(i, 0, 100, 100));
                // From i = 130 on, the rectangle lies wholly below its clip, so the loop exercises
                // dropped calls as well as kept ones.
                Rect(filter, i, i, 30, 30, Red, rotation: i % 3 * 10);
                filter.DrawTriangles(null, tri, Red);
                filter.DrawText(new TextRun(font, "label", new Vector2(i, i), 20, Color.White));
                filter.PopClip();
            }
            filter.EndFrame();
        }
        // Warm-up frames let buffers reach their full size and one-time set-up finish, so that the
        // measured frames show only the steady cost.
        for (var i = 0; i < 5; i++) Frame();
        // Counting this thread alone keeps allocations on other threads out of the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Its empty methods allocate nothing, so bytes counted in the steady frames can't come from
    /// the backend.
    /// </summary>
    private sealed class NullRenderer : IRenderer
    {
        public int Width => 400;
        public int Height => 300;
        public void BeginFrame(Color clear) { }
        public void EndFrame() { }
        public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint) { }
        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices, Color tint) { }
        public void DrawRectangle(Rect dest, Vector2 origin, float rotation, Color color) { }
        public void DrawRoundedRectangle(Rect dest, float radius, Color color) { }
        public void DrawCircle(Vector2 center, float radius, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void DrawText(in TextRun run) { }
        public void PushClip(Rect rect) { }
        public void PopClip() { }
        public void BeginRenderTarget(RenderTexture target) { }
        public void EndRenderTarget() { }
        public Texture2D? CaptureScreen() => null;
    }
}
