using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.core.media;

[Collection("Engine")]
public sealed class FittingTests : SteppedEngineTest
{
    private readonly ScreenDevice screen;

    public FittingTests()
    {
        screen = ScreenDevice.Of(engine);
        screen.ReportSize(1080, 2160);
    }

    private static RectTransform Child(GameObject parent, string name) => UI.Create(name, parent.Transform).RectTransform();

    [Fact]
    public void Every_safe_area_child_is_anchored_to_the_safe_area_and_follows_its_changes()
    {
        screen.SetSafeInsets(0, 80, 0, 40);
        var canvas = UI.Create("canvas");
        canvas.AddComponent<Canvas>();
        var first = Child(canvas, "SafeArea");
        var other = Child(canvas, "Header");
        var second = Child(canvas, "SafeArea");
        var fitter = canvas.AddComponent<CanvasSafeArea>();
        Frame();

        Assert.Equal(2, fitter.safeAreaTransform.Count);
        foreach (var rect in new[] { first, second })
        {
            Assert.Equal(new Vector2(0, 40f / 2160), rect.AnchorMin);
            Assert.Equal(new Vector2(1, 2080f / 2160), rect.AnchorMax);
        }
        Assert.Equal(new Vector2(0.5f), other.AnchorMin); // untouched default

        // An unchanged safe area is not applied again.
        first.SetAnchors(Vector2.Zero, Vector2.One);
        Frame();
        Assert.Equal(Vector2.Zero, first.AnchorMin);

        // A turn of the device that changes it is applied on the next frame.
        screen.SetSafeInsets(100, 0, 50, 0);
        Frame();
        Assert.Equal(new Vector2(100f / 1080, 0), first.AnchorMin);
        Assert.Equal(new Vector2(1030f / 1080, 1), second.AnchorMax);
    }

    [Fact]
    public void A_canvas_without_safe_area_children_is_left_alone_and_the_logging_fitter_logs()
    {
        var canvas = UI.Create("canvas");
        canvas.AddComponent<Canvas>();
        var child = Child(canvas, "Content");
        var before = LogCreator.Instance.AllLogs.Count;
        canvas.AddComponent<CanvasHelper1>();
        Frame();

        Assert.Equal(new Vector2(0.5f), child.AnchorMin);
        Assert.Contains(LogCreator.Instance.AllLogs.Skip(before), l => l.LM == "ApplySafeArea -- (x:0, y:0, w:1080, h:2160)  1080*2160");
    }

    [Fact]
    public void A_canvas_with_no_size_yet_leaves_the_anchors_as_they_are()
    {
        var root = UI.Create("root");
        root.AddComponent<Canvas>();
        var nested = UI.Create("nested", root.Transform);
        nested.RectTransform().SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        nested.RectTransform().SizeDelta = Vector2.Zero;
        nested.AddComponent<Canvas>();
        var safe = Child(nested, "SafeArea");
        nested.AddComponent<CanvasSafeArea>();
        Frame();
        Assert.Equal(new Vector2(0.5f), safe.AnchorMin); // not NaN
    }

    [Fact]
    public void The_sizer_gives_reference_sizes_to_its_rectangles_and_toggles_its_object()
    {
        screen.ReportSize(1080, 1920);
        var a = UI.Create("a").RectTransform();
        var b = UI.Create("b").RectTransform();
        var panel = UI.Create("panel");
        panel.SetActive(false);
        var scaler = new GameObject("scaler").AddComponent<UIScaler>(s =>
        {
            s.ONOff = panel;
            s.m_UIElementToScales =
            [
                new UIElementToScale { IsWidthBased = true, Width = 1480, Height = 200, ElementRect = [a, null] },
                new UIElementToScale { IsWidthBased = false, Width = 300, Height = 720, ElementRect = [b] },
            ];
        });

        scaler.SetSize();
        Assert.Equal(540f, a.SizeDelta.X, 3);
        Assert.Equal(72.97f, a.SizeDelta.Y, 2);
        Assert.Equal(new Vector2(400, 960), b.SizeDelta);

        scaler.Toggle();
        Assert.True(panel.ActiveSelf);
        scaler.Toggle();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_screen_width_rectangle_is_sized_when_it_starts()
    {
        var go = UI.Create("bar");
        go.AddComponent<ControlSize>(c => { c.widthRatio = 2; c.heightRatio = 8; });
        Frame();
        Assert.Equal(new Vector2(540, 135), go.RectTransform().SizeDelta);
    }
}
