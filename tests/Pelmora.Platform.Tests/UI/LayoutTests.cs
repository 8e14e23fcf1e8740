/*
 * Checks the numbers that come out of canvas scaling, anchors, screen changes and text measuring.
 * The tests place rectangles through UiFixture in canvas units and read them back as local sizes,
 * anchored positions or world rectangles, which are in window pixels with y up. Some run a frame
 * first so that the root canvas has its size, while one leaves that out on purpose. Many values
 * are read straight after a change with no frame in between, so they must be up to date when read.
 */
using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Pelmora.Platform.Tests.UI;

/// <summary>
/// Screen is read and set through static members, so these tests share state across the process.
/// xUnit does not run tests of one collection in parallel with each other, which keeps them from
/// disturbing it.
/// </summary>
[Collection("Engine")]
public sealed class LayoutTests
{
    /// <summary>
    /// Match 0 divides the window's width by 1080, match 1 its height by 1920. In the landscape row
    /// 540 / 1920 = 0.28125, and 960 / 0.28125 = 3413.33 units are left for the width.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f, 1080, 1920)]      // the portrait window over the reference canvas
    [InlineData(960, 540, 1f, 0.28125f, 3413.33f, 1920)] // landscape matching height
    [InlineData(1080, 2400, 0f, 1f, 1080, 2400)]       // a taller phone matching width
    public void The_scaler_sizes_the_root_canvas_from_the_reference_resolution(int w, int h, float match, float scale, float cw, float ch)
    {
        var f = new UiFixture(w, h);
        var canvas = f.Canvas(match: match);
        f.Step();
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        var size = canvas.RectTransform().Rect.Size;
        Assert.Equal(cw, size.X, 0);
        Assert.Equal(ch, size.Y, 0);
        var world = canvas.RectTransform().WorldRect;
        Assert.Equal(new Rect(0, 0, w, h), new Rect(MathF.Round(world.X), MathF.Round(world.Y), MathF.Round(world.Width), MathF.Round(world.Height)));
    }

    [Fact]
    public void Anchors_pivot_and_offsets_place_children_and_follow_the_parent()
    {
        var f = new UiFixture(540, 960);
        var canvas = f.Canvas();
        f.Step();
        var panel = UiFixture.Rect("Panel", canvas.Transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new Vector2(-40, -40)); // 20 inset each side
        var badge = UiFixture.Rect("Badge", panel, Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 50));

        Assert.Equal(new Vector2(1040, 1880), panel.Rect.Size);
        // Canvas units are half a pixel in a 540 px window: the badge's top-right corner is 30 units in from the canvas corner.
        var wr = badge.WorldRect;
        Assert.Equal(540 - 15, wr.XMax, 2);
        Assert.Equal(960 - 15, wr.YMax, 2);
        Assert.Equal(50, wr.Width, 2);

        panel.SizeDelta = new Vector2(-240, -240);
        // The panel is now inset by 120 units a side; with the badge's own 10 that makes 130
        // units, or 65 pixels.
        wr = badge.WorldRect;
        Assert.Equal(540 - 65, wr.XMax, 2);
        Assert.Equal(new Vector2(-10, -10), badge.AnchoredPosition);

