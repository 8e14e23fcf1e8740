using System.Numerics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.UI;

/// <summary>Creates UI objects (objects whose transform is a <see cref="Pelmora.Platform.UI.RectTransform"/>).</summary>
public static class UI
{
    public const int Layer = 5;

    public static GameObject Create(string name, Transform? parent = null) => Create(Engine.Current, name, parent);

    public static GameObject Create(Engine engine, string name, Transform? parent = null)
    {
        var go = new GameObject(engine, name, static owner => new RectTransform(owner)) { Layer = Layer };
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Creates a UI object with a component, placed by anchored position and size.</summary>
    public static T Create<T>(string name, Transform? parent, Vector2 anchoredPosition, Vector2 size, Action<T>? configure = null) where T : Component, new()
    {
        var go = Create(name, parent);
        var rt = go.RectTransform();
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition;
        return go.AddComponent(configure);
    }

    /// <summary>Creates a UI object placed by anchors, pivot, anchored position and size (what a scene builder writes most).</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 size)
    {
        var rt = Create(name, parent).RectTransform();
        rt.SetAnchors(anchorMin, anchorMax);
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A placed rectangle filled with one colour.</summary>
    public static RectTransform CreatePanel(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 size, Rendering.Color color)
    {
        var rt = CreateRect(name, parent, anchorMin, anchorMax, pivot, anchoredPosition, size);
        rt.GameObject.AddComponent<Image>(i => i.Color = color);
        return rt;
    }

    /// <summary>A text filling its parent (less a 12-unit margin each side) that lets taps through.</summary>
    public static Text CreateLabel(string name, RectTransform parent, string text, float size, Rendering.Color color, TextAnchor anchor)
    {
        var rt = CreateRect(name, parent, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-24, 0));
        return rt.GameObject.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = anchor;
            t.RaycastTarget = false;
        });
    }

    /// <summary>The object's rectangle; throws for objects that are not UI objects.</summary>
    public static RectTransform RectTransform(this GameObject go) =>
        go.Transform as RectTransform ?? throw new InvalidOperationException($"'{go.Name}' is not a UI object (create it with UI.Create).");

    public static RectTransform RectTransform(this Component c) => c.GameObject.RectTransform();
}
