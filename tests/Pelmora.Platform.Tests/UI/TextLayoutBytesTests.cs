using System.Numerics;
using Pelmora.Platform.Startup;
using Pelmora.Platform.UI;
using Pelmora.Testing;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Platform.Tests.UI;

/// <summary>A label whose text changes (a clock, a count) is measured and laid out again without garbage.</summary>
[Collection("Engine")]
public sealed class TextLayoutBytesTests
{
    [Fact]
    public void A_changing_label_is_laid_out_again_the_same_and_without_garbage()
    {
        var host = new HeadlessHost(540, 960);
        SteadyFrames.DrawWithoutRecording(host);
        var canvas = UIObjects.Create("Canvas");
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        var box = UIObjects.CreateRect("Box", canvas.Transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(300, 100));
        // Preferred width (unbounded) and height (at the width) are both asked for, as a fitted label does.
        box.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var label = box.GameObject.AddComponent<Text>(t => t.FontSize = 30);
        box.GameObject.AddComponent<LayoutElement>();
        // Each value is laid out as a fresh layout would be, whatever the value before it: a wrapped sentence, a word
        // longer than the line, line breaks, blanks, rich text.
        string[] values = ["a few words that wrap over more than one line here", "averyveryverylongwordthatbreaksbetweenletters", "one\ntwo  ", "  ", "14", "<b>₹</b>1,000 <size=20>won</size>", ""];
        foreach (var value in values.Concat(values.Reverse()))
        {
            label.Value = value;
            host.Step();
            Assert.Equal(Describe(TextLayout.Build(RichText.Parse(value), Settings(label, 300))), Describe(label.CurrentLayout));
            Assert.Equal(label.CurrentLayout.Height, box.Rect.Height, 3);
        }

        // A clock or a count changing (a line a value) makes no garbage at all.
        string[] clock = ["14", "00:13", "₹1,000", "Starts in 2d 4h"];
        var frame = 0;
        Assert.Equal(0, SteadyFrames.BytesAllocated(() =>
        {
            label.Value = clock[frame++ % clock.Length];
            host.Step();
        }, frames: 120, warmUp: 8));
    }

    [Fact]
    public void A_copy_of_a_label_lays_out_its_own_text_and_leaves_the_template_alone()
    {
        var host = new HeadlessHost(540, 960);
        var canvas = UIObjects.Create("Canvas");
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        var template = UIObjects.CreateLabel("Label", canvas.RectTransform(), "Starts in 5m", 30, Platform.Rendering.Color.White, TextAnchor.MiddleCenter);
        host.Step();
        Assert.Equal("Starts in 5m", template.CurrentLayout.Lines[0].Pieces[0].Text);

        var copy = Platform.Scenes.EngineObject.Instantiate(template.GameObject, canvas.Transform).GetComponent<Text>()!;
        copy.Value = "Live";
        host.Step();
        Assert.Equal("Live", copy.CurrentLayout.Lines[0].Pieces[0].Text);
        Assert.Equal("Starts in 5m", template.CurrentLayout.Lines[0].Pieces[0].Text);
        Assert.NotSame(template.CurrentLayout, copy.CurrentLayout);
    }

    private static TextLayout.Settings Settings(Text t, float width) =>
        new(t.Font, t.FontSize, t.FontStyle, t.LineSpacing, width, t.GameObject.Engine.GetService<Platform.Rendering.ITextEngine>(static _ => new Platform.Rendering.MonospaceTextEngine()), null);

    private static string Describe(TextLayout layout) =>
        string.Join(" | ", layout.Lines.Select(l => FormattableString.Invariant($"{l.Top}+{l.Height} w{l.Width}: ") + string.Join(",", l.Pieces.Select(p => FormattableString.Invariant($"'{p.Text}'@{p.X}/{p.Width}")))))
        + FormattableString.Invariant($" = {layout.Width}x{layout.Height}");
}
