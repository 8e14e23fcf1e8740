using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Startup;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Platform.Tests.UI;

/// <summary>Items of a scroll view that lie outside its viewport are not drawn, nor is anything under them.</summary>
[Collection("Engine")]
public sealed class ScrollCullingTests
{
    [Fact]
    public void Scrolled_out_items_draw_nothing_and_come_back_when_scrolled_in()
    {
        var host = new HeadlessHost();
        UISystem.Of(host.Engine).CullsScrolledOutItems = true;
        var canvas = UIObjects.Create("Canvas");
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        var view = UIObjects.Create("View", canvas.Transform).RectTransform();
        view.SizeDelta = new Vector2(600, 500);
        view.GameObject.AddComponent<RectMask2D>();
        var content = UIObjects.Create("Content", view).RectTransform();
        content.SetAnchors(new(0, 1), new(1, 1));
        content.Pivot = new(0.5f, 1);
        content.SizeDelta = new(0, 2000);
        view.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Horizontal = false; s.Inertia = false; });
        // Two sections of ten items, the second under an empty holder rectangle (as a list's sections are).
        var first = UIObjects.CreateRect("Section1", content, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 1000));
        var holder = UIObjects.CreateRect("Holder", content, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -1000), Vector2.Zero);
        var second = UIObjects.CreateRect("Section2", holder, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(600, 1000));
        var items = new List<Color>();
        for (var i = 0; i < 20; i++)
        {
            var colour = new Color(i / 20f, 0.5f, 0.5f);
            items.Add(colour);
            var section = i < 10 ? first : second;
            var item = UIObjects.CreatePanel($"Item{i}", section, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -100 * (i % 10)), new(0, 90), colour);
            // A child reaching past its item is still cut by the viewport's clip, so it goes with the item.
            UIObjects.CreatePanel("Badge", item, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(40, 40), new Color(1, 1, i / 20f));
        }
        host.Step();

        bool Drawn(int i) => host.Renderer.Commands.Exists(c => c.Color == items[i]);
        int Badges() => host.Renderer.Commands.Count(c => c.Color.R == 1 && c.Color.G == 1);
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(Drawn(i), $"item {i}"));
        Assert.DoesNotContain(Enumerable.Range(6, 14), Drawn);
        Assert.InRange(Badges(), 5, 6);

        content.AnchoredPosition = new Vector2(0, 1000); // items 10 to 14 in view
        host.Step();
        Assert.All(Enumerable.Range(10, 5), i => Assert.True(Drawn(i), $"item {i}"));
        Assert.DoesNotContain(Enumerable.Range(0, 9), Drawn);
        Assert.InRange(Badges(), 5, 6);

        // Without the scroll view's clip (or with culling off) every item is drawn.
        UISystem.Of(host.Engine).CullsScrolledOutItems = false;
        host.Step();
        Assert.All(Enumerable.Range(0, 20), i => Assert.True(Drawn(i), $"item {i}"));
        UISystem.Of(host.Engine).CullsScrolledOutItems = true;
        view.GameObject.GetComponent<RectMask2D>()!.Enabled = false;
        host.Step();
        Assert.All(Enumerable.Range(0, 20), i => Assert.True(Drawn(i), $"item {i}"));
    }
}
