using System.Numerics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.UI;

/// <summary>Creates UI objects (objects whose transform is a <see cref="RectTransform"/>).</summary>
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

    /// <summary>The object's rectangle; throws for objects that are not UI objects.</summary>
    public static RectTransform RectTransform(this GameObject go) =>
        go.Transform as RectTransform ?? throw new InvalidOperationException($"'{go.Name}' is not a UI object (create it with UI.Create).");

    public static RectTransform RectTransform(this Component c) => c.GameObject.RectTransform();
}