        // Anchor and pivot are both the top-right corner, so that corner stays at (-10, -10).
        // Moving the lower-left one to (-200, -100) leaves a size of 190 × 90.
        badge.OffsetMin = new Vector2(-200, -100);
        Assert.Equal(new Vector2(190, 90), badge.SizeDelta);
    }

    [Fact]
    public void Rects_placed_before_the_first_layout_follow_their_stretched_parent_when_it_is_sized()
    {
        var f = new UiFixture(540, 960);
        var canvas = f.Canvas();
        // No frame has run yet, so the canvas has not been sized. The places worked out now must
        // be worked out again once it is.
        var safe = UiFixture.Rect("Safe", canvas.Transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var header = UiFixture.Rect("Header", safe, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 160));
        var card = UiFixture.Rect("Card", safe, new(0, 1), new(0, 1), new(0, 1), new(60, -380), new(300, 300));
        var mark = UiFixture.Rect("Mark", card, new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(20, 20));
        f.Step();

        // Half a pixel per canvas unit: the header spans the top, the card sits 30 px in and 190 px down.
        Assert.Equal(new Rect(0, 880, 540, 80), header.WorldRect);
        // The bottom edge is 960 - 190 - 150 = 620.
        Assert.Equal(new Rect(30, 620, 150, 150), card.WorldRect);
        // The card's lower-right corner is at (180, 620). The mark's own corner lies 5 pixels in
        // and up from there, and its width of 10 puts the left edge at 165.
        Assert.Equal(new Rect(165, 625, 10, 10), mark.WorldRect);
        Assert.Equal(new Vector2(60, -380), card.AnchoredPosition);
    }

    [Fact]
    public void A_local_position_written_directly_is_read_back_as_the_anchored_position()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        f.Step();
        var rt = UiFixture.Rect("A", canvas.Transform, new(0, 0), new(0, 0), new(0.5f), new(100, 100), new(50, 50));
        // The canvas has its pivot in the middle, so its lower-left corner is (-540, -960) in
        // local units, and 100 in from there is (-440, -860). The same sum backwards turns (-400,
        // -800) into (140, 160) below.
        Assert.Equal(new Vector3(-440, -860, 0), rt.LocalPosition);
        rt.LocalPosition = new Vector3(-400, -800, 0);
        Assert.Equal(new Vector2(140, 160), rt.AnchoredPosition);
        // At this window size a world pixel equals a canvas unit and the anchor corner is the
        // world origin, so both positions are the same numbers.
        rt.Position = new Vector3(500, 500, 0);
        Assert.Equal(new Vector2(500, 500), rt.AnchoredPosition);
    }

    [Fact]
    public void Instantiate_copies_a_rect_with_its_anchored_position_under_another_parent()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        f.Step();
        var small = UiFixture.Rect("Small", canvas.Transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 200));
        var big = UiFixture.Rect("Big", canvas.Transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(800, 800));
        var row = UiFixture.Rect("Row", small, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 40));

        var copy = GameObject.Instantiate(row.GameObject, big).RectTransform();
        Assert.IsType<RectTransform>(copy);
        Assert.Equal(new Vector2(0, -10), copy.AnchoredPosition);
        Assert.Equal(800, copy.Rect.Width, 3);
        // The row hangs 10 below its parent's top edge: 100 - 10 = 90 in Small, 400 - 10 = 390 in
        // Big. Had the local position been copied, it would still be 90.
        Assert.Equal(400 - 10, copy.LocalPosition.Y, 3);
    }

    [Fact]
    public void Safe_area_and_orientation_follow_the_screen()
    {
        var f = new UiFixture(1080, 1920);
        f.Screen.SetSafeInsets(0, 80, 0, 40);
        // The insets of 80 and 40 take 120 off the height of 1920, and the area starts 40 up.
        Assert.Equal(new Rect(0, 40, 1080, 1800), Screen.safeArea);

        Screen.orientation = ScreenOrientation.LandscapeLeft;
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation); // not turned yet
        // The requested turn is carried out by the next frame, which also swaps width and height.
        f.Step();
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
        Assert.Equal((1920, 1080), (Screen.width, Screen.height));

        f.Screen.TurnsItself = false; // a window that has not turned yet
        Screen.orientation = ScreenOrientation.Portrait;
        f.Step(3);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
        // The request alone changed nothing in three frames; the window's report does, and without
        // a further frame.
        f.Screen.ReportOrientation(ScreenOrientation.Portrait, 1080, 1920);
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
    }

    [Fact]
    public void Text_measures_preferred_size_and_wraps_at_the_rect_width()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var rt = UiFixture.Rect("Label", canvas.Transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100));
        var text = rt.GameObject.AddComponent<Text>(t => { t.FontSize = 20; t.Value = "aaaa bbbb cccc"; });
        // 14 characters at 10 units each; lines 24 units apart.
        Assert.Equal(140, text.PreferredWidth, 3);
        rt.SizeDelta = new Vector2(100, 100);
        Assert.Equal(2, text.CurrentLayout.Lines.Count); // "aaaa bbbb" | "cccc"
        // Preferred height depends on the current width: two lines of 24.
        Assert.Equal(48, text.PreferredHeight, 3);
        text.Value = "<size=40>x</size>y<br>z";
        Assert.Equal(2, text.CurrentLayout.Lines.Count);
        // Tags take no room. At size 40 the x is 20 wide and the y at size 20 is 10, which makes
        // 30. The larger letter also raises the first line to 48, and the second line adds 24.
        Assert.Equal(30, text.PreferredWidth, 3);
        Assert.Equal(48 + 24, text.PreferredHeight, 3);
        rt.SizeDelta = new Vector2(35, 100);
        text.Value = "abcdefgh";
        // Three characters of 10 units fit into 35, so the word splits into abc, def and gh.
        Assert.Equal(3, text.CurrentLayout.Lines.Count); // a long word breaks between characters
    }
}
