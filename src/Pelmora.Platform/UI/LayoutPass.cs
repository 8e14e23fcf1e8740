namespace Pelmora.Platform.UI;

/// <summary>
/// Brings the rectangles of a subtree up to date: positions written directly are read back, content size
/// fitters take their preferred sizes (children first), layout groups place their children (parents first),
/// and fitters run once more for content whose width the groups changed.
/// The pass walks only into rectangles marked since it last reached them (a clean subtree is where the last
/// pass left it, so laying it out again would change nothing); a full pass walks into everything. A change
/// the pass itself makes marks what it touches, so whatever a full pass would redo on the next frame, the
/// next pass redoes too.
/// </summary>
internal static class LayoutPass
{
    public static void Run(RectTransform root, bool full = false)
    {
        if (!full && !root.NeedsVisit) return;
        Sync(root, full);
        Fit(root, full, last: false);
        Arrange(root, full);
        Fit(root, full, last: true);
    }

    private static void Sync(RectTransform rt, bool full)
    {
        if (full || rt.NeedsLayout) rt.EnsurePlaced();
        if (!full && !rt.HasLayoutBelow) return;
        var children = rt.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c && c.GameObject.ActiveSelf && (full || c.NeedsVisit)) Sync(c, full);
    }

    private static void Fit(RectTransform rt, bool full, bool last)
    {
        var self = rt.NeedsLayout;
        var below = rt.HasLayoutBelow;
        // The last sweep settles the marks first: a change made from here on marks the path again for the next pass.
        if (last) rt.ClearLayoutMarks();
        if (full || below)
        {
            var children = rt.Children;
            for (var i = 0; i < children.Count; i++)
                if (children[i] is RectTransform c && c.GameObject.ActiveInHierarchy && (full || c.NeedsVisit)) Fit(c, full, last);
        }
        if (!full && !self && !rt.NeedsLayout) return;
        var components = rt.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ContentSizeFitter f && f.IsActiveAndEnabled) f.Fit();
    }

    private static void Arrange(RectTransform rt, bool full)
    {
        if (full || rt.NeedsLayout)
        {
            var components = rt.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is LayoutGroup g && g.IsActiveAndEnabled) g.SetLayout();
        }
        if (!full && !rt.HasLayoutBelow) return;
        var children = rt.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c && c.GameObject.ActiveInHierarchy && (full || c.NeedsVisit)) Arrange(c, full);
    }
}
