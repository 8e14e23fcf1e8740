namespace Pelmora.Platform.UI;

/// <summary>
/// Brings the rectangles of a subtree up to date: positions written directly are read back, content size
/// fitters take their preferred sizes (children first), layout groups place their children (parents first),
/// and fitters run once more for content whose width the groups changed.
/// </summary>
internal static class LayoutPass
{
    public static void Run(RectTransform root)
    {
        Sync(root);
        Fit(root);
        Arrange(root);
        Fit(root);
    }

    private static void Sync(RectTransform rt)
    {
        rt.EnsurePlaced();
        var children = rt.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c && c.GameObject.ActiveSelf) Sync(c);
    }

    private static void Fit(RectTransform rt)
    {
        var children = rt.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c && c.GameObject.ActiveInHierarchy) Fit(c);
        var components = rt.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ContentSizeFitter f && f.IsActiveAndEnabled) f.Fit();
    }

    private static void Arrange(RectTransform rt)
    {
        var components = rt.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is LayoutGroup g && g.IsActiveAndEnabled) g.SetLayout();
        var children = rt.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c && c.GameObject.ActiveInHierarchy) Arrange(c);
    }
}
