using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Color = Pelmora.Platform.Rendering.Color;

namespace Pelmora.Platform.NativeUI;

/// <summary>
/// The canvas the platform draws its own screens on (toasts, alerts, placeholder ads, the log viewer):
/// above every client canvas, scaled from a 1080 × 1920 reference and kept across scene loads.
/// </summary>
internal static class OverlayCanvas
{
    public const int SortingOrder = 30000;

    public static Transform For(Engine engine)
    {
        var holder = engine.GetService(static e => new Holder());
        if (holder.Root is not null && holder.Root) return holder.Root.Transform;
        var root = UI.UI.Create(engine, "PlatformOverlay");
        root.AddComponent<Canvas>(c => c.SortingOrder = SortingOrder);
        root.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = new Vector2(1080, 1920); s.MatchWidthOrHeight = 0.5f; });
        engine.MakePersistentRoot(root);
        holder.Root = root;
        return root.Transform;
    }

    /// <summary>A child stretched over its parent.</summary>
    public static GameObject Full(Engine engine, string name, Transform parent)
    {
        var go = UI.UI.Create(engine, name, parent);
        go.RectTransform().Stretch();
        return go;
    }

    public static GameObject Box(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var go = UI.UI.Create(engine, name, parent);
        var rt = go.RectTransform();
        rt.SetAnchors(anchor, anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }

    public static Text Label(Engine engine, string name, Transform parent, string text, float size, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = Full(engine, name, parent);
        return go.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = size;
            t.Alignment = alignment;
            t.Color = color ?? Color.White;
            t.RichText = false;
        });
    }

    private sealed class Holder { public GameObject? Root; }
}

internal static class EnginePersistence
{
    /// <summary>Keeps a root object across scene loads without going through the static engine entry point.</summary>
    public static void MakePersistentRoot(this Engine engine, GameObject root) => engine.MakePersistent(root);
}
