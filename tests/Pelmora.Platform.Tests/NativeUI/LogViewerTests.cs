/*
 * Tests the circle gesture on its own, then the log viewer that ten circles open. Both feed
 * computed points on a circle instead of real input, with a release ending the stroke. The viewer
 * test goes through one sequence in which each step relies on the state left by the one before.
 */
using System.Numerics;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.NativeUI;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Tests.NativeUI;

public sealed class CircleGestureTests
{
    /// <summary>
    /// Feeds a point every 10 degrees by default, both ends included, so 3.5 turns give 126 steps
    /// and 127 points. The pointer is left pressed; the caller has to feed a release to end the
    /// stroke.
    /// </summary>
    private static void Draw(CircleGesture g, float turns, float radius = 120, int stepsPerTurn = 36, bool clockwise = false)
    {
        var steps = (int)(turns * stepsPerTurn);
        for (var i = 0; i <= steps; i++)
        {
            var a = i * 2 * MathF.PI / stepsPerTurn * (clockwise ? -1 : 1);
            g.Feed(new Vector2(500 + radius * MathF.Cos(a), 800 + radius * MathF.Sin(a)), pressed: true);
        }
    }

    /// <summary>
    /// Unfinished turns are dropped: 2.1 turns make 75 steps, a little over two circles, and 0.9
    /// makes 32 of the 36 needed for one.
    /// </summary>
    [Theory]
    [InlineData(3.5f, false, 3)]
    [InlineData(2.1f, true, 2)]
    [InlineData(0.9f, false, 0)]
    public void Full_turns_of_one_stroke_count_as_circles_either_way(float turns, bool clockwise, int circles)
    {
        var g = new CircleGesture();
        Draw(g, turns, clockwise: clockwise);
        Assert.Equal(circles, g.Circles);
    }

    [Fact]
    public void Lifting_the_pointer_starts_over_and_tiny_wobbles_draw_nothing()
    {
        var g = new CircleGesture();
        Draw(g, 1.5f);
        g.Feed(Vector2.Zero, pressed: false);
        Assert.Equal(0, g.Circles);
        // Five full turns at radius 10 still count as none, so size matters as well as angle.
        Draw(g, 5f, radius: 10);
        Assert.Equal(0, g.Circles);
    }
}

[Collection("Engine")]
public sealed class LogViewerTests
{
    [Fact]
    public void Ten_circles_open_the_viewer_only_while_logging_is_allowed()
    {
        var host = new HeadlessHost();
        // ReadsInput is off so that the points fed below are the viewer's only input.
        var viewer = new GameObject("Reporter").AddComponent<LogViewer>(v => v.ReadsInput = false);
        EngineLog.Info("viewer-test line one");

        // Draws n closed circles in one stroke, lifts the pointer and steps a frame before the
        // caller checks the viewer.
        void Circles(int n)
        {
            for (var i = 0; i <= n * 36; i++)
            {
                var a = i * MathF.PI / 18;
                viewer.Feed(new Vector2(540 + 150 * MathF.Cos(a), 960 + 150 * MathF.Sin(a)), true);
            }
            viewer.Feed(Vector2.Zero, false);
            host.Step(0.02);
        }

        Circles(10);
        Assert.False(viewer.IsShown);            // logging is off
        viewer.Allowed = true;
        Circles(9);
        Assert.False(viewer.IsShown);
        Circles(10);
        Assert.True(viewer.IsShown);
        var text = GameObject.Find("LogViewer")!.GetComponentInChildren<Pelmora.Platform.UI.Text>()!;
        Assert.Contains("viewer-test line one", text.Value);

        EngineLog.Warning("viewer-test line two");
        // A line logged while the viewer is open is expected in its text after one more frame.
        host.Step(0.02);
        Assert.Contains("[Warning] viewer-test line two", text.Value);

        viewer.Allowed = false;
        host.Step(0.02);
        Assert.False(viewer.IsShown);
        EngineObject.DestroyImmediate(viewer.GameObject);
    }
}
