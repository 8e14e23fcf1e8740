namespace Pelmora.Platform.UI;

/// <summary>Brings the rectangles of a canvas up to date: positions written directly are read back, then layout controllers run.</summary>
internal static class LayoutPass
{
    public static void Run(RectTransform root)
    {
        Sync(root);
    }

    private static void Sync(RectTransform rt)
    {
        rt.EnsurePlaced();
        foreach (var child in rt.Children)
            if (child is RectTransform c) Sync(c);
    }
}
