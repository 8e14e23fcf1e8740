using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;
using UIObjects = Pelmora.Platform.UI.UI;

/// <summary>
/// The small pieces the scenes built in code are made of: rectangles placed on an anchor, plain panels,
/// pictures and labels that take no taps, labelled buttons and dimmed dialogs. One place for them, so that
/// every plain look places and styles its parts alike.
/// </summary>
internal static class SceneParts
{
    public static readonly Vector2 Centre = new(0.5f);

    public static RectTransform Anchored(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        UIObjects.CreateRect(name, parent, anchor, anchor, Centre, position, size);

    public static RectTransform Panel(string name, RectTransform parent, Vector2 position, Vector2 size, Color color) =>
        UIObjects.CreatePanel(name, parent, Centre, Centre, Centre, position, size, color);

    /// <summary>A picture (or a plain coloured rectangle without one) that takes no taps.</summary>
    public static Image Picture(string name, RectTransform parent, Vector2 position, Vector2 size, Sprite? sprite, Color color)
    {
        var rt = Anchored(name, parent, Centre, position, size);
        return rt.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
    }

    public static Text Label(string name, RectTransform parent, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var rt = Anchored(name, parent, Centre, position, size);
        return rt.GameObject.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = TextAnchor.MiddleCenter;
            t.RaycastTarget = false;
        });
    }

    public static Button TextButton(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string label, float fontSize)
    {
        var rt = Anchored(name, parent, anchor, position, size);
        rt.GameObject.AddComponent<Image>(i => i.Color = color);
        var button = rt.GameObject.AddComponent<Button>();
        var text = UIObjects.CreateLabel("Label", rt, label, fontSize, LabelInk.On(color), TextAnchor.MiddleCenter);
        text.RectTransform().SizeDelta = Vector2.Zero;
        return button;
    }

    /// <summary>A hidden dialog: the screen dimmed by <paramref name="dim"/> and a card of <paramref name="card"/> in its middle.</summary>
    public static (Pelmora.Platform.Scenes.GameObject panel, RectTransform card) Dialog(string name, RectTransform root, Vector2 size, Color dim, Color card)
    {
        var panel = Panel(name, root, Vector2.Zero, Vector2.Zero, dim);
        panel.Stretch();
        var face = Panel("Card", panel, Vector2.Zero, size, card);
        panel.GameObject.SetActive(false);
        return (panel.GameObject, face);
    }
}
