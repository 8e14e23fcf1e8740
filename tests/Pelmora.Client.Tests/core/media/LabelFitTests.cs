/*
 * Checks two label helpers by stepping frames: a fitter that shortens a one-line text to its
 * rect's width, and a component that sets a label's colour from the fill it is given. Both tests
 * build their label with Label, change an input (text, rect size or fill colour), run Frame and
 * then read the label. The reading comes after a frame, not straight after the assignment.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Core.Media;

/// <summary>A one-line label given server texts of any length, and a label's ink on a shape whose colour changes.</summary>
[Collection("Engine")]
public sealed class LabelFitTests : SteppedEngineTest
{
    private Text Label(float width)
    {
        var canvas = UI.Create("Canvas", null);
        return UI.Create<Text>("Name", canvas.Transform, Vector2.Zero, new Vector2(width, 40), t => t.FontSize = 20);
    }

    [Fact]
    public void A_long_name_ends_in_an_ellipsis_within_the_width_and_a_later_short_one_shows_whole()
    {
        var label = LabelFit.OneLine(Label(200));
        label.Value = "Asha Wolfeschlegelsteinhausen Wolfeschlegel";
        Frame();
        Assert.EndsWith("...", label.Value);
        Assert.StartsWith("Asha", label.Value);
        Assert.True(label.PreferredWidth <= 200, $"'{label.Value}' is {label.PreferredWidth} wide");

        label.Value = "Ravi";
        Frame();
        Assert.Equal("Ravi", label.Value);

        // A wider rect fits more of the same long name again, from the whole text.
        label.Value = "Asha Wolfeschlegelsteinhausen Wolfeschlegel";
        Frame();
        // The fitted text replaces Value, so the cut form is kept here for comparison. Only the
        // rect changes next; a fitter that worked from its own cut output could not grow the text
        // again.
        var narrow = label.Value;
        label.RectTransform().SizeDelta = new Vector2(400, 40);
        Frame();
        Assert.True(label.Value.Length > narrow.Length, $"'{label.Value}' after '{narrow}'");
    }

    [Fact]
    public void A_label_on_a_fill_takes_the_ink_that_reads_on_each_colour_the_fill_is_given()
    {
        var label = Label(200);
        var fill = UI.Create<Image>("Button", label.Transform.Parent, Vector2.Zero, new Vector2(200, 40));
        label.Color = Color.White;
        label.GameObject.AddComponent<InkOnFill>(i => i.Fill = fill);
        foreach (var colour in new[] { Color.FromBytes(35, 151, 70), Color.FromBytes(165, 165, 165), Color.FromBytes(36, 65, 147) })
        {
            fill.Color = colour;
            Frame();
            Assert.Equal(LabelInk.On(colour), label.Color);
        }
        // The loop ends on the dark 36, 65, 147, so the ink must be back at the starting white
        // whatever the earlier fills made it.
        Assert.Equal(Color.White, label.Color);
    }
}
