using System.Diagnostics;
using System.Numerics;
using Pelmora.Platform.Hosting;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Bench;

/// <summary>
/// Headless cost of the UI per frame: the layout pass and building the draw list for a scene of N
/// elements (panels, labels, buttons in a scrolled vertical list). Prints medians and their ratios,
/// measured side by side in one run.
/// </summary>
public static class UiBench
{
    /// <summary>Usage: dotnet run -c Release --project bench/Pelmora.Bench -- ui [rounds]</summary>
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 200;
        Measure(500, 300); // warm-up: JIT and caches
        var small = Measure(250, rounds);
        var large = Measure(500, rounds);
        Console.WriteLine($"UI layout + draw list, headless, median of {rounds} frames:");
        Console.WriteLine($"  250 elements: layout {small.layout:0.000} ms, draw list {small.draw:0.000} ms, total {small.layout + small.draw:0.000} ms");
        Console.WriteLine($"  500 elements: layout {large.layout:0.000} ms, draw list {large.draw:0.000} ms, total {large.layout + large.draw:0.000} ms ({large.commands} draw calls)");
        Console.WriteLine($"  ratio 500 / 250 elements: {(large.layout + large.draw) / (small.layout + small.draw):0.00}");
        Console.WriteLine($"  ratio draw list / layout at 500: {large.draw / large.layout:0.00}");
        return 0;
    }

    private static (double layout, double draw, int commands) Measure(int elements, int rounds)
    {
        var host = new HeadlessHost();
        Build(host, elements);
        host.StepFrames(5);
        var ui = UISystem.Of(host.Engine);
        var frame = FrameRenderer.Of(host.Engine);
        var layout = new double[rounds];
        var draw = new double[rounds];
        var sw = new Stopwatch();
        for (var i = 0; i < rounds; i++)
        {
            sw.Restart();
            ui.UpdateLayout();
            layout[i] = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            frame.Render();
            draw[i] = sw.Elapsed.TotalMilliseconds;
        }
        return (Median(layout), Median(draw), host.Renderer.Commands.Count);
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>A canvas with a scroll view whose content holds rows of a panel, a label and a button (4 elements a row).</summary>
    private static void Build(HeadlessHost host, int elements)
    {
        var canvasGo = UIObjects.Create(host.Engine, "Canvas");
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<Canvas>();
        var view = UIObjects.Create("View", canvasGo.Transform).RectTransform();
        view.Stretch();
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask2D>();
        var content = UIObjects.Create("Content", view).RectTransform();
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.GameObject.AddComponent<VerticalLayoutGroup>(g => { g.Spacing = 8; g.ChildControlWidth = true; g.ChildForceExpandWidth = true; });
        content.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        view.GameObject.AddComponent<ScrollRect>(s => s.Content = content);
        var made = 3;
        var i = 0;
        while (made < elements)
        {
            var row = UIObjects.Create("Row" + i, content).RectTransform();
            row.SizeDelta = new Vector2(100, 90);
            row.GameObject.AddComponent<Image>(im => im.Color = Color.FromBytes(60, 80, 140));
            var label = UIObjects.Create("Label", row).RectTransform();
            label.SetAnchors(Vector2.Zero, new Vector2(0.7f, 1));
            label.SizeDelta = Vector2.Zero;
            label.GameObject.AddComponent<Text>(t => t.Value = $"Contest <b>#{i}</b> ₹{i * 10}");
            var button = UIObjects.Create("Join", row).RectTransform();
            button.SetAnchors(new Vector2(0.75f, 0.1f), new Vector2(0.98f, 0.9f));
            button.SizeDelta = Vector2.Zero;
            button.GameObject.AddComponent<Image>();
            button.GameObject.AddComponent<Button>();
            var caption = UIObjects.Create("Caption", button).RectTransform();
            caption.Stretch();
            caption.GameObject.AddComponent<Text>(t => { t.Value = "JOIN"; t.Alignment = TextAnchor.MiddleCenter; });
            made += 4;
            i++;
        }
    }
}
