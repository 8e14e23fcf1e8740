/*
 * Runs DrawListCheck on small screens built in code and asserts which findings come back. Each
 * test gets a headless host and canvas root from Screen, adds buttons or texts under that root,
 * then calls Check, which draws frames and reads the last one. The objects must exist before
 * Check, since the findings come from the recorded draw commands and the reader's controls.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Startup;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Client.Tests.Legibility;

/// <summary>The check on one tiny screen each: what it reports, from what the frame drew.</summary>
[Collection("Engine")]
public sealed class DrawListCheckTests
{
    private static readonly Vector2 TopCentre = new(0.5f, 1);

    private static (HeadlessHost host, RectTransform root) Screen()
    {
        // At 960 rows the size limits apply unscaled: 14 px is the smallest text and 24 px counts
        // as large.
        var host = new HeadlessHost(540, 960);
        var canvas = UIObjects.Create(host.Engine, "Canvas");
        canvas.AddComponent<Canvas>();
        var root = canvas.RectTransform();
        UIObjects.CreatePanel("Back", root, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, Color.FromBytes(18, 24, 48));
        return (host, root);
    }

    private static Button Button(RectTransform root, string name, float y, Color fill, string label, Color ink, float x = 0, float width = 300)
    {
        // Anchor and pivot are both the top centre and y grows upwards, so y is negated to count
        // down from the top edge.
        var rt = UIObjects.CreatePanel(name, root, TopCentre, TopCentre, TopCentre, new(x, -y), new(width, 60), fill);
        var button = rt.GameObject.AddComponent<Button>();
        if (label.Length > 0) UIObjects.CreateLabel("Label", rt, label, 20, ink, TextAnchor.MiddleCenter);
        return button;
    }

    private static List<Finding> Check(HeadlessHost host)
    {
        // The check reads commands already recorded, so frames are drawn first.
        host.StepFrames(2);
        using var text = new ShapedTextEngine();
        return new DrawListCheck(host, text).Run();
    }

    [Fact]
    public void A_white_label_on_a_white_button_is_reported_with_both_colours_and_a_white_one_on_navy_is_not()
    {
        var (host, root) = Screen();
        Button(root, "Blank", 100, Color.White, "Sound", Color.White);
        Button(root, "Fine", 300, Color.FromBytes(34, 44, 84), "Music", Color.White);
        var found = Check(host);
        var finding = Assert.Single(found);
        Assert.Equal("low contrast", finding.Rule);
        Assert.Equal("Canvas/Blank/Label", finding.Path);
        // Equal colours give a ratio of 1, and a 20 px label is under the large size, so 4.5 is
        // needed.
        Assert.Contains("1:1 < 4.5:1 (#FFFFFF on #FFFFFF)", finding.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void A_switch_laid_half_over_close_covers_it_but_a_pop_up_over_the_whole_screen_does_not()
    {
        var (host, root) = Screen();
        Button(root, "Close", 100, Color.FromBytes(104, 114, 144), "Close", Color.White);
        // Close spans x 120 to 420 and this one starts at 270, Close's centre, so it hides only
        // half and does not pass as a layer.
        Button(root, "Vibration", 100, Color.FromBytes(34, 134, 76), "Vibration", Color.White, x: 150);
        var finding = Assert.Single(Check(host), f => f.Rule == "control covered");
        Assert.Equal("Canvas/Close", finding.Path);
        Assert.Contains("covered by Canvas/Vibration ('Vibration')", finding.Detail, StringComparison.Ordinal);

        var (host2, root2) = Screen();
        Button(root2, "Close", 100, Color.FromBytes(104, 114, 144), "Close", Color.White);
        // Stretched over the whole canvas, the panel encloses Close, so neither the button nor its
        // label is reported.
        var popUp = UIObjects.CreatePanel("PopUp", root2, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, Color.FromBytes(0, 0, 0));
        UIObjects.CreateLabel("Title", popUp, "Settings", 30, Color.White, TextAnchor.MiddleCenter);
        Assert.Empty(Check(host2));
    }

    [Fact]
    public void Texts_drawn_over_each_other_a_tiny_text_and_a_blank_button_are_each_reported()
    {
        var (host, root) = Screen();
        UIObjects.CreateRect("Left", root, TopCentre, TopCentre, TopCentre, new(0, -100), new(200, 40)).GameObject
            .AddComponent<Text>(t => { t.Value = "LEFT"; t.FontSize = 24; t.Color = Color.White; });
        // The strings differ, so the 10 by 4 shift is not taken for a shadow.
        UIObjects.CreateRect("Score", root, TopCentre, TopCentre, TopCentre, new(10, -104), new(200, 40)).GameObject
            .AddComponent<Text>(t => { t.Value = "Score"; t.FontSize = 24; t.Color = Color.White; });
        UIObjects.CreateRect("Caption", root, TopCentre, TopCentre, TopCentre, new(0, -300), new(200, 40)).GameObject
            .AddComponent<Text>(t => { t.Value = "Group 1"; t.FontSize = 9; t.Color = Color.White; });
        Button(root, "Mute", 500, Color.FromBytes(34, 134, 76), "", Color.White);
        var rules = Check(host).Select(f => (f.Rule, f.Path)).ToList();
        // Findings come in check order, not drawing order: text rules, then overlaps (under the
        // text drawn first), then controls.
        Assert.Equal([("too small", "Canvas/Caption"), ("texts overlap", "Canvas/Left"), ("button without label", "Canvas/Mute")], rules);
    }
}
