using System.Diagnostics.CodeAnalysis;
using System.Diagnostics;
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Startup;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Bench;

/// <summary>
/// Headless cost of the UI per frame: the layout pass and drawing a scene of N elements (panels, labels,
/// buttons in a scrolled vertical list) through a renderer that only counts, with one label changed every
/// frame. Prints medians and their ratios, measured side by side in one run, and the bytes a steady frame allocates.
/// </summary>
public static class UiBench
{
    /// <summary>Usage: dotnet run -c Release --project bench/Pelmora.Bench -- ui [rounds]</summary>
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 400;
        var small = new Case(250);
        var large = new Case(500);
        Measure.WarmUp(() => { small.Measure(); large.Measure(); });
        small.Reset();
        large.Reset();
        // Side by side: each round measures both scenes, so drift affects both alike.
        for (var i = 0; i < rounds; i++) { small.Measure(); large.Measure(); }
        Console.WriteLine($"UI layout + draw list, headless, median of {rounds} frames:");
        Console.WriteLine($"  250 elements: layout {small.Layout:0.000} ms, draw list {small.Draw:0.000} ms, total {small.Total:0.000} ms");
        Console.WriteLine($"  500 elements: layout {large.Layout:0.000} ms, draw list {large.Draw:0.000} ms, total {large.Total:0.000} ms ({large.Commands} draw calls)");
        Console.WriteLine($"  ratio 500 / 250 elements: {large.Total / small.Total:0.00}");
        Console.WriteLine($"  ratio draw list / layout at 500: {large.Draw / large.Layout:0.00}");
        Measure.PrintValue("ui.alloc_bytes", Measure.AllocatedPerFrame(() => large.Frame(changeLabel: false)));
        // With a label changed every frame its text is parsed and laid out again: new runs and strings.
        Measure.PrintValue("ui.changing_label.alloc_bytes", Measure.AllocatedPerFrame(() => large.Frame(changeLabel: true)));
        TextBench.RunScreens(rounds);
        TextBench.RunRasterisers();
        return 0;
    }

    /// <summary>The labels of one screen: a row's label by its index, and the button caption.</summary>
    public sealed record Texts(Func<int, string> Label, string Caption);

    public static readonly Texts Latin = new(i => $"Contest <b>#{i}</b> ₹{i * 10}", "JOIN");

    [SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "The bench is C# only; a case of the bench reads as Case.")]
    public sealed class Case
    {
        private readonly HeadlessHost host;
        private readonly List<double> layout = [];
        private readonly List<double> draw = [];
        private readonly Stopwatch watch = new();

        private readonly CountingRenderer renderer = new();
        private readonly string[] changing;
        private int frame;

        public Case(int elements, Texts? texts = null, ITextEngine? textEngine = null)
        {
            host = new HeadlessHost();
            if (textEngine is not null) host.Engine.SetService(textEngine);
            FrameRenderer.Of(host.Engine).Renderer = renderer;
            var t = texts ?? Latin;
            Labels = Build(host, elements, t);
            changing = [t.Label(1000), t.Label(2000)];
            host.StepFrames(5);
        }

        /// <summary>The rows' labels (to change their texts between frames).</summary>
        public List<Text> Labels { get; }

        public double Layout => Median(layout.ToArray());
        public double Draw => Median(draw.ToArray());
        public double Total => Layout + Draw;
        public int Commands => renderer.CallsLastFrame;

        public void Reset() { layout.Clear(); draw.Clear(); }

        /// <summary>A frame as <see cref="Measure"/> runs it, not recorded (the allocation count).</summary>
        public void Frame(bool changeLabel)
        {
            host.Engine.MakeCurrent();
            if (changeLabel) Labels[0].Value = changing[frame++ & 1];
            UISystem.Of(host.Engine).UpdateLayout();
            FrameRenderer.Of(host.Engine).Render();
        }

        public void Measure()
        {
            host.Engine.MakeCurrent();
            // One label changes every frame (a counter, a timer): its text is measured and laid out again.
            Labels[0].Value = changing[frame++ & 1];
            watch.Restart();
            UISystem.Of(host.Engine).UpdateLayout();
            layout.Add(watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            FrameRenderer.Of(host.Engine).Render();
            draw.Add(watch.Elapsed.TotalMilliseconds);
        }
    }

    public static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>A canvas with a scroll view whose content holds rows of a panel, a label and a button (4 elements a row).</summary>
    private static List<Text> Build(HeadlessHost host, int elements, Texts texts)
    {
        var labels = new List<Text>();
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
            labels.Add(label.GameObject.AddComponent<Text>(t => t.Value = texts.Label(i)));
            var button = UIObjects.Create("Join", row).RectTransform();
            button.SetAnchors(new Vector2(0.75f, 0.1f), new Vector2(0.98f, 0.9f));
            button.SizeDelta = Vector2.Zero;
            button.GameObject.AddComponent<Image>();
            button.GameObject.AddComponent<Button>();
            var caption = UIObjects.Create("Caption", button).RectTransform();
            caption.Stretch();
            caption.GameObject.AddComponent<Text>(t => { t.Value = texts.Caption; t.Alignment = TextAnchor.MiddleCenter; });
            made += 4;
            i++;
        }
        return labels;
    }
}
