using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// Names and other texts that come from the server have no length the layout can count on: a label that must
/// keep to one line shows what fits of it and an ellipsis instead of running out of its rect.
/// </summary>
internal static class LabelFit
{
    private const string Mark = "...";

    /// <summary>The longest start of <paramref name="full"/> that, with the ellipsis, fits <paramref name="width"/> in
    /// <paramref name="label"/>'s font; the label shows that text afterwards.</summary>
    public static string Ellipsized(Text label, string full, float width)
    {
        int fits = 0, over = full.Length;
        while (fits < over)
        {
            var mid = (fits + over + 1) / 2;
            if (char.IsHighSurrogate(full[mid - 1])) mid--;
            if (mid <= fits) break;
            label.Value = full[..mid].TrimEnd() + Mark;
            if (label.PreferredWidth <= width) fits = mid;
            else over = mid - 1;
        }
        return full[..fits].TrimEnd() + Mark;
    }

    /// <summary>Keeps <paramref name="label"/> to one line of its width whatever text it is given later.</summary>
    public static Text OneLine(Text label)
    {
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.GameObject.AddComponent<OneLineLabel>();
        return label;
    }
}

/// <summary>Cuts its label's text to one line of the label's width (with an ellipsis) each time the text changes.</summary>
internal sealed class OneLineLabel : Component
{
    private string full = "", shown = "";
    private float width = -1;

    protected override void LateUpdate()
    {
        var label = GetComponent<Text>();
        if (label is null || !label) return;
        var w = label.RectTransform().Rect.Width;
        // A text set since the last fit is the new whole text; else only a new width needs a new fit.
        if (label.Value != shown) full = label.Value;
        else if (w == width) return;
        width = w;
        label.Value = full;
        shown = label.PreferredWidth <= w ? full : LabelFit.Ellipsized(label, full, w);
        label.Value = shown;
    }
}

/// <summary>
/// A rounded tag behind a left-aligned label, as wide as the label's text: a colour the label's text cannot be
/// read in goes on the tag, and the label takes the ink that reads on it (<see cref="LabelInk.On"/>).
/// </summary>
internal sealed class LabelTag : Component
{
    private const float Padding = 12;
    public Image? Shape;

    /// <summary>The tag's colour; the label's text takes the ink that reads on it.</summary>
    public void Paint(Pelmora.Platform.Rendering.Color colour)
    {
        if (Shape is null || !Shape) return;
        Shape.Color = colour;
        var label = GetComponent<Text>();
        if (label) label!.Color = LabelInk.On(colour);
    }

    protected override void LateUpdate()
    {
        var label = GetComponent<Text>();
        if (label is null || !label || Shape is null || !Shape) return;
        var own = label.RectTransform();
        var width = MathF.Min(label.PreferredWidth, own.SizeDelta.X) + 2 * Padding;
        var rt = Shape.RectTransform();
        rt.SizeDelta = new System.Numerics.Vector2(width, own.SizeDelta.Y);
        rt.AnchoredPosition = own.AnchoredPosition + new System.Numerics.Vector2((width - own.SizeDelta.X) / 2 - Padding, 0);
        Shape.Enabled = label.Value.Length > 0;
    }
}
